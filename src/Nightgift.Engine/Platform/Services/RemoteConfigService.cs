namespace Nightgift.Engine.Platform.Services;

/// <summary>Where a fetched configuration came from.</summary>
public enum ConfigOrigin { Default = 0, Cached = 1, Remote = 2 }

public sealed record ConfigResponse(ConfigOrigin requestOrigin);

/// <summary>
/// The remote configuration service with its core and anonymous sign-in. A fetch is fresh (origin 2) when
/// the network is up, from the cache beside the settings (1) when it is not and an earlier run left one,
/// and the defaults (0) otherwise. Every step may be forced to fail; a failed step faults its task.
/// Tasks complete on the main thread inside a frame, so an awaiting caller continues there.
/// </summary>
public sealed class RemoteConfigService
{
    public const string CacheFile = "remote-config.json";

    private readonly PlatformServices _services;

    internal RemoteConfigService(PlatformServices services) => _services = services;

    public bool IsSignedIn { get; private set; }
    public bool CoreInitialized { get; private set; }

    public event Action<ConfigResponse>? FetchCompleted;

    public bool CheckConnectivity() => _services.Network.Reachable;

    public Task InitializeAsync() => Step(_services.Settings.RemoteInitFailure, "the services core did not start", () => CoreInitialized = true);

    public Task SignInAnonymouslyAsync() => Step(_services.Settings.RemoteSignInFailure, "the anonymous sign-in failed", () => IsSignedIn = true);

    public Task FetchConfigsAsync<TUser, TApp>(TUser userAttributes, TApp appAttributes) =>
        Step(_services.Settings.RemoteFetchFailure, "the fetch failed", () =>
        {
            ConfigOrigin origin;
            if (_services.Network.Reachable)
            {
                origin = ConfigOrigin.Remote;
                _services.WriteFile(CacheFile, "{ \"fetched\": \"" + DateTime.UtcNow.ToString("o") + "\" }\n");
            }
            else origin = _services.ReadFile(CacheFile) != null ? ConfigOrigin.Cached : ConfigOrigin.Default;
            FetchCompleted?.Invoke(new ConfigResponse(origin));
        });

    private Task Step(bool forcedFailure, string failure, Action succeed)
    {
        var done = new TaskCompletionSource();
        var fails = _services.Fails(forcedFailure);
        _services.Later(() =>
        {
            if (fails) done.SetException(new InvalidOperationException("Remote configuration: " + failure + "."));
            else
            {
                succeed();
                done.SetResult();
            }
        });
        return done.Task;
    }
}
