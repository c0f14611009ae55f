using Nightgift.Engine.Core;

namespace Nightgift.Engine.Platform.Ads;

/// <summary>
/// The service's object in the world: survives scene loads, carries the card and, once a frame,
/// hands what has fallen due to the service's thread.
/// </summary>
internal sealed class AdServiceHost : Behaviour
{
    internal DesktopAdService Service = null!;
    internal AdCard Card = null!;

    internal static AdServiceHost Create(GameEngine engine, DesktopAdService service)
    {
        var root = new GameObject("AdService") { SurvivesLoads = true };
        var host = new AdServiceHost { Service = service };
        root.AddComponent(host);
        host.Card = AdCard.Build(root, service);
        engine.World.AddRoot(root);
        return host;
    }

    protected override void Update() => Service.Pump();
}
