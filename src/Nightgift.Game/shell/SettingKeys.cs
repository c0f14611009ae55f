using Nightgift.Engine.Input;
using Nightgift.Game.Dialogue;

namespace Nightgift.Game.Shell;

/// <summary>
/// The settings store's keys and their defaults, as they stand in settings.json. Values are read and
/// written through <see cref="GameSettings"/>; the Read and Write helpers here are that object's,
/// for the game being stepped.
/// </summary>
public static class SettingKeys
{
    public const string Language = "language";
    public const int LanguageDefault = 0;

    /// <summary>Look sensitivity, 0..100.</summary>
    public const string Sensitivity = "mouse";
    public const float SensitivityDefault = 70f;
    public const float SensitivityMin = 0f, SensitivityMax = 100f;

    /// <summary>Brightness lift of the screen filter, 0..0.1.</summary>
    public const string Brightness = "brightness";
    public const float BrightnessDefault = 0f;
    public const float BrightnessMin = 0f, BrightnessMax = 0.1f;

    /// <summary>The filter number, 0..3 (no visible effect of its own).</summary>
    public const string Filter = "filter";
    public const int FilterDefault = 0;
    public const int FilterCount = 4;

    /// <summary>How the player looks around: <see cref="LookMouse"/> (the desktop default) or <see cref="LookDrag"/>.</summary>
    public const string Look = "look";
    public const int LookMouse = 0;
    public const int LookDrag = 1;
    public const int LookDefault = LookMouse;

    /// <summary>
    /// Smoothing of the 3D image's edges: <see cref="AntialiasingOff"/>, or four samples a pixel
    /// (<see cref="AntialiasingMsaa4"/>, the default). Read by the window each frame.
    /// </summary>
    public const string Antialiasing = "antialiasing";
    public const int AntialiasingOff = 0;
    public const int AntialiasingMsaa4 = 1;
    public const int AntialiasingDefault = AntialiasingMsaa4;

    /// <summary>Master volume, 0..1, applied by the audio host.</summary>
    public const string Volume = "volume";
    public const float VolumeDefault = 1f;

    public const string InvertY = "invertY";

    public const string FieldOfView = "fov";
    public const float FieldOfViewDefault = 65f;
    public const float FieldOfViewMin = 50f, FieldOfViewMax = 100f;

    /// <summary>Music, effects and voice volume, each 0..1 under the master.</summary>
    public const string MusicVolume = "musicVolume";
    public const string EffectsVolume = "effectsVolume";
    public const string VoiceVolume = "voiceVolume";

    public const string TextSize = "textSize";
    public const float TextSizeMin = 0.8f, TextSizeMax = 1.5f;

    public const string TypingSpeed = "typingSpeed";
    public const float TypingSpeedMin = 0.5f, TypingSpeedMax = 3f;

    /// <summary>The window: <see cref="DisplayWindow"/> or <see cref="DisplayBorderless"/> (full screen at the desktop's size).</summary>
    public const string Display = "display";
    public const int DisplayWindow = 0;
    public const int DisplayBorderless = 1;

    public const string VSync = "vsync";

    /// <summary>The last window's place and size, in screen pixels, kept by the window host.</summary>
    public const string WindowX = "windowX", WindowY = "windowY", WindowWidth = "windowWidth", WindowHeight = "windowHeight";

    public const string FirstOpenDate = "FIRST_OPEN_DATE_KEY";

    /// <summary>The stored key of a binding and the key it has until the player picks another.</summary>
    public static (string Key, Key Default) BindingOf(Binding action) => action switch
    {
        Binding.Forward => ("key.forward", Key.W),
        Binding.Back => ("key.back", Key.S),
        Binding.Left => ("key.left", Key.A),
        Binding.Right => ("key.right", Key.D),
        Binding.Use => ("key.use", Key.E),
        Binding.GoOn => ("key.goOn", Key.Space),
        Binding.Sprint => ("key.sprint", Key.LeftShift),
        Binding.Pause => ("key.pause", Key.Escape),
        _ => throw new ArgumentOutOfRangeException(nameof(action)),
    };

    /// <summary>
    /// Whether a key may be bound: not the digits (the options' own keys), not F-keys (the window's and
    /// the services'), not Return, Tab or the arrows (menus move by them), not K (the no-advertisement notice).
    /// </summary>
    public static bool Bindable(Key k) => k is (>= Key.A and <= Key.Z) and not Key.K or Key.Space or Key.Backspace
        or Key.LeftShift or Key.RightShift or Key.LeftControl or Key.RightControl or Key.LeftAlt or Key.RightAlt or Key.Escape;

    /// <summary>A key as the hint and the cues name it: "E", "Shift", "Space", "Esc".</summary>
    public static string KeyName(Key k) => k switch
    {
        Key.LeftShift or Key.RightShift => "Shift",
        Key.LeftControl or Key.RightControl => "Ctrl",
        Key.LeftAlt or Key.RightAlt => "Alt",
        Key.Escape => "Esc",
        Key.Return => "Enter",
        >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (k - Key.Alpha0))).ToString(),
        _ => k.ToString(),
    };

    private static GameSettings S => GameSettings.Current;

    public static float ReadSensitivity() => S.Sensitivity;
    public static float ReadBrightness() => S.Brightness;
    public static float ReadVolume() => S.Volume;
    public static int ReadFilter() => S.Filter;
    public static int ReadAntialiasing() => S.Antialiasing;
    public static void WriteAntialiasing(int v) => S.Antialiasing = v;
    public static int ReadLook() => S.Look;
    public static Language ReadLanguage() => S.Language;
    public static bool StoredLanguageIsValid() => S.StoredLanguageIsValid;

    public static void WriteSensitivity(float v) => S.Sensitivity = v;
    public static void WriteBrightness(float v) => S.Brightness = v;
    public static void WriteVolume(float v) => S.Volume = v;
    public static void WriteLook(int v) => S.Look = v;
    public static void WriteLanguage(Language language) => S.Language = language;
}
