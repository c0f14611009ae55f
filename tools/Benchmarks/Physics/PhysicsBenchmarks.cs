using Nightgift.Engine.Audio;
using Nightgift.Engine.Hosting;
using Nightgift.Engine.Input;
using Nightgift.Engine.Resources;
using System.Numerics;
using System.Reflection;
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Physics;
using Nightgift.Game;
using Nightgift.Game.Player;

namespace Nightgift.Benchmarks.Physics;

/// <summary>
/// The player rig walking in circles through a room of 300 static colliders (a floor and a grid of
/// posts and crates), with the joystick held: the cost of one physics step, of one view ray, and the
/// managed allocation of steps and whole frames once the room has settled.
/// </summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    public string Name => "physics";

    private const int StaticColliders = 300;

    public void Run()
    {
        foreach (var count in new[] { 1, 100, StaticColliders }) Measure(count, count == StaticColliders);
        SandboxFrames();
    }

    /// <summary>The test room as shipped (with the services every scene brings): walking and turning.</summary>
    private static void SandboxFrames()
    {
        var engine = GameEngine.Create(new EngineOptions { ResourceRoot = GameSetup.DefaultResourceRoot });
        GameSetup.Configure(engine);
        engine.Audio.Recording = false;
        engine.Scenes.LoadNow("Sandbox");
        var movement = PlayerMovement.instance!;
        movement.rb!.transform.position = Vector3.Zero;
        engine.Input.Stick = new Vector2(0f, 1f);
        void Frame()
        {
            // A circle of about 2 m round the middle of the room, over the rug, clear of the walls.
            movement.mouseY += 1f;
            engine.Step(1f / 60f);
        }
        // Long enough for the one-time triggers on the way to have fired (their readout lines allocate).
        for (var i = 0; i < 4000; i++) Frame();
        var bytes = Bench.AllocatedPerCall(Frame, runs: 2400);
        Bench.Report("allocation per frame in Sandbox, steady", $"{bytes:F1} B", "0 B", bytes == 0);
        var ms = Bench.MedianMs(Frame, samples: 1001, warmup: 100);
        Console.WriteLine($"  a Sandbox frame (engine side, no drawing): {ms * 1000:F1} µs");
    }

    private static void Measure(int colliders, bool full)
    {
        var engine = GameEngine.Create(new EngineOptions { ResourceRoot = GameSetup.DefaultResourceRoot });
        GameSetup.Configure(engine);
        engine.Audio.Recording = false; // the headless record of sounds grows by design
        BuildRoom(engine, colliders);

        var physics = engine.Physics;
        var step = typeof(PhysicsWorld).GetMethod("Step", BindingFlags.Instance | BindingFlags.NonPublic)!
            .CreateDelegate<Action<float>>(physics);
        var fixedUpdates = typeof(World).GetMethod("FixedUpdateAll", BindingFlags.Instance | BindingFlags.NonPublic)!
            .CreateDelegate<Action>(engine.World);

        var movement = PlayerMovement.instance!;
        engine.Input.Stick = new Vector2(0.3f, 1f);
        // Walk a circle so the body keeps meeting new neighbours in the broad phase.
        void Frame()
        {
            movement.mouseY += 0.4f;
            engine.Step(1f / 60f);
        }
        for (var i = 0; i < 600; i++) Frame();

        // The step alone: the movement's per-step call, then the physics step and its reports.
        void Step()
        {
            movement.mouseY += 0.4f;
            fixedUpdates();
            step(0.02f);
        }
        // The machine is shared: the best of a few medians is the figure, the spread is shown.
        var rounds = Enumerable.Range(0, 5).Select(_ => Bench.MedianMs(Step, samples: 1001, warmup: 200)).Order().ToArray();
        var stepMs = rounds[0];
        // The library's own step, without the engine's hand-over and reports around it.
        var jworld = (Jitter2.World)typeof(PhysicsWorld).GetField("_world", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(physics)!;
        var libMs = Enumerable.Range(0, 5).Select(_ => Bench.MedianMs(() => jworld.Step(0.02f, false), samples: 1001, warmup: 200)).Min();
        Console.WriteLine($"  {colliders,3} static colliders: step {stepMs * 1000:F1} µs (medians up to {rounds[^1] * 1000:F1}), " +
                          $"of it the library's step {libMs * 1000:F1} µs");
        var bodies = (int)typeof(PhysicsWorld).GetProperty("BodyCount", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(physics)!;
        if (!full) return;
        // Where the library's step goes, averaged over steps (its own stage clock, milliseconds).
        var stages = new double[(int)Jitter2.World.Timings.Last];
        const int Sampled = 2000;
        for (var i = 0; i < Sampled; i++)
        {
            Step();
            for (var k = 0; k < stages.Length; k++) stages[k] += jworld.DebugTimings[k];
        }
        Console.WriteLine("  library stages (µs): " + string.Join(", ", Enumerable.Range(0, stages.Length)
            .Select(k => $"{(Jitter2.World.Timings)k} {stages[k] * 1000 / Sampled:F1}")));
        Console.WriteLine($"  library bodies awake: {jworld.RigidBodies.Active.Length} of {jworld.RigidBodies.Count}");
        Bench.Report($"physics step, player and {colliders} static colliders ({bodies} bodies)",
            $"{stepMs * 1000:F1} µs", "≤ 100 µs", stepMs <= 0.1);

        var cam = movement.cam!;
        const int Rays = 200;
        void Rays200()
        {
            for (var i = 0; i < Rays; i++)
                Nightgift.Engine.Physics.Physics.Raycast(cam.position, cam.forward, out _, 6.5f);
        }
        var rayUs = Bench.MedianMs(Rays200, samples: 501, warmup: 50) * 1000 / Rays;
        Bench.Report("view ray, 6.5 long, from the camera", $"{rayUs:F2} µs", "≤ 5 µs", rayUs <= 5);

        var stepBytes = Bench.AllocatedPerCall(Step, runs: 5000);
        Bench.Report("allocation per physics step, steady", $"{stepBytes:F1} B", "0 B", stepBytes == 0);
        var frameBytes = Bench.AllocatedPerCall(Frame, runs: 3000);
        Bench.Report("allocation per frame (walk, look, footsteps, ray), steady", $"{frameBytes:F1} B", "0 B", frameBytes == 0);

        // To and fro against the post north of the start: contacts begin and end again and again.
        movement.rb!.transform.position = Vector3.Zero;
        movement.mouseY = 0f;
        var frame = 0;
        void Bump()
        {
            engine.Input.Stick = new Vector2(0f, (frame++ / 100) % 2 == 0 ? 1f : -1f);
            engine.Step(1f / 60f);
        }
        for (var i = 0; i < 400; i++) Bump();
        var bumpBytes = Bench.AllocatedPerCall(Bump, runs: 2000);
        Bench.Report("allocation per frame walking into a post and back, steady", $"{bumpBytes:F1} B", "0 B", bumpBytes == 0);
    }

    private static void BuildRoom(GameEngine engine, int colliders)
    {
        var world = engine.World;
        var rig = engine.Resources.Load<Template>("Prefabs/PlayerRig")!.Instantiate();
        rig.transform.position = new Vector3(0, 0, 0);

        var floor = new GameObject("Floor");
        floor.transform.localPosition = new Vector3(0, -0.5f, 0);
        floor.transform.localScale = new Vector3(80, 1, 80);
        floor.AddComponent<BoxCollider>();
        world.AddRoot(floor);

        // 299 posts and crates on a grid round the start, 1.6 m apart, leaving an aisle to walk in.
        var n = 1;
        for (var gx = -12; gx <= 12 && n < colliders; gx++)
        for (var gz = -12; gz <= 12 && n < colliders; gz++)
        {
            if (Math.Abs(gx) <= 1 && Math.Abs(gz) <= 1) continue;
            var o = new GameObject("Post" + n);
            o.transform.localPosition = new Vector3(gx * 1.6f, 0.6f, gz * 1.6f);
            o.transform.localScale = (gx + gz) % 2 == 0 ? new Vector3(0.4f, 1.2f, 0.4f) : new Vector3(0.8f, 0.6f, 0.8f);
            if ((gx * 7 + gz) % 3 == 0) o.AddComponent<SphereCollider>();
            else o.AddComponent<BoxCollider>();
            world.AddRoot(o);
            n++;
        }
    }
}
