using Nightgift.Engine.Core;

namespace Nightgift.Game.Services;

/// <summary>Holds the push service's start flag; there is no push service to start.</summary>
public class OneSignalManager : Behaviour
{
    public static bool isInitialized;

    public static void InitializeOneSignal()
    {
        if (!isInitialized) isInitialized = true;
    }
}
