using Nightgift.Engine.Core;
using Nightgift.Engine.Platform;
using Nightgift.Engine.Platform.Services;

namespace Nightgift.Game.Services;

/// <summary>
/// Signs in anonymously to the remote configuration service and fetches the configuration. The game reads
/// none of its values; only where the answer came from is logged.
/// </summary>
[Instance(InstanceRule.First)]
public class RemoteConfigManager : Behaviour
{
    public static RemoteConfigManager? init => InstanceOf<RemoteConfigManager>();

    public struct userAttributes { }
    public struct appAttributes { }
    public struct filterAttributes { }

    /// <summary>The start-up's task, for whoever wants to see how it ended (the game does not look).</summary>
    public Task? startup;

    private RemoteConfigService Service => PlatformServices.For(engine).RemoteConfig;

    protected override void Awake()
    {
        startup = StartUp();
    }

    protected override void OnDestroy() => Service.FetchCompleted -= ApplyRemoteConfig;

    private async Task StartUp()
    {
        var service = Service;
        if (service.CheckConnectivity()) await InitializeRemoteConfigAsync(service);
        // The service outlives the scene; a manager whose scene went while it signed in listens no more.
        if (!gameObject.IsAlive) return;
        service.FetchCompleted += ApplyRemoteConfig;
        await service.FetchConfigsAsync(new userAttributes(), new appAttributes());
    }

    /// <summary>Signs in to the remote configuration service of the manager in use.</summary>
    public static Task InitializeRemoteConfigAsync() =>
        InitializeRemoteConfigAsync((init ?? throw new InvalidOperationException("no remote configuration manager is awake")).Service);

    private static async Task InitializeRemoteConfigAsync(RemoteConfigService service)
    {
        await service.InitializeAsync();
        if (!service.IsSignedIn) await service.SignInAnonymouslyAsync();
    }

    private void ApplyRemoteConfig(ConfigResponse configResponse)
    {
        switch (configResponse.requestOrigin)
        {
            case ConfigOrigin.Default:
                engine.Log.Info("No settings loaded this session and no local cache file exists; using default values.");
                break;
            case ConfigOrigin.Cached:
                engine.Log.Info("No settings loaded this session; using cached values from a previous session.");
                break;
            case ConfigOrigin.Remote:
                engine.Log.Info("New settings loaded this session; update values accordingly.");
                break;
        }
    }
}
