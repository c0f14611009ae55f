using Nightgift.Engine.Content;
using Nightgift.Engine.Settings;
using System.Numerics;
using Nightgift.Autoplay;
using Nightgift.Engine.Core;
using Nightgift.Engine.Rendering;
using Nightgift.Game.Dialogue;
using Nightgift.Game.Shell;
using Xunit;
using DialogueBox = Nightgift.Game.Dialogue.Dialogue;

namespace Nightgift.Tests.Chapters;

/// <summary>
/// The whole story played by the story player, and for every line the dialogue box shows: at the
/// last frame before the line is dismissed, the face of whoever speaks (for the boy's own lines in
/// his own eyes, whoever he speaks to) is in the picture and clear of the box, from its chin to the
/// top of its head.
/// </summary>
public class SpeakerInViewTests : IDisposable
{
    // The settings and services of the run, gone with the test.
    private readonly string _dir = Directory.CreateTempSubdirectory("nightgift-speaker-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // Lines whose picture is of someone else than the voice: the boy's where nobody else speaks in the
    // range (who he speaks to or looks at), and the doll telling of his father over the father's image
    // and over the black. The boy's other lines take the range's other speaker, the one before them
    // first; none means he is alone.
    private static readonly Dictionary<int, string[]> Addressed = new()
    {
        [200] = ["DAD"], [201] = ["DAD"], [202] = ["DAD"], [203] = ["DAD"], // he is shown hiding
        [205] = [], [206] = [], [207] = [],          // the black between the father and the mother
        [21] = ["DOLL"], [22] = ["DOLL"],            // the doll sitting in the box
        [170] = ["MOM", "DAD"], [171] = ["MOM", "DAD"], // his freed parents
        [190] = ["SON"], [191] = ["SON"],            // himself in the bed
        [199] = [],                                  // the presents he never opened fill the shot
        [204] = ["DAD"],                             // his father in hiding
        [146] = [], [147] = [],                      // the empty house
    };

    // Lines about a thing in the scene: it is in the picture above the box too.
    private static readonly Dictionary<int, string> SpokenOf = new()
    {
        [45] = "Home/FoodTable/Model/Plate", [46] = "Home/FoodTable/Model/Plate", // "what a tiny plate"
        [47] = "Home/FoodTable/Model/Plate", [48] = "Home/FoodTable/Model/Plate",
    };

    // How far inside the picture's edges a face must be, as a share of the window.
    private const float Margin = 0.03f;

    private sealed record Shown(string Scene, int Line, string Speaker, string[] Seen, string Why);

    [Theory]
    [InlineData(Language.English, SettingKeys.LookMouse)] // the desktop's own way to look
    [InlineData(Language.Japanese, SettingKeys.LookMouse)] // the language with the tallest box
    public void Every_line_of_the_story_keeps_its_speaker_in_the_picture_above_the_box(Language language, int look)
    {
        var dir = _dir;
        var services = Path.Combine(dir, "services.yaml");
        File.WriteAllText(services, "ads: { fill: 0 }\n");
        var game = new TestGame(settingsDir: dir, servicesFile: services, look: look);
        game.Engine.Settings.SetInt(SettingKeys.Language, (int)language);
        var player = new StoryPlayer(game.Engine, null);
        game.Engine.Scenes.LoadNow("Scene1");
        player.Begin();

        var lines = new List<Shown>();
        var range = new List<(int Line, string Speaker)>();
        var scene = "";
        var lastLine = -1;
        Shown? pending = null;
        // The whole story plays in about 20 minutes of game time; a run far past that is lost.
        while (!player.Finished && game.Engine.Time.frameCount < 150_000)
        {
            player.Apply(TestGame.Frame);
            game.Engine.Step(TestGame.Frame);
            var box = DialogueBox.instance;
            var up = box is { gameObject.IsAlive: true } && box.background!.enabled && box.lineShown >= 0;
            if (!up)
            {
                if (pending != null) lines.Add(pending);
                pending = null;
                range.Clear();
                lastLine = -1;
                continue;
            }
            if (box!.lineShown != lastLine)
            {
                if (pending != null) lines.Add(pending);
                pending = null;
                lastLine = box.lineShown;
                range.Add((box.lineShown, box.speaker));
                scene = game.Engine.Scenes.ActiveSceneName;
            }
            // Measured on every frame the line is whole; the last frame before it goes is what counts.
            if (box.state != 2) continue;
            var roles = Wanted(box.lineShown, box.speaker, range);
            var why = roles.Length == 0 ? "" : Why(game.Engine, box, roles);
            if (why == "" && SpokenOf.TryGetValue(box.lineShown, out var thing)) why = ThingWhy(game.Engine, box, thing);
            pending = new Shown(scene, box.lineShown, box.speaker, roles, why);
        }
        Assert.True(player.Finished && player.ExitCode == 0,
            $"the story did not play through: at {game.Engine.Scenes.ActiveSceneName} after {game.Engine.Time.time:0} s, the last log line '{game.Engine.Log.Entries[^1].Format()}'");
        Assert.True(lines.Select(l => l.Line).Distinct().Count() > 150, $"only {lines.Count} lines were shown");
        var hidden = lines.Where(l => l.Why != "").Select(l => $"{l.Scene} line {l.Line} {l.Speaker} (looking for {string.Join("/", l.Seen)}): {l.Why}").ToList();
        Assert.True(hidden.Count == 0, $"{hidden.Count} of {lines.Count} lines hide their speaker:\n" + string.Join("\n", hidden));
    }

    /// <summary>Whose face the line must show.</summary>
    private static string[] Wanted(int line, string speaker, List<(int Line, string Speaker)> range)
    {
        if (Addressed.TryGetValue(line, out var who)) return who;
        if (speaker != "SON") return [speaker];
        var at = range.FindLastIndex(r => r.Line == line);
        for (var i = at - 1; i >= 0; i--) if (range[i].Speaker != "SON") return [range[i].Speaker];
        // The range's later speakers are not known yet: the story's own table of who answers him.
        var next = Lines.getLine(line + 1);
        var (code, _) = Lines.Split(next);
        return code == null ? [] : [DialogueBox.GetRole(code)];
    }

    /// <summary>Empty when one of the roles' faces is in the picture above the box; else what is wrong.</summary>
    private static string Why(GameEngine engine, DialogueBox box, string[] roles)
    {
        var cam = engine.Render.MainCamera;
        if (cam == null) return "no camera";
        var w = engine.ScreenWidth;
        var h = engine.ScreenHeight;
        var boxRect = box.background!.rectTransform!.rect;
        var scale = box.background.rectTransform.canvas?.scaleFactor ?? 1f;
        var boxTop = boxRect.yMax * scale;
        var speakers = new List<Speaker>();
        engine.World.FindAll(speakers);
        var why = $"no {string.Join("/", roles)} in the scene";
        foreach (var s in speakers)
        {
            if (!s.isActiveAndEnabled || Array.IndexOf(roles, s.role) < 0) continue;
            var face = s.gameObject.GetComponent<MeshRenderer>();
            if (face == null) continue;
            var b = face.bounds;
            var centre = Project(cam, b.Center, w, h);
            var top = Project(cam, b.Center + new Vector3(0, b.Extents.Y, 0), w, h);
            var chin = Project(cam, b.Center - new Vector3(0, b.Extents.Y, 0), w, h);
            if (centre == null) { why = $"{s.gameObject.Path} behind the camera"; continue; }
            var c = centre.Value;
            if (c.X < Margin * w || c.X > (1 - Margin) * w) { why = $"{s.gameObject.Path} at x {c.X:0} of {w}"; continue; }
            if (chin == null || chin.Value.Y < boxTop) { why = $"{s.gameObject.Path} at y {c.Y:0}, its chin under the box, which reaches {boxTop:0}"; continue; }
            if (top == null || top.Value.Y > h) { why = $"{s.gameObject.Path}: the head cut by the top at y {c.Y:0} of {h}"; continue; }
            // In the picture, and not behind a wall or a door (the player's own body, unseen, is no wall).
            var eye = cam.transform.position;
            var way = b.Center - eye;
            var far = way.Length();
            if (far > 0.3f && Nightgift.Engine.Physics.Physics.Raycast(eye, way / far, out var hit, far - 0.3f) 
                && !Within(hit.collider.gameObject, s.gameObject) && hit.collider.gameObject.Root.name != "PlayerRig")
            { why = $"{s.gameObject.Path} hidden behind {hit.collider.gameObject.Path}"; continue; }
            return "";
        }
        return why;
    }

    /// <summary>Whether the thing hit is the speaker's own figure (a usable figure carries a collider).</summary>
    private static bool Within(GameObject hit, GameObject face)
    {
        for (var o = face; o != null; o = o.Parent)
            if (o == hit) return true;
        return false;
    }

    /// <summary>Empty when the thing's middle is in the picture above the box.</summary>
    private static string ThingWhy(GameEngine engine, DialogueBox box, string path)
    {
        var slash = path.IndexOf('/');
        var thing = engine.World.FindActiveByName(path[..slash])?.FindChild(path[(slash + 1)..]);
        var mesh = thing?.GetComponent<MeshRenderer>();
        if (thing == null || !thing.activeInHierarchy || mesh == null) return $"no {path} in view";
        var cam = engine.Render.MainCamera!;
        var boxTop = box.background!.rectTransform!.rect.yMax * (box.background.rectTransform.canvas?.scaleFactor ?? 1f);
        var at = Project(cam, mesh.bounds.Center, engine.ScreenWidth, engine.ScreenHeight);
        if (at is not { } p || p.X < 0 || p.X > engine.ScreenWidth || p.Y > engine.ScreenHeight) return $"{path} out of the picture";
        return p.Y < boxTop ? $"{path} at y {p.Y:0}, behind the box, which reaches {boxTop:0}" : "";
    }

    /// <summary>A world point in screen pixels (origin bottom-left, y up), or null behind the camera.</summary>
    private static Vector2? Project(Camera cam, Vector3 p, int w, int h)
    {
        var t = cam.transform;
        var d = p - t.position;
        var z = Vector3.Dot(d, t.forward);
        if (z < cam.nearClip) return null;
        var tanV = MathF.Tan(cam.fieldOfView * 0.5f * MathX.Deg2Rad);
        var tanH = tanV * w / h;
        var x = Vector3.Dot(d, t.right) / (z * tanH);
        var y = Vector3.Dot(d, t.up) / (z * tanV);
        return new Vector2((x + 1) * 0.5f * w, (y + 1) * 0.5f * h);
    }
}
