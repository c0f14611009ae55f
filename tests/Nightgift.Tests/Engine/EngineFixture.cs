/*
 * Gives engine tests a real engine over an empty temporary folder, plus a behaviour that logs its
 * lifecycle hooks. A test writes content files or adds objects, steps the engine, and then checks
 * the world or Recorder.Journal. Disposing the fixture deletes the folder.
 */
using Nightgift.Engine.Core;
using Nightgift.Engine.Hosting;

namespace Nightgift.Tests.Engine;

/// <summary>An engine over a throw-away Resources folder, for contract tests that build their objects in code or small files.</summary>
public sealed class EngineFixture : IDisposable
{
    public EngineFixture()
    {
        Root = Directory.CreateTempSubdirectory("nightgift-res-").FullName;
        Engine = GameEngine.Create(new EngineOptions { ResourceRoot = Root });
        // Registers this test assembly's types, Recorder among them, with the content type
        // registry.
        Nightgift.Engine.Content.TypeRegistry.Register(typeof(EngineFixture).Assembly);
    }

    public string Root { get; }
    public GameEngine Engine { get; }

    public void Write(string relativePath, string text)
    {
        var path = Path.Combine(Root, relativePath);
        // Creates missing subfolders first, since WriteAllText does not.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Attaches the behaviours in argument order before the object becomes a root of the world.
    /// </summary>
    public GameObject Add(string name, params Behaviour[] behaviours)
    {
        var o = new GameObject(name);
        foreach (var b in behaviours) o.AddComponent(b);
        Engine.World.AddRoot(o);
        return o;
    }

    /// <summary>
    /// Runs whole engine steps of dt seconds each, a sixtieth by default.
    /// </summary>
    public void Step(int frames = 1, float dt = 1f / 60f)
    {
        for (var i = 0; i < frames; i++) Engine.Step(dt);
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Writes every hook it receives into a shared journal.</summary>
public sealed class Recorder : Behaviour
{
    /// <summary>
    /// Static, so entries outlive a fixture and mix between tests; label tells recorders apart.
    /// </summary>
    public static readonly List<string> Journal = new();
    public string label = "r";

    /// <summary>
    /// An entry reads "r.Awake". The lock keeps adds from parallel tests from corrupting the list.
    /// </summary>
    private void Note(string what) { lock (Journal) Journal.Add(label + "." + what); }
    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void OnDisable() => Note("OnDisable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDestroy() => Note("OnDestroy");

    /// <summary>For listener tests: an operation content can call.</summary>
    public void Mark(string text) => Note("Mark " + text);
    public void Ping() => Note("Ping");
}
