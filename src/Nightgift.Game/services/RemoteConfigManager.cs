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

    private static RemoteConfigService Service => PlatformServices.For(GameEngine.Current).RemoteConfig;

    protected override void Awake()
    {
        startup = StartUp();
    }

    protected override void OnDestroy() => Service.FetchCompleted -= ApplyRemoteConfig;

    private async Task StartUp()
    {
        if (Service.CheckConnectivity()) await InitializeRemoteConfigAsync();
        // The service outlives the scene; a manager whose scene went while it signed in listens no more.
        if (!gameObject.IsAlive) return;
        Service.FetchCompleted += ApplyRemoteConfig;
        await Service.FetchConfigsAsync(new userAttributes(), new appAttributes());
    }

    public static async Task InitializeRemoteConfigAsync()
    {
        await Service.InitializeAsync();
        if (!Service.IsSignedIn) await Service.SignInAnonymouslyAsync();
    }

    private void ApplyRemoteConfig(ConfigResponse configResponse)
    {
        switch (configResponse.requestOrigin)
        {
            case ConfigOrigin.Default:
                Log.Info("No settings loaded this session and no local cache file exists; using default values.");
                break;
            case ConfigOrigin.Cached:
                Log.Info("No settings loaded this session; using cached values from a previous session.");
                break;
            case ConfigOrigin.Remote:
                Log.Info("New settings loaded this session; update values accordingly.");
                break;
        }
    }
}
