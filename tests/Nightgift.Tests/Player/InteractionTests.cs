/*
 * Puts a box or a door in front of the player's eye and checks what a press of E or a click does
 * to it. The view ray picks the selected object, the manager holds the carried item, and the
 * object's requirement decides between them whether its actions run. A UseCounter on the target
 * records each run, so a refused use shows as an unchanged count. Most checks follow at least one
 * frame, because the selection and the cursor are brought up to date as frames run.
 */
using Nightgift.Engine.UI;
using System.Numerics;
using Nightgift.Engine.Animation;
using Nightgift.Engine.Input;
using Nightgift.Game.Player;
using Xunit;

namespace Nightgift.Tests.Player;

/// <summary>The carried item, the view ray and using things, driven by E, clicks and frames.</summary>
public class InteractionTests
{
    // A usable box two metres ahead of the eye, and the warning display.
    private static string Target(string requiredItem) => $$"""
        - template: Prefabs/Warning
        - name: Box
          position: [0, 1.5, 2]
          components:
            - BoxCollider
            - UseCounter
            - InteractObject: { requiredItem: "{{requiredItem}}", action: [{ target: /Box, component: UseCounter, method: Hit }] }
        """;

    [Fact]
    public void AddItem_replaces_the_carried_item_and_CheckItem_compares_exactly()
    {
        using var room = new PlayerRoom();
        room.Load();
        var m = room.Manager;
        // The empty name and the slash have a meaning as requirements on an object, but here they
        // are compared as plain names and match nothing.
        foreach (var name in new[] { "", "Doll", "/" }) Assert.False(m.CheckItem(name));
        Assert.Null(m.GetItem());

        m.AddItem("Doll");
        m.AddItem("Meal");
        // A frame passes before the camera's children are counted, so that the replaced Doll has
        // gone.
        room.Step();
        var carried = room.Cam.gameObject.ChildObjects.Where(c => c.GetComponent<Item>() != null).ToList();
        var only = Assert.Single(carried);
        Assert.Same(m.currentItem!.gameObject, only);
        Assert.Equal(Vector3.Zero, only.transform.localPosition);
        Assert.Equal(Quaternion.Identity, only.transform.localRotation);
        Assert.True(m.CheckItem("Meal"));
        Assert.False(m.CheckItem("meal"));
        Assert.False(m.CheckItem("Doll"));

        // The item turns with the camera.
        room.Aim(0f, 90f);
        Assert.Equal(90f, only.transform.eulerAngles.Y, 2);

        m.RemoveItem();
        room.Step();
        Assert.False(only.IsAlive);
        Assert.Null(m.GetItem());
        Assert.False(m.CheckItem("Meal"));
    }

    [Fact]
    public void An_item_that_does_not_exist_leaves_empty_hands_and_one_error_line()
    {
        using var room = new PlayerRoom();
        room.Load();
        room.Manager.AddItem("Doll");
        room.Step();
        var doll = room.Manager.currentItem!.gameObject;
        // Errors already logged while loading are counted first and skipped later, leaving just
        // those the missing prefab causes.
        var errorsBefore = room.Engine.Log.Entries.Count(e => e.Kind == "error");

        room.Manager.AddItem("Teapot");
        room.Step();

        Assert.False(doll.IsAlive);
        Assert.Null(room.Manager.currentItem);
        Assert.False(room.Manager.CheckItem("Doll"));
        var errors = room.Engine.Log.Entries.Where(e => e.Kind == "error").Skip(errorsBefore).ToList();
        var line = Assert.Single(errors);
        Assert.Contains("Prefabs/Teapot", line.Text);
    }

    /// <summary>
    /// An empty requirement lets any use through and leaves the item alone. A slash asks for empty
    /// hands and is the one case that warns. A name asks for that very item and takes it, while a
    /// wrong item or none is refused without a warning.
    /// </summary>
    [Theory]
    // required, carried → action ran, warning shown, carried afterwards
    [InlineData("", null, true, false, null)]
    [InlineData("", "Doll", true, false, "Doll")]
    [InlineData("/", null, true, false, null)]
    [InlineData("/", "Doll", false, true, "Doll")]
    [InlineData("Doll", "Doll", true, false, null)]
    [InlineData("Doll", "Meal", false, false, "Meal")]
    [InlineData("Doll", null, false, false, null)]
    [InlineData("Meal", "Doll", false, false, "Doll")]
    public void The_requirement_decides_whether_a_use_runs(string required, string? carried, bool runs, bool warns, string? after)
    {
        using var room = new PlayerRoom(Target(required));
        room.Load();
        if (carried != null) room.Manager.AddItem(carried);
        room.Step();
        Assert.True(room.Interact.cursorIcon!.activeSelf);

        room.Press(Key.E);

        Assert.Equal(runs ? 1 : 0, room.Get<UseCounter>("Box").count);
        var warning = room.Get<Animator>("Warning");
        // The state's name alone would not prove that the warning is on show, so the animator must
        // also be playing.
        Assert.Equal(warns, warning.currentState == "Display" && warning.isPlaying);
        Assert.Equal(after, room.Manager.currentItem?.itemName);
        // The manager's field could be cleared with the model still in view, so the camera's
        // children are searched as well.
        if (after == null) Assert.DoesNotContain(room.Cam.gameObject.ChildObjects, c => c.GetComponent<Item>() != null);
    }

    [Fact]
    public void An_item_is_used_up_in_the_use_that_needs_it_and_a_second_use_finds_nothing()
    {
        using var room = new PlayerRoom(Target("Doll"));
        room.Load();
        room.Manager.AddItem("Doll");
        room.Step();
        var counter = room.Get<UseCounter>("Box");
        room.Press(Key.E);
        Assert.Equal(1, counter.count);
        Assert.Null(room.Manager.currentItem);
        // The first press took the Doll, so the same requirement now fails and the count stays at
        // one.
        room.Press(Key.E);
        Assert.Equal(1, counter.count);
    }

    /// <summary>
    /// The slash refusal normally plays the Warning object; this scene has none, and the refusal
    /// must still keep the item and log no error.
    /// </summary>
    [Fact]
    public void Full_hands_without_a_warning_object_refuse_quietly()
    {
        using var room = new PlayerRoom("""
            - name: Box
              position: [0, 1.5, 2]
              components:
                - BoxCollider
                - UseCounter
                - InteractObject: { requiredItem: "/", action: [{ target: /Box, component: UseCounter, method: Hit }] }
            """);
        room.Load();
        room.Manager.AddItem("Radio");
        room.Step();
        var errors = room.Engine.Log.Entries.Count(e => e.Kind == "error");
        room.Press(Key.E);
        Assert.Equal(0, room.Get<UseCounter>("Box").count);
        Assert.True(room.Manager.CheckItem("Radio"));
        Assert.Equal(errors, room.Engine.Log.Entries.Count(e => e.Kind == "error"));
    }

    [Theory]
    // where the press lands → whether it uses the box at the centre of the view
    [InlineData("LookArea", true)]
    [InlineData("Joystick", false)]    // walking is not using
    [InlineData("PauseButton", false)] // the button's own press
    [InlineData("NextLine", false)]
    public void A_click_on_the_view_uses_what_is_at_its_centre_but_a_press_on_a_widget_is_the_widgets_alone(string where, bool used)
    {
        using var room = new PlayerRoom(Target(""));
        room.Load();
        var counter = room.Get<UseCounter>("Box");
        // The other names are widgets, pressed at their own centres. The look area is pressed at a
        // fixed point, and the use still goes to whatever the view's centre selects.
        room.Input.RawPointerPosition = where == "LookArea" ? new Vector2(1000, 300) : room.Engine.UI.WidgetCentre(where)!.Value;
        room.Input.PointerEvent(true);
        room.Step();
        room.Input.PointerEvent(false);
        room.Step();
        Assert.Equal(used ? 1 : 0, counter.count);
    }

    [Fact]
    public void The_ray_stops_at_the_first_collider_passes_trigger_volumes_and_reaches_only_its_distance()
    {
        using var room = new PlayerRoom(Target("") + "\n" + """
            - name: Blocker
              position: [0, 1.5, 1]
              scale: [1, 1, 0.1]
              components: [BoxCollider]
            - name: Mist
              position: [0, 1.5, 0.7]
              scale: [2, 2, 0.1]
              components: [{ BoxCollider: { isTrigger: true } }]
            """);
        room.Load();
        var counter = room.Get<UseCounter>("Box");
        // The Mist is nearer than the Blocker, and both stand before the box. Nothing is selected
        // while the Blocker is there; once it is off, the box is found through the Mist, which
        // stays.
        Assert.Null(room.Interact.selectingObject);
        Assert.False(room.Interact.cursorIcon!.activeSelf);
        room.Press(Key.E);
        Assert.Equal(0, counter.count);

        room.Find("Blocker").SetActive(false);
        room.Step();
        Assert.Same(room.Get<InteractObject>("Box"), room.Interact.selectingObject);
        Assert.True(room.Interact.cursorIcon.activeSelf);
        room.Press(Key.E);
        Assert.Equal(1, counter.count);

        // Out of reach: the box's face is 1.5 m from the eye.
        room.Manager.InteractDistance(1.4f);
        room.Step();
        Assert.Null(room.Interact.selectingObject);
        // The two distances, 1.4 and 1.6, lie on either side of the box's face, whose depth is 2
        // less half its unit size.
        room.Manager.InteractDistance(1.6f);
        room.Step();
        Assert.NotNull(room.Interact.selectingObject);
    }

    [Fact]
    public void An_object_switched_off_hides_the_cursor_and_cannot_be_used()
    {
        using var room = new PlayerRoom(Target(""));
        room.Load();
        var obj = room.Get<InteractObject>("Box");
        obj.interactable = false;
        room.Step();
        // Switching the object off does not take it out of the selection; code that reads
        // selectingObject must check interactable as well.
        Assert.Same(obj, room.Interact.selectingObject);
        Assert.False(room.Interact.cursorIcon!.activeSelf);
        room.Press(Key.E);
        Assert.Equal(0, room.Get<UseCounter>("Box").count);
    }

    [Fact]
    public void Interaction_switched_off_keeps_its_last_selection_and_ignores_E()
    {
        using var room = new PlayerRoom(Target(""));
        room.Load();
        room.Manager.LockInteract();
        Assert.False(room.Interact.cursorIcon!.activeSelf);
        room.Press(Key.E);
        room.Step(5);
        Assert.Equal(0, room.Get<UseCounter>("Box").count);
        Assert.False(room.Interact.cursorIcon.activeSelf);
        // The lock hides the cursor and stops E but leaves the old selection standing, so a
        // selected object is no sign that interaction is on.
        Assert.NotNull(room.Interact.selectingObject);
        room.Manager.UnlockAll();
        room.Step();
        Assert.True(room.Interact.cursorIcon.activeSelf);
    }

    [Fact]
    public void AddEvent_replaces_the_first_configured_listener_and_its_own_last_one()
    {
        using var room = new PlayerRoom("""
            - name: Box
              position: [0, 1.5, 2]
              components:
                - BoxCollider
                - UseCounter
                - InteractObject: { action: [{ target: /Box, component: UseCounter, method: Hit }, { target: /Other, component: UseCounter, method: Hit }] }
            - { name: Other, components: [UseCounter] }
            """);
        room.Load();
        var obj = room.Get<InteractObject>("Box");
        var runtime = new List<string>();
        obj.AddEvent(() => runtime.Add("a"));
        // The first AddEvent took the place of the Box entry, and this one takes the place of "a".
        // The configured Other entry is untouched, so one press gives Box 0, Other 1 and "b".
        obj.AddEvent(() => runtime.Add("b"));
        room.Press(Key.E);
        Assert.Equal(0, room.Get<UseCounter>("Box").count);
        Assert.Equal(1, room.Get<UseCounter>("Other").count);
        Assert.Equal(new[] { "b" }, runtime);
    }

    [Fact]
    public void A_door_opens_and_refuses_use_for_three_and_a_half_seconds_of_game_time()
    {
        using var room = new PlayerRoom("""
            - template: Prefabs/Door
              position: [0, 0, 1.5]
            """);
        room.Load();
        var leaf = room.Get<InteractObject>("Leaf");
        var anim = room.Get<Animator>("Door");
        Assert.Same(leaf, room.Interact.selectingObject);
        room.Press(Key.E);
        Assert.Equal("Open", anim.currentState);
        Assert.False(leaf.interactable);
        // Kept to tell a restart from a continued opening: a second use that replayed the
        // animation would send this time back towards zero.
        var t = anim.stateTime;

        room.StepSeconds(1);
        room.Press(Key.E);
        Assert.True(anim.stateTime > t + 0.9f, "a use during the opening does not restart it");

        // Paused time does not count.
        room.Engine.Time.timeScale = 0f;
        // Five seconds outlast the whole refusal, so a timer running on real time would have freed
        // the door here.
        room.StepSeconds(5);
        Assert.False(leaf.interactable);
        room.Engine.Time.timeScale = 1f;
        // Game time now stands a little past 3.3 s, counting the frames of the presses; the last
        // 0.2 s carries it over 3.5.
        room.StepSeconds(2.3);
        Assert.False(leaf.interactable);
        room.StepSeconds(0.2);
        Assert.True(leaf.interactable);
    }
}
