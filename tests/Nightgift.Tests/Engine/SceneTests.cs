/*
 * Checks how YAML content becomes live objects: scene loads and their timing, configured event
 * listeners, error positions, re-reading of changed files and template copies. Each test writes
 * its files through EngineFixture and loads them with LoadNow, which acts at once, or with
 * LoadScene, which waits for the end of the frame that Step runs. Results are read from the static
 * Recorder journal, the engine's log or the found objects. EventHolder and RefHolder, at the end,
 * are the components the YAML names to exercise events and references.
 */
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Xunit;

namespace Nightgift.Tests.Engine;

/// <summary>
/// The journal and the static GameObject.Find are shared by the whole process, so these tests must
/// not overlap with others that use them.
/// </summary>
[Xunit.Collection(ProcessWide.Name)]
public class SceneTests
{
    /// <summary>
    /// Button's three listeners are configured in the order the tests count them: 0 marks Local, 1
    /// pings Local but starts switched off, 2 marks Keeper.
    /// </summary>
    private const string SceneA = """
        objects:
          - name: Keeper
            components:
              - Recorder: { label: keeper }
          - name: Local
            components:
              - Recorder: { label: local }
          - name: Button
            components:
              - EventHolder:
                  onUse:
                    - { target: Local, component: Recorder, method: Mark, arg: first }
                    - { target: Local, component: Recorder, method: Ping, enabled: false }
                    - { target: Keeper, component: Recorder, method: Mark, arg: third }
        """;

    [Fact]
    public void Scene_load_happens_at_end_of_frame_and_survivors_stay()
    {
        using var f = new EngineFixture();
        f.Write("Scenes/A.yaml", SceneA);
        f.Write("Scenes/B.yaml", "objects:\n  - name: Fresh\n    components:\n      - Recorder: { label: fresh }\n");
        f.Engine.Scenes.LoadNow("A");
        var keeper = GameObject.Find("Keeper")!;
        // Keeper is exempted before the load is asked for; Local is not, so the two show both
        // fates of an old scene's objects.
        Behaviour.DontDestroyOnLoad(keeper);
        // One frame passes before the journal is cleared, so that the entries from waking and
        // starting do not mix with those of the frame that loads.
        f.Step();
        Recorder.Journal.Clear();

        f.Engine.Scenes.LoadScene("B");
        // The request alone changes nothing: the old name and the old objects stay until Step
        // finishes the frame.
        Assert.Equal("A", f.Engine.Scenes.ActiveSceneName);
        Assert.NotNull(GameObject.Find("Local"));
        f.Step();
        Assert.Equal("B", f.Engine.Scenes.ActiveSceneName);
        Assert.Null(GameObject.Find("Local"));
        Assert.Same(keeper, GameObject.Find("Keeper"));
        Assert.True(keeper.IsAlive);
        // The old scene's per-frame calls ran in that frame, then it left, then the new one woke.
        Assert.Contains("local.Update", Recorder.Journal);
        // The old scene is torn down before the new one wakes, so a new object's Awake does not
        // meet the objects that are leaving.
        Assert.True(Recorder.Journal.IndexOf("local.OnDestroy") < Recorder.Journal.IndexOf("fresh.Awake"));
        Assert.Contains(f.Engine.Log.Entries, e => e.Kind == "scene" && e.Text == "B");
    }

    [Fact]
    public void Configured_listeners_run_in_order_skipping_switched_off_ones_then_runtime_listeners()
    {
        using var f = new EngineFixture();
        f.Write("Scenes/A.yaml", SceneA);
        f.Engine.Scenes.LoadNow("A");
        var holder = GameObject.Find("Button")!.GetComponent<EventHolder>()!;
        // Added in code after loading, this listener still comes last, behind the configured ones.
        holder.onUse.AddListener(() => Recorder.Journal.Add("runtime"));
        Recorder.Journal.Clear();
        holder.onUse.Invoke(f.Engine);
        Assert.Equal(new[] { "local.Mark first", "keeper.Mark third", "runtime" }, Recorder.Journal);

        Recorder.Journal.Clear();
        // The index counts switched-off listeners too: 0 is the first Mark and 1 is Ping, although
        // Ping did not run before. Swapping the two leaves Keeper's listener and the runtime one
        // as they were.
        holder.onUse.SetConfiguredEnabled(0, false);
        holder.onUse.SetConfiguredEnabled(1, true);
        holder.onUse.Invoke(f.Engine);
        Assert.Equal(new[] { "local.Ping", "keeper.Mark third", "runtime" }, Recorder.Journal);
    }

    [Fact]
    public void Unknown_scene_is_an_error_line_not_a_load()
    {
        using var f = new EngineFixture();
        f.Write("Scenes/A.yaml", SceneA);
        f.Engine.Scenes.LoadNow("A");
        // Unlike LoadNow on broken content, asking for a missing scene does not throw; the running
        // scene stays and the log gets an error that names the one asked for.
        f.Engine.Scenes.LoadScene("Nowhere");
        f.Step();
        Assert.Equal("A", f.Engine.Scenes.ActiveSceneName);
        Assert.Contains(f.Engine.Log.Entries, e => e.Kind == "error" && e.Text.Contains("Nowhere"));
    }

    [Theory]
    [InlineData("objects:\n  - name: X\n    components:\n      - NoSuchThing\n", 4, "no component 'NoSuchThing'")]
    [InlineData("objects:\n  - name: X\n    components:\n      - Recorder: { lable: x }\n", 4, "has no field 'lable'")]
    [InlineData("objects:\n  - name: X\n    components:\n      - RefHolder: { target: Nope }\n", 4, "refers to 'Nope'")]
    [InlineData("objects:\n  - name: X\n    components:\n      - EventHolder:\n          onUse: [{ target: X, component: Recorder, method: Mark }]\n", 5, "has no Recorder")]
    [InlineData("objects:\n  - name: X\n    components:\n      - Recorder\n      - EventHolder:\n          onUse: [{ target: X, component: Recorder, method: Jump }]\n", 6, "has no operation Jump")]
    [InlineData("objects:\n  - name: X\n    position: [1, 2]\n", 3, "list of 3 numbers")]
    [InlineData("objects:\n  - name: X\n   bad: indent\n", 3, "")]
    [InlineData("objects:\n  - name: X\n    components:\n      - RefHolder\n", 4, "RefHolder.target must be set")]
    public void Broken_content_names_the_file_and_line(string yaml, int line, string problem)
    {
        using var f = new EngineFixture();
        f.Write("Scenes/Bad.yaml", yaml);
        var e = Assert.Throws<ContentException>(() => f.Engine.Scenes.LoadNow("Bad"));
        // The path is reported from the Resources folder down with forward slashes, not as the
        // full path on disk.
        Assert.Equal("Resources/Scenes/Bad.yaml", e.File);
        Assert.Equal(line, e.Line);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void Content_parsed_once_per_process_is_read_again_when_the_file_changes_even_at_the_same_length()
    {
        using var f = new EngineFixture();
        const string scene = "objects:\n  - name: X\n    components:\n      - Recorder: { label: one }\n";
        f.Write("Scenes/A.yaml", scene);
        f.Engine.Scenes.LoadNow("A");
        Assert.Equal("one", f.Engine.World.FindActiveByName("X")!.GetComponent<Recorder>()!.label);

        // 'one' and 'two' have equal length, so the file's size cannot give the change away.
        f.Write("Scenes/A.yaml", scene.Replace("label: one", "label: two"));
        // A second engine on the same folder shares the process, and so the parsed content; it
        // must still see the new text.
        var again = new GameEngine(new EngineOptions { ResourceRoot = f.Root });
        again.Scenes.LoadNow("A");
        Assert.Equal("two", again.World.FindActiveByName("X")!.GetComponent<Recorder>()!.label);
    }

    [Fact]
    public void Templates_copy_whole_and_resolve_their_own_references()
    {
        using var f = new EngineFixture();
        f.Write("Prefabs/Thing.yaml", """
            name: Thing
            components:
              - RefHolder: { target: Inner }
            children:
              - name: Inner
                components:
                  - Recorder: { label: inner }
            """);
        var t = f.Engine.Resources.Load<Template>("Prefabs/Thing")!;
        var a = t.Instantiate();
        var b = t.Instantiate();
        Assert.NotSame(a, b);
        // Both copies hold a child called Inner, so a lookup by name across the world could pick
        // the wrong one. Each reference must point into its own copy.
        Assert.Same(a.FindChild("Inner"), a.GetComponent<RefHolder>()!.target);
        Assert.Same(b.FindChild("Inner"), b.GetComponent<RefHolder>()!.target);
    }
}

public sealed class EventHolder : Behaviour
{
    /// <summary>
    /// The field's name is the key used in the YAML, so renaming it breaks the scenes above.
    /// </summary>
    public Nightgift.Engine.Events.SceneEvent onUse = new();
}

public sealed class RefHolder : Behaviour
{
    /// <summary>
    /// Required makes a RefHolder without a target a load error, which the last row of the broken
    /// content test relies on.
    /// </summary>
    [Required] public GameObject? target;
}
