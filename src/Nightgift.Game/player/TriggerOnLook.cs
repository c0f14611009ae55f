using Nightgift.Engine.Core;
using Nightgift.Engine.Events;

namespace Nightgift.Game.Player;

/// <summary>Fires once, the first time its renderer comes into view.</summary>
public class TriggerOnLook : Behaviour
{
    public SceneEvent action = new();

    protected override void OnBecameVisible()
    {
        action?.Invoke(engine);
        enabled = false;
    }
}
