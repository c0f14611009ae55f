using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Nightgift.Engine.Core;
using Nightgift.Game.Shell;
using Color = Raylib_cs.Color;

namespace Nightgift.Desktop;

/// <summary>The real window: draws the scene and the UI, plays audio, feeds keyboard and mouse.</summary>
internal static unsafe class WindowHost
{
    public static int Run(GameEngine engine, CommandLine cl, HostLoop loop, FrameStats? stats)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("Nightgift: there is no display to open a window on (DISPLAY is not set); use --headless to run without one.");
            return 2;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        DriverHeap.KeepFrameMemory();
        // The window is single sampled: the camera's image takes the samples (see MultisampleImage).
        var flags = ConfigFlags.ResizableWindow;
        if (cl.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(1280, 720, "Nightgift");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Nightgift: the window could not be opened on this display; use --headless to run without one.");
            return 2;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(640, 360);
        Raylib.SetTargetFPS(cl.VSync ? 0 : 0);

        Raylib.InitAudioDevice();
        var audioReady = Raylib.IsAudioDeviceReady();
        if (audioReady) engine.Audio.Backend = new RaylibAudio();
        else engine.Log.Info("No audio device: the game plays in silence.");
        // The window plays what it hears; keeping a list of it would only grow with every footstep.
        engine.Audio.Recording = false;
        engine.System.OpenLinksForReal = true;

        var scene = new RaylibScene();
        var text = new ShapedTextDrawer();
        var ui = new RaylibUI(text);
        var effects = new RaylibImageEffects();
        Action<Exception> effectFailed = e => engine.Log.Error("image effect failed: " + e.Message);
        var vignette = MakeVignette();
        var shots = new Queue<(double, string)>(cl.Screenshots.OrderBy(s => s.Time));
        var lineShots = new LineShotQueue(cl.LineScreenshots);
        var minimised = false;

        engine.ScreenWidth = Raylib.GetScreenWidth();
        engine.ScreenHeight = Raylib.GetScreenHeight();
        loop.Start();
        // The player's own pointer stays out while a script or the story player owns it; the keyboard still works.
        var pointer = cl.InputFile == null && loop.Player == null;
        while (!loop.Done() && !Raylib.WindowShouldClose())
        {
            var frameStart = Stopwatch.GetTimestamp();
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullScreen();
            var isMin = Raylib.IsWindowMinimized();
            if (isMin != minimised) { minimised = isMin; engine.ApplicationPause(isMin); }

            engine.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
            engine.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
            FeedInput(engine, pointer);
            // The frame about to run lasts what the last one took: the story player turns the view by it.
            var frame = Raylib.GetFrameTime();
            loop.BeforeStep(Math.Min(frame, Nightgift.Engine.Core.TimeState.MaxFrame));

            var engineStart = Stopwatch.GetTimestamp();
            engine.Step(frame);
            var engineMs = FrameStats.Ticks(engineStart);
            ApplyCursorCapture(engine);

            Raylib.BeginDrawing();
            var cam = engine.Render.MainCamera;
            var floor = cl.Floor || (cl.BesideFloor && engine.Time.frameCount % 2 == 1);
            var vignetteDrawn = false;
            if (cam != null)
            {
                // Image effects run after the camera renders, also while the game is paused. The floor
                // takes the same images and passes, each through the default shader.
                effects.Samples = SettingKeys.ReadAntialiasing() == SettingKeys.AntialiasingMsaa4 ? 4 : 1;
                var withEffects = effects.Begin(cam, engine.ScreenWidth, engine.ScreenHeight);
                vignetteDrawn = withEffects && effects.DrawsVignette;
                if (floor) scene.DrawFloor(engine, cam, engine.ScreenWidth, engine.ScreenHeight);
                else scene.Draw(engine, cam, engine.ScreenWidth, engine.ScreenHeight);
                if (withEffects) effects.End(effectFailed, plain: floor);
            }
            else Raylib.ClearBackground(Color.Black);
            var v = engine.Render.Settings.vignette;
            if (cam != null && v > 0 && !floor && !vignetteDrawn)
                Raylib.DrawTexturePro(vignette, new Rectangle(0, 0, vignette.Width, vignette.Height),
                    new Rectangle(0, 0, engine.ScreenWidth, engine.ScreenHeight), Vector2.Zero, 0, new Color(255, 255, 255, (int)(Math.Clamp(v, 0, 1) * 255)));
            if (!floor) ui.Draw(engine, engine.ScreenWidth, engine.ScreenHeight);
            while (shots.Count > 0 && engine.Time.time >= shots.Peek().Item1) Screenshot(engine, shots.Dequeue().Item2);
            if (loop.Shots?.TakeDue() is { } due) Screenshot(engine, due);
            if (lineShots.Count > 0 && lineShots.Due(engine) is { } lineFile) Screenshot(engine, lineFile);
            Raylib.EndDrawing();
            stats?.Record(FrameStats.Ticks(frameStart), engineMs, engine.Time.unscaledTime, floor, scene.Draws, scene.Triangles);
        }
        // GPU resources go before the window that owns their context.
        Raylib.UnloadTexture(vignette);
        ui.Dispose();
        effects.Dispose();
        text.Dispose();
        scene.Dispose();
        if (audioReady) Raylib.CloseAudioDevice();
        Raylib.CloseWindow();
        return loop.Code;
    }

    /// <summary>Saves the frame drawn so far as a PNG; a file that cannot be written is a warning.</summary>
    private static void Screenshot(GameEngine engine, string file)
    {
        Rlgl.DrawRenderBatchActive(); // what was drawn so far is still batched
        var img = Raylib.LoadImageFromScreen();
        bool saved;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(file));
            if (dir != null) Directory.CreateDirectory(dir);
            saved = Raylib.ExportImage(img, file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { saved = false; }
        Raylib.UnloadImage(img);
        if (saved) engine.Log.Info("Screenshot saved to " + file);
        else engine.Log.Warning("Screenshot could not be saved to " + file);
    }

    private static void FeedInput(GameEngine engine, bool pointer)
    {
        var input = engine.Input;
        foreach (var (key, rk) in KeyMap.All)
        {
            if (Raylib.IsKeyPressed(rk)) input.KeyEvent(key, true);
            if (Raylib.IsKeyReleased(rk)) input.KeyEvent(key, false);
        }
        if (pointer)
        {
            if (_captured)
            {
                // A captured cursor has no place on screen, only motion (raylib's y grows downward).
                var d = Raylib.GetMouseDelta();
                if (_skipDelta) _skipDelta = false;
                else if (d != Vector2.Zero) input.MotionEvent(new Vector2(d.X, -d.Y));
                input.RawPointerPosition = new Vector2(engine.ScreenWidth / 2f, engine.ScreenHeight / 2f);
            }
            else
            {
                var m = Raylib.GetMousePosition();
                input.RawPointerPosition = new Vector2(m.X, engine.ScreenHeight - m.Y);
            }
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.PointerEvent(true);
            if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.PointerEvent(false);
        }
        if (Raylib.IsGamepadAvailable(0))
        {
            var x = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            var y = -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
            input.Stick = new Vector2(MathF.Abs(x) > 0.15f ? x : 0, MathF.Abs(y) > 0.15f ? y : 0);
        }
    }

    private static bool _captured, _skipDelta;

    /// <summary>Hides and holds the cursor while the game asks for it, and gives it back when it stops asking.</summary>
    private static void ApplyCursorCapture(GameEngine engine)
    {
        var wanted = engine.Input.CursorCaptureWanted;
        if (wanted == _captured) return;
        _captured = wanted;
        if (wanted) Raylib.DisableCursor();
        else Raylib.EnableCursor();
        // The jump to or from the held position is not the player's motion.
        _skipDelta = true;
    }

    /// <summary>F11: a borderless window the size of the desktop, and back to the window it was.</summary>
    private static void ToggleFullScreen()
    {
        Raylib.ToggleBorderlessWindowed();
        _skipDelta = true;
    }

    /// <summary>A soft darkening towards the corners, drawn over the scene.</summary>
    private static Texture2D MakeVignette()
    {
        var img = Raylib.GenImageGradientRadial(256, 144, 0.35f, new Color(0, 0, 0, 0), new Color(0, 0, 0, 255));
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }
}
