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
        var settings = GameSettings.Of(engine);
        // The window is single sampled: the camera's image takes the samples (see MultisampleImage).
        var flags = ConfigFlags.ResizableWindow;
        var vsync = cl.VSync && settings.VSync;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(WindowPlacement.DefaultWidth, WindowPlacement.DefaultHeight, "Nightgift");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Nightgift: the window could not be opened on this display; use --headless to run without one.");
            return 2;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        SetIcon();
        Place(settings);
        var borderless = false;
        if (settings.DisplayMode == SettingKeys.DisplayBorderless) borderless = SetBorderless(true, borderless, settings);
        Raylib.SetTargetFPS(0);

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
        var focused = true;
        var held = new bool[KeyMap.All.Length];
        while (!loop.Done() && !Raylib.WindowShouldClose())
        {
            var frameStart = Stopwatch.GetTimestamp();
            var isMin = Raylib.IsWindowMinimized();
            if (isMin != minimised)
            {
                minimised = isMin;
                engine.ApplicationPause(isMin);
                // The system let go of the cursor while the window was away: hold it again if the game wants it.
                if (!isMin) ForgetCapture();
            }
            // A run driven by a script or the story player goes on whatever window has the keyboard.
            var isFocused = Raylib.IsWindowFocused() || !pointer;
            if (isFocused != focused)
            {
                focused = isFocused;
                engine.Input.FocusEvent(isFocused);
                if (isFocused) ForgetCapture();
            }
            if (settings.DisplayMode == SettingKeys.DisplayBorderless != borderless) borderless = SetBorderless(!borderless, borderless, settings);
            if (cl.VSync && settings.VSync != vsync)
            {
                vsync = settings.VSync;
                if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
                else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }

            engine.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
            engine.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
            FeedInput(engine, pointer, held);
            // The frame about to run lasts what the last one took: the story player turns the view by it.
            var frame = cl.FrameStep ?? Raylib.GetFrameTime();
            loop.BeforeStep(Math.Min(frame, Nightgift.Engine.Core.TimeState.MaxFrame));

            var engineStart = Stopwatch.GetTimestamp();
            engine.Step(frame);
            var engineMs = FrameStats.Ticks(engineStart);
            ApplyCursorCapture(engine);
            // F11 as the frame saw it, so a scripted press works as the keyboard's does.
            loop.AfterStep();

            Raylib.BeginDrawing();
            var cam = engine.Render.MainCamera;
            var floor = cl.Floor || (cl.BesideFloor && engine.Time.frameCount % 2 == 1);
            var vignetteDrawn = false;
            if (cam != null)
            {
                // Image effects run after the camera renders, also while the game is paused. The floor
                // takes the same images and passes, each through the default shader.
                effects.Samples = settings.Antialiasing == SettingKeys.AntialiasingMsaa4 ? 4 : 1;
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
            if (loop.TakeDueShot() is { } due) Screenshot(engine, due);
            if (lineShots.Count > 0 && lineShots.Due(engine) is { } lineFile) Screenshot(engine, lineFile);
            Raylib.EndDrawing();
            stats?.Record(FrameStats.Ticks(frameStart), engineMs, engine.Time.unscaledTime, floor, scene.Draws, scene.Triangles);
        }
        if (!borderless) Remember(settings);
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

    private static void FeedInput(GameEngine engine, bool pointer, bool[] held)
    {
        var input = engine.Input;
        // Presses come from the window's queue: a tap shorter than a frame is in it though its key is up again.
        int pressed;
        while ((pressed = Raylib.GetKeyPressed()) != 0)
        {
            var i = KeyMap.IndexOf((KeyboardKey)pressed);
            if (i < 0) continue;
            input.KeyEvent(KeyMap.All[i].Key, true);
            held[i] = true;
        }
        for (var i = 0; i < held.Length; i++)
        {
            if (!held[i] || Raylib.IsKeyDown(KeyMap.All[i].Raylib)) continue;
            input.KeyEvent(KeyMap.All[i].Key, false);
            held[i] = false;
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
            input.Stick = Axis(GamepadAxis.LeftX, GamepadAxis.LeftY);
            input.LookStick = Axis(GamepadAxis.RightX, GamepadAxis.RightY);
            foreach (var (button, rb) in Pad)
            {
                if (Raylib.IsGamepadButtonPressed(0, rb)) input.PadEvent(button, true);
                else if (Raylib.IsGamepadButtonReleased(0, rb)) input.PadEvent(button, false);
            }
        }
    }

    /// <summary>A stick, y up, with a small dead zone so a resting stick neither walks nor turns.</summary>
    private static Vector2 Axis(GamepadAxis h, GamepadAxis v)
    {
        var x = Raylib.GetGamepadAxisMovement(0, h);
        var y = -Raylib.GetGamepadAxisMovement(0, v);
        return new Vector2(MathF.Abs(x) > 0.15f ? x : 0, MathF.Abs(y) > 0.15f ? y : 0);
    }

    private static readonly (Nightgift.Engine.Input.PadButton, GamepadButton)[] Pad =
    {
        (Nightgift.Engine.Input.PadButton.A, GamepadButton.RightFaceDown),
        (Nightgift.Engine.Input.PadButton.B, GamepadButton.RightFaceRight),
        (Nightgift.Engine.Input.PadButton.X, GamepadButton.RightFaceLeft),
        (Nightgift.Engine.Input.PadButton.Y, GamepadButton.RightFaceUp),
        (Nightgift.Engine.Input.PadButton.Start, GamepadButton.MiddleRight),
        (Nightgift.Engine.Input.PadButton.Back, GamepadButton.MiddleLeft),
        (Nightgift.Engine.Input.PadButton.Up, GamepadButton.LeftFaceUp),
        (Nightgift.Engine.Input.PadButton.Down, GamepadButton.LeftFaceDown),
        (Nightgift.Engine.Input.PadButton.Left, GamepadButton.LeftFaceLeft),
        (Nightgift.Engine.Input.PadButton.Right, GamepadButton.LeftFaceRight),
        (Nightgift.Engine.Input.PadButton.LeftShoulder, GamepadButton.LeftTrigger1),
        (Nightgift.Engine.Input.PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (Nightgift.Engine.Input.PadButton.LeftStick, GamepadButton.LeftThumb),
        (Nightgift.Engine.Input.PadButton.RightStick, GamepadButton.RightThumb),
    };

    /// <summary>The game's icon on the window and in the task bar; a build without it keeps the system's.</summary>
    private static void SetIcon()
    {
        var file = Path.Combine(AppContext.BaseDirectory, "Icon", "nightgift.png");
        if (!File.Exists(file)) return;
        var image = Raylib.LoadImage(file);
        if (image.Width > 0) Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>The first window fits the screen it opens on; a later one opens as the last was left.</summary>
    private static void Place(GameSettings settings)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var sw = Raylib.GetMonitorWidth(monitor);
        var sh = Raylib.GetMonitorHeight(monitor);
        Raylib.SetWindowMinSize(Math.Min(WindowPlacement.MinWidth, Math.Max(1, sw)), Math.Min(WindowPlacement.MinHeight, Math.Max(1, sh)));
        if (settings.Window is { } r)
        {
            var (x, y, w, h) = WindowPlacement.Restore(r.X, r.Y, r.Width, r.Height, sw, sh);
            Raylib.SetWindowSize(w, h);
            Raylib.SetWindowPosition(x, y);
            return;
        }
        var (fw, fh) = WindowPlacement.FirstSize(sw, sh);
        if (fw != Raylib.GetScreenWidth() || fh != Raylib.GetScreenHeight()) Raylib.SetWindowSize(fw, fh);
        var (cx, cy) = WindowPlacement.Centred(fw, fh, sw, sh);
        Raylib.SetWindowPosition(cx, cy);
    }

    /// <summary>The window's place and size, kept for the next start (not the full screen's).</summary>
    private static void Remember(GameSettings settings)
    {
        var p = Raylib.GetWindowPosition();
        settings.Window = ((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>Borderless full screen at the desktop's size, or back to the window it was; the window it was is kept.</summary>
    private static bool SetBorderless(bool on, bool now, GameSettings settings)
    {
        if (on == now) return now;
        if (on) Remember(settings);
        ToggleFullScreen();
        return on;
    }

    /// <summary>After the window was away the cursor is no longer held, whatever was asked last.</summary>
    private static void ForgetCapture()
    {
        _captured = false;
        Raylib.EnableCursor();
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

    /// <summary>A borderless window the size of the desktop, and back to the window it was.</summary>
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
