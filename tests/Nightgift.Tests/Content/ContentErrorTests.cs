/*
 * Writes deliberately wrong content into a temporary resource folder, loads it through the
 * engine's own loaders and checks the text of the resulting error. The main theory sends each row
 * to the loader for its kind of file and expects both the file with its line and a description of
 * the fault. Separate tests cover extreme nesting, templates that include themselves and the
 * services file. That last one differs in its outcome: a wrong value there is a logged warning and
 * the remaining values are still read, where the other kinds report a content error.
 */
using Nightgift.Engine.Hosting;
using Nightgift.Engine.Resources;
using System.Numerics;
using Nightgift.Engine.Animation;
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Platform.Ads;
using Nightgift.Tests.Engine;
using Xunit;

namespace Nightgift.Tests.Content;

/// <summary>A component with one field of each kind content sets.</summary>
public sealed class ValueProbe : Behaviour
{
    /// <summary>
    /// Content sets these fields by their exact names, and the messages repeat them, as in
    /// `ValueProbe.amount`. Renaming one means changing the rows of Cases too.
    /// </summary>
    public bool flag;
    public float amount;
    public Color tint;
    public Vector3 offset;
    public GameObject? other;
    public Nightgift.Engine.Events.SceneEvent? poked;
}

/// <summary>A wrong value in any kind of content file is an error naming the file, the line and the type expected.</summary>
public class ContentErrorTests
{
    /// <summary>
    /// A valid scene with one object, `Stage`, that carries a Recorder. The timeline rows name it
    /// as their scene and target, so the only thing wrong in a row is what the row is about.
    /// </summary>
    private const string Stage = "objects:\n  - name: Stage\n    components:\n      - Recorder\n";

    public static TheoryData<string, string, string, int, string> Cases() => new()
    {
        // kind, file, text, line, what the message says
        { "scene", "Scenes/Bad", "objects:\n  - name: A\n    active: ture\n", 3, "active: 'ture' is not true or false" },
        { "scene", "Scenes/Bad", "objects:\n  - name: A\n    components:\n      - ValueProbe: { amount: NaN }\n", 4, "ValueProbe.amount: 'NaN' is not a number" },
        { "scene", "Scenes/Bad", "objects:\n  - name: A\n    components:\n      - ValueProbe: { tint: '#GG0000' }\n", 4, "ValueProbe.tint: '#GG0000' is not a colour" },
        { "scene", "Scenes/Bad", "objects:\n  - name: A\n    position: [1, 2]\n", 3, "position: expected a list of 3 numbers" },
        { "scene", "Scenes/Bad", "objects:\n  - name: A\n    components:\n      - ValueProbe: { other: Nowhere }\n", 4, "refers to 'Nowhere', which does not exist" },
        { "template", "Prefabs/Bad", "name: T\ncomponents:\n  - ValueProbe: { flag: maybe }\n", 3, "ValueProbe.flag: 'maybe' is not true or false" },
        { "template", "Prefabs/Bad", "name: T\ncomponents:\n  - ValueProbe: { amount: 1e999 }\n", 3, "ValueProbe.amount: '1e999' is not a number" },
        { "template", "Prefabs/Bad", "name: T\ncomponents:\n  - ValueProbe: { tint: [1, 0] }\n", 3, "ValueProbe.tint: expected a colour" },
        { "template", "Prefabs/Bad", "name: T\ncomponents:\n  - ValueProbe: { offset: [1, x, 3] }\n", 3, "ValueProbe.offset: 'x' is not a number" },
        { "template", "Prefabs/Bad", "name: T\ncomponents:\n  - ValueProbe: { other: Missing }\n", 3, "refers to 'Missing', which does not exist" },
        { "timeline", "Timeline/Bad", "scene: Stage\ntracks:\n  - { kind: transform, target: Stage, fromCurrent: ture, position: [[0, [0, 0, 0]]] }\n", 3, "fromCurrent: 'ture' is not true or false" },
        { "timeline", "Timeline/Bad", "scene: Stage\nsignals:\n  - { time: soon }\n", 3, "time: 'soon' is not a number" },
        { "timeline", "Timeline/Bad", "scene: Stage\ntracks:\n  - kind: transform\n    target: Stage\n    position: [[0, [0, 0]]]\n", 5, "position: expected a list of 3 numbers" },
        { "timeline", "Timeline/Bad", "scene: Stage\nsignals:\n  - time: 1\n    listeners:\n      - { target: Stage, component: Recorder, method: Ping, enabled: nope }\n", 5, "enabled: 'nope' is not true or false" },
        { "timeline", "Timeline/Bad", "scene: Stage\ntracks:\n  - { kind: activation, target: Stage/Gone, active: [[0, 1]] }\n", 3, "'Stage/Gone', which does not exist" },
        { "clip", "Animations/Bad", "loop: ture\ncurves:\n  - { property: active, keys: [[0, true]] }\n", 1, "loop: 'ture' is not true or false" },
        { "clip", "Animations/Bad", "length: long\ncurves:\n  - { property: active, keys: [[0, true]] }\n", 1, "length: 'long' is not a number" },
        { "clip", "Animations/Bad", "curves:\n  - property: material.color\n    keys: [[0, '#12']]\n", 3, "colour key: '#12' is not a colour" },
        { "clip", "Animations/Bad", "curves:\n  - property: position\n    keys: [[0, [1, 2]]]\n", 3, "position key: expected a list of 3 numbers" },
        { "clip", "Animations/Bad", "curves:\n  - property: active\n    keys: [[0, true], [1, sometimes]]\n", 3, "active key: 'sometimes' is not true or false" },
        // Only true and false: another format's spellings are typos here.
        { "clip", "Animations/Bad", "loop: True\ncurves:\n  - { property: active, keys: [[0, true]] }\n", 1, "loop: 'True' is not true or false" },
        { "clip", "Animations/Bad", "curves:\n  - property: active\n    keys: [[0, yes]]\n", 3, "active key: 'yes' is not true or false" },
        { "timeline", "Timeline/Bad", "scene: Stage\ntracks:\n  - { kind: audio, target: Stage, at: 0, loop: on }\n", 3, "loop: 'on' is not true or false" },
        { "scene", "Scenes/Bad", "objects:\n  - name: A\n    active: no\n", 3, "active: 'no' is not true or false" },
        // One reading of a listener, of a material's and a profile's keys, whatever file they are in.
        { "scene", "Scenes/Bad", "objects:\n  - name: A\n    components:\n      - ValueProbe: { poked: [{ target: A, component: Recorder, methd: Ping }] }\n", 4, "a listener has no 'methd' (target, component, method, arg, enabled)" },
        { "timeline", "Timeline/Bad", "scene: Stage\nsignals:\n  - time: 1\n    listeners:\n      - { target: Stage, component: Recorder, methd: Ping }\n", 5, "a listener has no 'methd' (target, component, method, arg, enabled)" },
        { "scene", "Scenes/Bad", "objects:\n  - name: A\n    components:\n      - ValueProbe: { poked: [{ target: A, component: Recorder }] }\n", 4, "a listener needs target, component and method" },
        { "timeline", "Timeline/Bad", "scene: Stage\nsignals:\n  - { name: untimed }\n", 3, "a signal needs a time" },
        { "timeline", "Timeline/Bad", "scene: Stage\nlength: -2\n", 2, "length: -2 is below 0" },
        { "timeline", "Timeline/Bad", "scene: Stage\ntracks:\n  - { kind: transform, target: Stage, postion: [[0, [0, 0, 0]]] }\n", 3, "a transform track has no 'postion' (space, smooth, fromCurrent, position, rotation, target)" },
        { "timeline", "Timeline/Bad", "scene: Stage\ntracks:\n  - { kind: audio, target: Stage, at: -1 }\n", 3, "at: -1 is below 0" },
        { "timeline", "Timeline/Bad", "scene: Stage\ntracks:\n  - { kind: animator, target: Stage, play: [[2, Walk], [1, Run]] }\n", 3, "play must be in time order" },
        { "timeline", "Timeline/Bad", "scene: Stage\ntracks:\n  - kind: activation\n    active: [[0, 1]]\n", 3, "a track needs a target (a scene path)" },
        { "material", "Materials/Bad", "colour: '#ffffff'\n", 1, "a material has no 'colour' (color, shader, texture, name, floats)" },
        { "material", "Materials/Bad", "floats: { _Glow: bright }\n", 1, "floats._Glow: 'bright' is not a number" },
        { "profile", "PostProcess/Bad", "values: [1, 2]\n", 1, "values: expected a mapping of names to values" },
        { "clip", "Animations/Bad", "curves:\n  - { path: Arm, property: active, keys: [[0, true]] }\n", 2, "no object 'Arm' below Stage" },
        { "clip", "Animations/Bad", "curves:\n  - { property: active, key: [[0, true]] }\n", 2, "a curve has no 'key' (path, component, field, smooth, property, keys)" },
        { "clip", "Animations/Bad", "curves:\n  - { component: Light, keys: [[0, 1]] }\n", 2, "a curve needs a property, or a component and a field" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_wrong_value_names_the_file_the_line_and_the_type(string kind, string path, string text, int line, string expected)
    {
        // Each row gets its own fixture, so a `Bad` file from one row cannot be seen by another.
        using var f = new EngineFixture();
        f.Write("Scenes/Stage.yaml", Stage);
        f.Write(path + ".yaml", text);
        var where = $"Resources/{path}.yaml:{line}:";
        string message;
        switch (kind)
        {
            // The scene is loaded by its bare name, so rows of this kind must use the path
            // `Scenes/Bad`.
            case "scene": message = Assert.Throws<ContentException>(() => SceneBuilder.LoadScene(f.Engine.Resources, "Bad")).Message; break;
            case "template":
                // The template is reached through a scene that places it. The expected position is
                // still built from the template's path, so the error must name the template's file
                // and not `Placed.yaml`.
                f.Write("Scenes/Placed.yaml", "objects:\n  - template: Prefabs/Bad\n");
                message = Assert.Throws<ContentException>(() => SceneBuilder.LoadScene(f.Engine.Resources, "Placed")).Message;
                break;
            // CheckFile returns its messages instead of throwing. They are joined because the
            // assertions below only need the expected text somewhere among them.
            case "timeline": message = string.Join("\n", TimelineAsset.CheckFile(f.Engine.Resources, path)); break;
            // Materials and profiles need no scene around them: loading the file by itself throws.
            case "material": message = Assert.Throws<ContentException>(() => f.Engine.Resources.Load<Nightgift.Engine.Rendering.Material>(path)).Message; break;
            case "profile": message = Assert.Throws<ContentException>(() => f.Engine.Resources.Load<Nightgift.Engine.Rendering.PostProcessProfile>(path)).Message; break;
            // Clip rows arrive here, as would a row whose kind is misspelled.
            default:
                // A clip's paths are checked against the animator that plays it.
                f.Write("Scenes/Played.yaml", "objects:\n  - name: Stage\n    components:\n      - Animator: { states: [{ name: Go, clip: Animations/Bad }] }\n");
                // The clip is never loaded directly; building the scene with the animator must
                // raise the error. The object here is called Stage and has no children, which is
                // what makes the row with the path `Arm` fail with `no object 'Arm' below Stage`.
                message = Assert.Throws<ContentException>(() => SceneBuilder.LoadScene(f.Engine.Resources, "Played")).Message;
                break;
        }
        // The position and the description are checked separately, so wording between them can
        // change without breaking the rows.
        Assert.Contains(where, message);
        Assert.Contains(expected, message);
    }

    /// <summary>
    /// Each head ends just where a value is expected, so the brackets become the value of that key.
    /// </summary>
    [Theory]
    [InlineData("Scenes/Deep", "objects: ")]
    [InlineData("Timeline/Deep", "scene: Stage\nsignals: ")]
    [InlineData("Animations/Deep", "curves: ")]
    [InlineData("Materials/Deep", "floats: ")]
    public void Twenty_thousand_nested_brackets_are_a_content_error_naming_the_file(string path, string head)
    {
        using var f = new EngineFixture();
        // The brackets are balanced, so the error has to come from the depth and not from a list
        // left open.
        var brackets = new string('[', 20000) + new string(']', 20000);
        f.Write(path + ".yaml", head + brackets + "\n");
        var line = head.Count(c => c == '\n') + 1;
        var res = f.Engine.Resources;
        var name = path.Split('/')[1];
        // The folder picks the loader, and Materials falls to the last arm. The arms are lambdas
        // so that nothing is loaded until Assert.Throws calls them.
        Action load = path.Split('/')[0] switch
        {
            "Scenes" => () => SceneBuilder.LoadScene(res, name),
            "Timeline" => () => res.Load<TimelineAsset>(path),
            "Animations" => () => res.Load<AnimationClip>(path),
            _ => () => res.Load<Nightgift.Engine.Rendering.Material>(path),
        };
        var e = Assert.Throws<ContentException>(load);
        // The message must start with the position, and it is compared only up to `deeper than`,
        // so the limit itself can change without touching this test.
        Assert.StartsWith($"Resources/{path}.yaml:{line}: lists and mappings nest deeper than", e.Message);
    }

    [Theory]
    [InlineData("  fill: lots\n", 3, "ads.fill: 'lots' is not a number")]
    [InlineData("  seed: 99999999999\n", 3, "ads.seed: 99999999999 is not a whole number from")]
    [InlineData("  loadFailure: 2\n", 3, "ads.loadFailure: '2' is not one of Error, Neither, Either")]
    [InlineData("  showFailure: .nan\n", 3, "ads.showFailure: '.nan' is not a number")]
    [InlineData("  adapters: { Good: 1, Bad: yes }\n", 3, "ads.adapters.Bad: 'yes' is not a whole number")]
    public void A_wrong_services_value_warns_with_its_line_and_keeps_the_others(string bad, int line, string expected)
    {
        var dir = Directory.CreateTempSubdirectory("nightgift-services-").FullName;
        var file = Path.Combine(dir, "services.yaml");
        // The bad line sits between two good ones. Reading 7 before it and 9 after it shows that
        // the loader neither stops at the bad value nor drops what it had read.
        File.WriteAllText(file, "ads:\n  closeSeconds: 7\n" + bad + "  rewardSeconds: 9\n");
        var engine = GameEngine.Create(new EngineOptions { ResourceRoot = dir, ServicesFile = file });
        var s = AdServiceSettings.Load(engine);
        // Exactly one warning may be logged; entries of other kinds are not counted.
        var warning = Assert.Single(engine.Log.Entries, e => e.Kind == "warning");
        Assert.Contains($"services.yaml:{line}: {expected}", warning.Text);
        Assert.Equal(7, s.CloseSeconds);
        Assert.Equal(9, s.RewardSeconds);
    }

    /// <summary>
    /// In the first row A includes itself directly. In the second the way back to A leads through B
    /// and C, and the message must list each step in order.
    /// </summary>
    [Theory]
    [InlineData("Prefabs/A", "name: A\nchildren:\n  - template: Prefabs/A\n", "Prefabs/A -> Prefabs/A")]
    [InlineData("Prefabs/A", "name: A\nchildren:\n  - template: Prefabs/B\n", "Prefabs/A -> Prefabs/B -> Prefabs/C -> Prefabs/A")]
    public void A_template_that_includes_itself_is_an_error_naming_the_chain(string first, string text, string chain)
    {
        using var f = new EngineFixture();
        f.Write(first + ".yaml", text);
        // B and C are written for both rows, but only the second row's A leads to them.
        f.Write("Prefabs/B.yaml", "name: B\nchildren:\n  - template: Prefabs/C\n");
        // This inclusion also gives the child a name and is written in braces; it must still be
        // recognised as closing the circle.
        f.Write("Prefabs/C.yaml", "name: C\nchildren:\n  - { template: Prefabs/A, name: Again }\n");
        // The scene places the first template, so building the scene is what sets off the chain of
        // inclusions.
        f.Write("Scenes/Loop.yaml", "objects:\n  - template: " + first + "\n");
        var e = Assert.Throws<ContentException>(() => SceneBuilder.LoadScene(f.Engine.Resources, "Loop"));
        Assert.Contains("a template includes itself: " + chain, e.Message);
        Assert.Contains(".yaml:3:", e.Message);
    }
}
