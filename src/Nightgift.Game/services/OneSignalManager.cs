using Nightgift.Engine.Core;
using Nightgift.Engine.Platform.Services;

namespace Nightgift.Game.Services;

/// <summary>
/// Holds the push service's start flag; there is no push service to start. The flag is the running
/// game's, kept with its platform services, so a second game in the process starts with it clear.
/// </summary>
public class OneSignalManager : Behaviour
{
    public static bool isInitialized => IsInitializedIn(GameEngine.Current);

    public static void InitializeOneSignal() => InitializeOneSignal(GameEngine.Current);

    public static bool IsInitializedIn(GameEngine engine) => PlatformServices.For(engine).PushStarted;

    public static void InitializeOneSignal(GameEngine engine)
    {
        var services = PlatformServices.For(engine);
        if (!services.PushStarted) services.StartPush();
    }
}
