using System.Runtime.CompilerServices;
using Nightgift.Engine.Core;

namespace Nightgift.Engine.Platform.Ads;

/// <summary>The advertising service of each running engine: the desktop one unless a test put another in.</summary>
public static class AdServices
{
    private static readonly ConditionalWeakTable<GameEngine, IAdService> Services = new();

    /// <summary>The engine's service, created on first use (ask on the main thread: the desktop one builds its card then).</summary>
    public static IAdService For(GameEngine engine) => Services.GetValue(engine, static e => new DesktopAdService(e));

    /// <summary>Replaces the engine's service (tests, other hosts).</summary>
    public static void Use(GameEngine engine, IAdService service) => Services.AddOrUpdate(engine, service);
}
