using Nightgift.Engine.Content;
using Nightgift.Engine.Hosting;
using Nightgift.Engine.Settings;
using System.Numerics;
using Nightgift.Engine.Core;
using Nightgift.Engine.Input;
using Nightgift.Engine.Physics;
using Nightgift.Game;
using Nightgift.Game.Player;
using Nightgift.Game.Shell;

namespace Nightgift.Tests.Player;

/// <summary>
/// A headless engine over the game's content plus one scene of the test's own: the player rig on a
/// wide floor at the origin facing +z, and whatever objects the test adds. Frames are 1/60 s; physics
/// runs its 0.02 s steps as game time owes them (five steps in six frames).
/// </summary>
public sealed class PlayerRoom : IDisposable
{
    public const float Frame = 1f / 60f;

    private const string Base = """
        settings: { ambient: "#202020" }
        objects:
          - template: Prefabs/PlayerRig
          - { name: Floor, position: [0, -0.5, 0], scale: [60, 1, 60], components: [BoxCollider] }

        """;

    /// <param name="look">The look scheme: drag look unless asked otherwise, the touch-style scheme the rules are written for.</param>
    public PlayerRoom(string extraObjects = "", string? wholeScene = null, int look = SettingKeys.LookDrag)
    {
        Root = Directory.CreateTempSubdirectory("nightgift-player-").FullName;
        // The game's own content, seen through links, beside a scene folder of our own.
        foreach (var entry in Directory.EnumerateFileSystemEntries(GameSetup.DefaultResourceRoot))
        {
            var name = Path.GetFileName(entry);
            if (name == "Scenes") continue;
            var link = Path.Combine(Root, name);
            if (Directory.Exists(entry)) Directory.CreateSymbolicLink(link, entry);
            else File.CreateSymbolicLink(link, entry);
        }
        Directory.CreateDirectory(Path.Combine(Root, "Scenes"));
        File.WriteAllText(Path.Combine(Root, "Scenes", "Room.yaml"), wholeScene ?? Base + Indent(extraObjects));
        Engine = GameEngine.Create(new EngineOptions { ResourceRoot = Root });
        GameSetup.Configure(Engine);
        Engine.Settings.SetInt(SettingKeys.Look, look);
        Nightgift.Engine.Content.TypeRegistry.Register(typeof(PlayerRoom).Assembly);
    }

    public string Root { get; }
    public GameEngine Engine { get; }
    public InputState Input => Engine.Input;

    public PlayerMovement Movement => PlayerMovement.instance!;
    public PlayerManager Manager => PlayerManager.instance!;
    public PlayerInteract Interact => Manager.interact!;
    public Transform Body => Movement.rb!.transform;
    public Transform Cam => Movement.cam!;
    public Rigidbody Rb => Movement.rb!;
    public MovCamera LookArea => Find("LookArea").GetComponent<MovCamera>()!;

    /// <summary>Builds the scene and runs its first frame, then lets the body settle on the floor.</summary>
    public PlayerRoom Load(int settleFrames = 30)
    {
        Engine.Scenes.LoadNow("Room");
        Step(settleFrames);
        return this;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Engine.Step(Frame);
    }

    public void StepSeconds(double seconds)
    {
        var end = Engine.Time.unscaledTime + seconds - 1e-9;
        while (Engine.Time.unscaledTime < end) Engine.Step(Frame);
    }

    public void StepUntil(Func<bool> condition, double seconds)
    {
        var end = Engine.Time.unscaledTime + seconds;
        while (!condition())
        {
            if (Engine.Time.unscaledTime > end) throw new TimeoutException($"condition not reached within {seconds} s");
            Engine.Step(Frame);
        }
    }

    public GameObject Find(string name) =>
        Engine.World.FindActiveByName(name) ?? throw new InvalidOperationException($"no active object '{name}'");

    public T Get<T>(string name) where T : class =>
        Find(name).GetComponent<T>() ?? throw new InvalidOperationException($"'{name}' has no {typeof(T).Name}");

    public void KeyDown(Key k) => Input.KeyEvent(k, true);
    public void KeyUp(Key k) => Input.KeyEvent(k, false);

    /// <summary>A key pressed for one frame and released on the next.</summary>
    public void Press(Key k)
    {
        KeyDown(k);
        Step();
        KeyUp(k);
        Step();
    }

    /// <summary>Points the view: pitch (positive looks down) and yaw, as the rig's angles.</summary>
    public void Aim(float pitch, float yaw)
    {
        Movement.mouseX = pitch;
        Movement.mouseY = yaw;
        Step();
    }

    /// <summary>Puts the body somewhere and lets it land.</summary>
    public void Place(Vector3 at, int settleFrames = 20)
    {
        Body.position = at;
        Rb.velocity = Vector3.Zero;
        Step(settleFrames);
    }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static string Indent(string yaml)
    {
        if (yaml.Length == 0) return "";
        var lines = yaml.Replace("\r", "").Split('\n');
        return string.Join("\n", lines.Select(l => l.Length == 0 ? l : "  " + l)) + "\n";
    }

    public void Dispose()
    {
        try
        {
            // Unlink the borrowed folders first so nothing of the game's content is touched.
            foreach (var entry in Directory.EnumerateFileSystemEntries(Root))
                if (new FileInfo(entry).LinkTarget != null) File.Delete(entry);
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException) { }
    }
}

/// <summary>Counts the uses a scene event sends it.</summary>
public sealed class UseCounter : Behaviour
{
    public int count;
    public void Hit() => count++;
}

/// <summary>Counts the trigger reports its object receives, and keeps them in one shared journal.</summary>
public sealed class ContactLog : Behaviour, ITriggerHandler
{
    public static readonly List<string> Journal = new();
    public int enters, stays, exits;
    public string last = "";

    private void Note(string what, Collider other)
    {
        last = other.gameObject.name;
        lock (Journal) Journal.Add(name + " " + what + " " + last);
    }

    public void OnTriggerEnter(Collider other) { enters++; Note("enter", other); }
    public void OnTriggerStay(Collider other) { stays++; Note("stay", other); }
    public void OnTriggerExit(Collider other) { exits++; Note("exit", other); }
}
