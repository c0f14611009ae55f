/*
 * Builds small scenes as YAML text, loads them into a private engine and checks which renderers
 * end up sharing a batch. The tests write files through the fixture, load Room, step once so
 * batches exist, then look at the Batch of each renderer, the render world's lists and the log.
 * One set of cases declares a coming change in the content and expects the piece to stay loose,
 * while another changes a merged piece from code and expects the batch to break with one logged
 * error. The three behaviours at the top are wired by name from that YAML, so their field names
 * must match its keys.
 */
using System.Numerics;
using Nightgift.Engine.Animation;
using Nightgift.Engine.Core;
using Nightgift.Engine.Events;
using Nightgift.Engine.Rendering;
using Xunit;

namespace Nightgift.Tests.Engine;

/// <summary>Holds a renderer and an object, and on its fifth frame moves the object it holds.</summary>
public class StillHolder : Behaviour
{
    /// <summary>
    /// Set from scene content as a path such as Shelf/Odd; a scene fills this or the other field,
    /// and the one left out stays null and is skipped.
    /// </summary>
    public MeshRenderer? render;
    public GameObject? thing;
    private int _frames;

    protected override void Update()
    {
        // The counter goes on past five, so the change happens once. The tests check merging after
        // a single step, before this frame is reached.
        if (++_frames != 5) return;
        if (thing != null) thing.transform.position += Vector3.UnitY;
        if (render != null) render.enabled = false;
    }
}

/// <summary>Moves its own object on its fifth frame.</summary>
public class StillMover : Behaviour
{
    private int _frames;

    protected override void Update()
    {
        if (++_frames == 5) transform.position += Vector3.UnitX;
    }
}

/// <summary>An event wired in content, fired by the test.</summary>
public class StillSwitch : Behaviour
{
    /// <summary>
    /// Content fills this from the onUse list of the scene; the test then calls Invoke itself,
    /// since nothing in this class fires it.
    /// </summary>
    public SceneEvent onUse = new();
}

/// <summary>
/// A shelf of boards in one material, with one more piece ("Odd") in the same material and cell that
/// something changes while the scene plays. Only what nothing can change is merged: the moving piece
/// stays on its own, nothing is drawn wrong, and a merged piece that changes after all is caught.
/// </summary>
public class StillBatchTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so every case gets its own engine and
    /// files, and Dispose releases them.
    /// </summary>
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The blank line before the closing quotes leaves a newline at the end, so more text can be
    /// appended directly. Text indented by six spaces continues the children of Shelf, and text
    /// indented by two adds another root object.
    /// </summary>
    private const string Head = """
        objects:
          - name: Eye
            position: [0, 1, -4]
            components: [Camera]
          - name: Shelf
            children:
              - { name: BoardA, position: [0, 0.5, 0], components: [{ MeshRenderer: { material: Materials/Wood } }] }
              - { name: BoardB, position: [0.5, 0.5, 0], components: [{ MeshRenderer: { material: Materials/Wood } }] }

        """;

    private const string Odd = """
              - { name: Odd, position: [1, 0.5, 0], components: [{ MeshRenderer: { material: Materials/Wood } }] }

        """;

    /// <summary>
    /// Every row puts Odd at [1, 0.5, 0], half a unit beyond BoardB and in the same wood, so only
    /// the declared change can keep it out of the batch. The last column holds one file as
    /// path|content, or is empty for none. The first column is shown in failures and also selects
    /// the animator setup.
    /// </summary>
    public static TheoryData<string, string, string, string> Changes() => new()
    {
        // what changes it | below the shelf | elsewhere in the scene | files beside it
        // The chapter's way: a cutscene of this scene, found by its name only when it is played.
        { "a cutscene moves it", Odd, "  - { name: Director, components: [TimelinePlayer] }\n",
            "Timeline/Cut.yaml|scene: Room\nlength: 1\ntracks:\n  - { kind: transform, target: Shelf/Odd, position: [[0, [1, 0.5, 0]], [1, [3, 0.5, 0]]] }\n" },
        { "a cutscene held by its player switches it", Odd, "  - { name: Director, components: [{ TimelinePlayer: { asset: Timeline/Cut } }] }\n",
            "Timeline/Cut.yaml|scene: Room\nlength: 1\ntracks:\n  - { kind: activation, target: Shelf/Odd, active: [[0.5, 1]] }\n" },
        { "a listener switches it off", Odd, "  - { name: Switch, components: [{ StillSwitch: { onUse: [{ target: Shelf/Odd, component: GameObject, method: SetActive, arg: false }] } }] }\n", "" },
        { "a behaviour holds its renderer", Odd, "  - { name: Keeper, components: [{ StillHolder: { render: Shelf/Odd } }] }\n", "" },
        { "a behaviour holds what it stands on",
            "      - { name: Lid, position: [1, 0.5, 0], children: [{ name: Odd, components: [{ MeshRenderer: { material: Materials/Wood } }] }] }\n",
            "  - { name: Keeper, components: [{ StillHolder: { thing: Shelf/Lid } }] }\n", "" },
        { "its own behaviour moves it",
            "      - { name: Odd, position: [1, 0.5, 0], components: [{ MeshRenderer: { material: Materials/Wood } }, StillMover] }\n", "", "" },
        { "an animator above it plays a clip on it", Odd,
            "", "Animations/Slide.yaml|length: 1\ncurves:\n  - { path: Odd, property: position, keys: [[0, [1, 0.5, 0]], [1, [1, 2, 0]]] }\n" },
        { "it falls",
            "      - { name: Odd, position: [1, 0.5, 0], components: [{ MeshRenderer: { material: Materials/Wood } }, BoxCollider, Rigidbody] }\n", "", "" },
    };

    /// <summary>
    /// Puts the scene together as head, then children of the shelf, then root objects; that order
    /// matters because the indentation decides the owner. The animator goes on Shelf itself, so the
    /// clip's path Odd is relative to it.
    /// </summary>
    private void Write(string below, string elsewhere, string files, bool animator = false)
    {
        _f.Write("Materials/Wood.yaml", "color: \"#6b4a2f\"\n");
        var shelfAnimator = animator ? "    components: [{ Animator: { states: [{ name: Slide, clip: Animations/Slide }], defaultState: Slide } }]\n" : "";
        var head = Head.Replace("  - name: Shelf\n", "  - name: Shelf\n" + shelfAnimator);
        _f.Write("Scenes/Room.yaml", head + below + elsewhere);
        if (files.Length == 0) return;
        // Splits at the first bar only, so a later bar would stay in the content.
        var bar = files.IndexOf('|');
        _f.Write(files[..bar], files[(bar + 1)..]);
    }

    /// <summary>
    /// Searches from the root objects by slash-separated names. Callers handle a missing object
    /// with ?? or ?. in spite of the non-null return type.
    /// </summary>
    private GameObject Object(string path) => Nightgift.Engine.Content.ContentPaths.Find(path, null, _f.Engine.World.RootObjects)!;

    private IEnumerable<string> DrawingErrors() =>
        _f.Engine.Log.Entries.Where(e => e.Text.StartsWith("Drawing:", StringComparison.Ordinal)).Select(e => e.Text);

    [Theory]
    [MemberData(nameof(Changes))]
    public void What_changes_while_the_scene_plays_is_never_merged(string what, string below, string elsewhere, string files)
    {
        // The animator is written when the case label contains the word "animator", so rewording
        // that label would change the scene being tested.
        Write(below, elsewhere, files, animator: what.Contains("animator"));
        _f.Engine.Scenes.LoadNow("Room");
        _f.Step();
        var a = Object("Shelf/BoardA").GetComponent<MeshRenderer>()!;
        // In the Lid case Odd is one level deeper, which the second path covers.
        var odd = (Object("Shelf/Odd") ?? Object("Shelf/Lid/Odd")).GetComponent<MeshRenderer>()!;
        Assert.NotNull(a.Batch);
        Assert.Same(a.Batch, Object("Shelf/BoardB").GetComponent<MeshRenderer>()!.Batch);
        Assert.True(odd.Batch == null, what + ": merged");

        // Play it out: whatever the change is, it happens, and no batch had to break for it.
        var start = odd.transform.WorldMatrix;
        // Does nothing in cases without a Switch object; the listener case needs this call, as its
        // change waits for the event.
        Object("Switch")?.GetComponent<StillSwitch>()?.onUse.Invoke(_f.Engine);
        if (Object("Director")?.GetComponent<TimelinePlayer>() is { } director)
        {
            // One cutscene case leaves the player without an asset, so it is loaded by name here,
            // after the merge has already been decided. The other case already holds its asset and
            // keeps it.
            director.Assign(director.asset ?? _f.Engine.Resources.Load<TimelineAsset>("Timeline/Cut"));
            director.Play();
        }
        _f.Step(90);
        // Guards against an empty pass: if Odd is still enabled and its world matrix is the same
        // as before, the change never took place and staying unmerged would prove nothing.
        Assert.True(!odd.isActiveAndEnabled || odd.transform.WorldMatrix != start, what + ": nothing changed it, so the case shows nothing");
        Assert.Empty(DrawingErrors());
        // The two boards must still form their batch after the change has played out.
        Assert.Single(_f.Engine.Render.Batches);
    }

    [Fact]
    public void Pieces_nothing_changes_are_merged_with_the_shelf()
    {
        // The same scene as the cutscene cases but with nothing that changes Odd, which shows that
        // its position and material do allow merging.
        Write(Odd, "", "");
        _f.Engine.Scenes.LoadNow("Room");
        _f.Step();
        var batch = Assert.Single(_f.Engine.Render.Batches);
        Assert.Equal(["BoardA", "BoardB", "Odd"], batch.Members.Select(r => r.gameObject.name).Order());
        Assert.DoesNotContain(_f.Engine.Render.Loose, r => r.gameObject.name == "Odd");
    }

    // A merge the scene's content did not foresee: a piece changed by code that reached it some other way.
    public static TheoryData<string, Action<GameObject>, string> Faults() => new()
    {
        { "moved", o => o.transform.localPosition += new Vector3(0, 2, 0), "Shelf/Odd moved" },
        { "its shelf moved", o => o.Parent!.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1), "Shelf/BoardA moved" },
        { "switched off", o => o.SetActive(false), "Shelf/Odd was switched off" },
        { "destroyed", o => Behaviour.Destroy(o), "Shelf/Odd was switched off" },
        { "given another material", o => o.GetComponent<MeshRenderer>()!.material = new Material("Red"), "Shelf/Odd took another material" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_merged_piece_that_changes_after_all_is_drawn_on_its_own_and_named(string what, Action<GameObject> change, string named)
    {
        Write(Odd, "", "");
        _f.Engine.Scenes.LoadNow("Room");
        _f.Step();
        var odd = Object("Shelf/Odd");
        // The case needs Odd to be merged first; otherwise there would be no batch to break.
        Assert.NotNull(odd.GetComponent<MeshRenderer>()!.Batch);

        change(odd);
        // The change is made between frames, and this one step must both notice it and log it.
        _f.Step();

        // One error is expected even when several members change: turning the shelf by one radian
        // moves all three pieces, yet only BoardA is named.
        var error = Assert.Single(DrawingErrors());
        Assert.StartsWith("Drawing: " + named, error);
        // The whole batch is dissolved, although the two boards left could still form a pair.
        Assert.Empty(_f.Engine.Render.Batches);
        var w = _f.Engine.Render;
        // The others are drawn one by one, and the piece as it now is, if at all.
        Assert.Contains(w.Loose, r => r.gameObject.name == "BoardA");
        Assert.Contains(w.Loose, r => r.gameObject.name == "BoardB");
        var list = new DrawList();
        list.Collect(w, w.MainCamera!, 16f / 9f);
        var drawn = list.Opaque.Where(d => d.Renderer?.gameObject == odd).ToList();
        // Switched-off and destroyed pieces must give no draw at all; the others must be drawn
        // with their present bounds and material, not those from the time of merging.
        if (odd.activeInHierarchy && odd.IsAlive)
        {
            var d = Assert.Single(drawn);
            Assert.Equal(odd.GetComponent<MeshRenderer>()!.bounds, d.Bounds);
            Assert.Same(odd.GetComponent<MeshRenderer>()!.material, d.Material);
        }
        else Assert.Empty(drawn);
        Assert.True(list.Opaque.All(d => d.Batch == null), what);
    }

    [Fact]
    public void A_batch_out_of_view_is_not_drawn_and_comes_back_when_turned_to()
    {
        _f.Write("Materials/Wood.yaml", "color: \"#6b4a2f\"\n");
        _f.Write("Scenes/Room.yaml", """
            objects:
              - name: Eye
                position: [0, 1, 0]
                components: [Camera]
              - name: Ahead
                position: [0, 0.5, 10]
                children:
                  - { name: A1, components: [{ MeshRenderer: { material: Materials/Wood } }] }
                  - { name: A2, position: [0.5, 0, 0], components: [{ MeshRenderer: { material: Materials/Wood } }] }
              - name: Behind
                position: [0, 0.5, -10]
                children:
                  - { name: B1, components: [{ MeshRenderer: { material: Materials/Wood } }] }
                  - { name: B2, position: [0.5, 0, 0], components: [{ MeshRenderer: { material: Materials/Wood } }] }
            """);
        _f.Engine.Scenes.LoadNow("Room");
        _f.Step();
        var w = _f.Engine.Render;
        // All four pieces share one material, but the groups stand 20 units apart along Z and form
        // two batches, so each can be culled separately.
        Assert.Equal(2, w.Batches.Count);
        var list = new DrawList();
        // Names the parent of the first member of each drawn batch. The list is reused between
        // calls, so getting exactly "Behind" the second time also requires Collect to drop its
        // earlier entries.
        string Seen()
        {
            list.Collect(w, w.MainCamera!, 16f / 9f);
            return string.Join(",", list.Opaque.Select(d => d.Batch!.Members[0].gameObject.Parent!.name));
        }
        Assert.Equal("Ahead", Seen());
        // The eye is no part of a batch: turning it breaks nothing.
        w.MainCamera!.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        // Half a turn about Y points the camera from +Z to -Z. No step is needed in between,
        // because Collect reads the camera as it stands.
        Assert.Equal("Behind", Seen());
        Assert.Empty(DrawingErrors());
    }
}
