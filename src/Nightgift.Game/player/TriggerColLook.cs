/*
 * Invokes a scene event once, when being inside and being seen hold together: contact and
 * visibility callbacks each keep a flag, and OnTriggerStay tests both, so the player may enter
 * first or look first.
 */
using Nightgift.Engine.Core;
using Nightgift.Engine.Events;
using Nightgift.Engine.Physics;

namespace Nightgift.Game.Player;

/// <summary>Fires once while the player is inside its volume and its renderer is in view.</summary>
public class TriggerColLook : Behaviour
{
    public bool destroy;
    public SceneEvent action = new();
    public bool triggered;
    public bool triggering;
    public bool looking;

    /// <summary>
    /// The flag takes no account of tags; OnTriggerStay checks for the player.
    /// </summary>
    protected override void OnTriggerEnter(Collider other) => triggering = true;

    protected override void OnTriggerExit(Collider other) => triggering = false;

    protected override void OnBecameVisible() => looking = true;

    protected override void OnBecameInvisible() => looking = false;

    protected override void OnTriggerStay(Collider other)
    {
        if (!triggered && other.gameObject.tag == "Player" && triggering && looking) Fire();
    }

    private void Fire()
    {
        triggered = true;
        action?.Invoke(engine);
        if (destroy) Destroy(gameObject);
        else enabled = false;
    }
}
