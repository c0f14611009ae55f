/*
 * Invokes a scene event the first time something tagged Player enters the volume or collides with
 * it; both callbacks share one latch, so whichever comes first shuts out the other.
 */
using Nightgift.Engine.Core;
using Nightgift.Engine.Events;
using Nightgift.Engine.Physics;

namespace Nightgift.Game.Player;

/// <summary>Fires once when the player walks into its volume or bumps into it.</summary>
public class TriggerCol : Behaviour
{
    public bool destroy;
    public SceneEvent action = new();
    public bool triggered;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!triggered && other.gameObject.tag == "Player") Fire();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!triggered && collision.gameObject.tag == "Player") Fire();
    }

    private void Fire()
    {
        // Set before the event runs, so a contact raised from inside it cannot fire again.
        triggered = true;
        action?.Invoke(engine);
        if (destroy) Destroy(gameObject);
        else enabled = false;
    }
}
