using Nightgift.Engine.Core;
using Nightgift.Engine.Platform;
using Nightgift.Engine.Platform.Services;

namespace Nightgift.Game.Services;

/// <summary>
/// Signs in anonymously to the remote configuration service and fetches the configuration. The game reads
/// none of its values; only where the answer came from is logged.
/// </summary>
public class RemoteConfigManager : Behaviour
{
    public static RemoteConfigManager? init;

    public struct userAttributes { }
    public struct appAttributes { }
    public struct filterAttributes { }

    /// <summary>The start-up's task, for whoever wants to see how it ended (the game does not look).</summary>
    public Task? startup;

    private GameEngine? _engine;

    private static RemoteConfigService Service => PlatformServices.For(GameEngine.Current).RemoteConfig;

    protected override void Awake()
    {
        _engine = GameEngine.Current;
        startup = StartUp();
    }

    private async Task StartUp()
    {
        if (init == null || init._engine != GameEngine.Current || !init.gameObject.IsAlive) init = this;
        _engine ??= GameEngine.Current;
        if (Service.CheckConnectivity()) await InitializeRemoteConfigAsync();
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
