/*
 * Drives TriggerCol, TriggerColLook and TriggerOnLook through real frames and counts what they
 * fire. Each test builds a PlayerRoom from YAML in which the trigger's action calls Hit on a
 * UseCounter, so the count is the number of firings. TriggerColLook needs two flags at once,
 * triggering from the collider reports and looking from the renderer's visibility, and the tests
 * bring them about in different orders. Load must run before objects are looked up, since it
 * builds the scene.
 */
using System.Numerics;
using Nightgift.Engine.Input;
using Nightgift.Game.Player;
using Xunit;

namespace Nightgift.Tests.Player;

/// <summary>The three trigger volumes, fed by the physics and visibility reports of real frames.</summary>
public class TriggerTests
{
    // A crate that the test moves by hand: a body without the player's tag.
    private const string Crate = """
        - name: Crate
          position: [10, 0.5, 10]
          scale: 0.4
          components:
            - BoxCollider
            - Rigidbody: { isKinematic: true, useGravity: false }

        """;

    /// <summary>
    /// Builds a block three metres wide whose near face is at z = 3, as a trigger volume or a solid
    /// one. The booleans are spelled out by hand because C# would format them as True and False.
    /// </summary>
    private static string Col(bool destroy, bool trigger) => $$"""
        - name: Volume
          position: [0, 1, 3.5]
          scale: [3, 2, 1]
          components:
            - BoxCollider: { isTrigger: {{(trigger ? "true" : "false")}} }
            - UseCounter
            - TriggerCol: { destroy: {{(destroy ? "true" : "false")}}, action: [{ target: /Counter, component: UseCounter, method: Hit }] }
        - { name: Counter, components: [UseCounter] }

        """;

    // A small picture six metres behind the start whose own collider is a volume around the start:
    // the player stands in it from the first step, but sees the picture only when he turns round.
    private const string Look = """
        - name: Picture
          position: [0, 1.5, -6]
          scale: [0.5, 0.5, 0.05]
          components:
            - MeshRenderer
            - BoxCollider: { isTrigger: true, size: [6, 6, 80], center: [0, 0, 120] }
            - TriggerColLook: { action: [{ target: /Counter, component: UseCounter, method: Hit }] }
        - { name: Counter, components: [UseCounter] }

        """;

    /// <summary>
    /// Both rows must fire once; they differ in what is left afterwards. With destroy the whole
    /// object goes, without it the component is switched off.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_trigger_volume_ignores_other_bodies_and_fires_once_for_the_player(bool destroy)
    {
        using var room = new PlayerRoom(Crate + Col(destroy, trigger: true));
        room.Load();
        var counter = room.Get<UseCounter>("Counter");
        var volume = room.Find("Volume");
        // Fetched before anything fires, because in the destroy case the object is gone by the
        // time triggered is read.
        var col = volume.GetComponent<TriggerCol>()!;

        // The crate is put in the middle of the volume, so a trigger that took any body would
        // count here.
        room.Find("Crate").transform.position = new Vector3(0, 0.5f, 3.5f);
        room.Step(5);
        Assert.Equal(0, counter.count);
        Assert.False(col.triggered);
        Assert.True(col.enabled);

        room.KeyDown(Key.W);
        room.StepUntil(() => counter.count > 0, seconds: 3);
        // Through, back out and in again: still once.
        room.StepSeconds(1.5);
        room.KeyUp(Key.W);
        room.KeyDown(Key.S);
        room.StepSeconds(2.5);
        room.KeyUp(Key.S);
        room.KeyDown(Key.W);
        room.StepSeconds(2.5);
        Assert.Equal(1, counter.count);
        Assert.True(col.triggered);
        if (destroy) Assert.False(volume.IsAlive);
        else Assert.False(col.enabled);
    }

    [Fact]
    public void A_solid_collider_fires_when_the_player_bumps_into_it_but_not_for_other_bodies()
    {
        using var room = new PlayerRoom(Crate + Col(destroy: false, trigger: false));
        room.Load();
        var counter = room.Get<UseCounter>("Counter");
        var crate = room.Find("Crate").GetComponent<Nightgift.Engine.Physics.Rigidbody>()!;
        // Made dynamic so that it really collides. Its half width is 0.2 and the block's face is
        // at z = 3, so it comes to rest with its centre near 2.8, which the range below allows
        // for.
        crate.isKinematic = false;
        crate.transform.position = new Vector3(0, 0.5f, 2.6f);
        crate.velocity = new Vector3(0, 0, 3);
        room.Step(30);
        Assert.InRange(crate.transform.position.Z, 2.7f, 2.85f); // it is against the block
        Assert.Equal(0, counter.count);

        room.KeyDown(Key.W);
        // Walking at 20 degrees from the origin reaches z = 3 at about x = 1.1: clear of the
        // crate's 0.2 half width and inside the block's 1.5.
        room.Movement.mouseY = 20f; // past the crate, into the block
        room.StepSeconds(4);
        Assert.Equal(1, counter.count);
        Assert.False(room.Find("Volume").GetComponent<TriggerCol>()!.enabled);
    }

    /// <summary>
    /// The volume appears around a body that has stood for two seconds, so the player crosses no
    /// boundary by moving; switching the object on has to be enough.
    /// </summary>
    [Fact]
    public void A_volume_shown_round_a_player_standing_still_fires_at_once()
    {
        using var room = new PlayerRoom("""
            - name: Volume
              active: false
              position: [0, 1, 0]
              scale: [3, 2, 3]
              components:
                - BoxCollider: { isTrigger: true }
                - TriggerCol: { action: [{ target: /Counter, component: UseCounter, method: Hit }] }
            - { name: Counter, components: [UseCounter] }

            """);
        room.Load(settleFrames: 120);
        var counter = room.Get<UseCounter>("Counter");
        var volume = FindInactive(room, "Volume");
        volume.SetActive(true);
        room.Step(3);
        Assert.Equal(1, counter.count);
    }

    /// <summary>
    /// FindActiveByName passes over inactive objects, so the hidden volume is picked from the
    /// world's roots. First throws if the name is missing.
    /// </summary>
    private static Nightgift.Engine.Core.GameObject FindInactive(PlayerRoom room, string name) =>
        room.Engine.World.RootObjects.First(o => o.name == name);

    [Fact]
    public void TriggerColLook_waits_for_the_renderer_to_come_into_view()
    {
        using var room = new PlayerRoom(Look);
        room.Load();
        var counter = room.Get<UseCounter>("Counter");
        var look = room.Get<TriggerColLook>("Picture");
        // The picture's collider scales to 3 by 3 by 4 metres, and its centre offset of 120 * 0.05
        // = 6 brings it back to the origin. The player therefore stands inside, z from -2 to 2,
        // with his back to the picture.
        Assert.True(look.triggering);
        Assert.False(look.looking);
        room.Step(30);
        Assert.Equal(0, counter.count);

        room.Movement.mouseY = 180f;
        room.Step(); // the camera turns; visibility is reported at the end of this frame
        Assert.True(look.looking);
        Assert.Equal(0, counter.count);
        room.Step(2); // the next physics step's stay report fires it
        Assert.Equal(1, counter.count);
        Assert.True(look.triggered);
        Assert.False(look.enabled);
        room.Step(30);
        Assert.Equal(1, counter.count);
    }

    [Fact]
    public void TriggerColLook_in_view_before_the_player_arrives_fires_on_his_first_stay()
    {
        using var room = new PlayerRoom(Look);
        room.Load();
        // At z = 5 he is outside the volume, which ends at z = 2, and with yaw 180 both the view
        // and the stick's forward point at the picture.
        room.Place(new Vector3(0, 0, 5));
        room.Aim(0f, 180f);
        var look = room.Get<TriggerColLook>("Picture");
        Assert.True(look.looking);
        Assert.False(look.triggering);
        var counter = room.Get<UseCounter>("Counter");
        room.Input.Stick = new Vector2(0, 1);
        room.StepUntil(() => look.triggering, seconds: 3);
        Assert.Equal(0, counter.count);
        // Entering sets triggering without firing; the stay report fires. One frame of 16.7 ms may
        // owe no 20 ms physics step, but two frames owe at least one.
        room.Step(2);
        Assert.Equal(1, counter.count);
    }

    [Fact]
    public void Another_collider_leaving_the_volume_clears_it_until_something_enters_again()
    {
        using var room = new PlayerRoom(Crate + Look);
        room.Load();
        var crate = room.Find("Crate").transform;
        var look = room.Get<TriggerColLook>("Picture");
        var counter = room.Get<UseCounter>("Counter");

        crate.position = new Vector3(1, 0.5f, 1);
        room.Step(3);
        crate.position = new Vector3(10, 0.5f, 10);
        room.Step(3);
        // The flag does not count who is inside: the crate's exit clears it, and the player's
        // continuing stay reports do not set it again.
        Assert.False(look.triggering); // the player is still inside

        room.Movement.mouseY = 180f;
        room.Step(30);
        Assert.True(look.looking);
        Assert.Equal(0, counter.count);

        // A fresh enter, even the crate's, sets the flag again, and as the picture is already in
        // view the action fires.
        crate.position = new Vector3(1, 0.5f, 1);
        room.Step(3);
        Assert.Equal(1, counter.count);
    }

    [Fact]
    public void TriggerOnLook_fires_the_first_time_it_is_seen_and_then_switches_off()
    {
        // The sign has no collider, so visibility alone decides.
        using var room = new PlayerRoom("""
            - name: Sign
              position: [0, 1.5, -30]
              components:
                - MeshRenderer
                - TriggerOnLook: { action: [{ target: /Counter, component: UseCounter, method: Hit }] }
            - { name: Counter, components: [UseCounter] }

            """);
        room.Load();
        var counter = room.Get<UseCounter>("Counter");
        Assert.Equal(0, counter.count);
        room.Aim(0f, 180f);
        Assert.Equal(1, counter.count);
        Assert.False(room.Get<TriggerOnLook>("Sign").enabled);
        // Looking away and back makes the sign visible a second time, which the disabled component
        // must not count.
        room.Aim(0f, 0f);
        room.Aim(0f, 180f);
        Assert.Equal(1, counter.count);
    }
}
