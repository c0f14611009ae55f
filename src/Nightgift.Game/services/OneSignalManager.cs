using Nightgift.Engine.Core;
using Nightgift.Engine.Platform.Services;

namespace Nightgift.Game.Services;

/// <summary>
/// Holds the push service's start flag; there is no push service to start. The flag is the running
/// game's, kept with its platform services, so a second game in the process starts with it clear.
/// </summary>
public class OneSignalManager : Behaviour
{
    // Both are asked of a game, not of the process: nothing calls them, and a flag of the process
    // would carry over into the next game made in it.
    public static bool isInitialized(GameEngine engine) => PlatformServices.For(engine).PushStarted;

    public static void InitializeOneSignal(GameEngine engine)
    {
        var services = PlatformServices.For(engine);
        if (!services.PushStarted) services.StartPush();
    }
}
