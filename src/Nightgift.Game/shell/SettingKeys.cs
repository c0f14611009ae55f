using Nightgift.Engine.Core;
using Nightgift.Engine.Platform;
using Nightgift.Engine.Settings;
using Nightgift.Game.Dialogue;

namespace Nightgift.Game.Shell;

/// <summary>
/// The settings store's keys and their defaults, written once for every behaviour that reads them,
/// with the one way each is read: a stored value that is not a number, or outside what the options
/// allow, reads as the default or the nearest allowed value, so no behaviour ever sees it.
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

    public const string FirstOpenDate = "FIRST_OPEN_DATE_KEY";

    public static float ReadSensitivity() => ReadFloat(Sensitivity, SensitivityDefault, SensitivityMin, SensitivityMax);
    public static float ReadBrightness() => ReadFloat(Brightness, BrightnessDefault, BrightnessMin, BrightnessMax);
    public static float ReadVolume() => ReadFloat(Volume, VolumeDefault, 0f, 1f);
    public static int ReadAntialiasing() =>
        PlayerPrefs.GetInt(Antialiasing, AntialiasingDefault) is var v && v is AntialiasingOff or AntialiasingMsaa4 ? v : AntialiasingDefault;
    public static void WriteAntialiasing(int v) => PlayerPrefs.SetInt(Antialiasing, v is AntialiasingOff or AntialiasingMsaa4 ? v : AntialiasingDefault);
    public static int ReadFilter() => Math.Clamp(PlayerPrefs.GetInt(Filter, FilterDefault), 0, FilterCount - 1);

    /// <summary><see cref="LookMouse"/> or <see cref="LookDrag"/>; anything else stored reads as the default.</summary>
    public static int ReadLook()
    {
        var v = PlayerPrefs.GetInt(Look, LookDefault);
        return v is LookMouse or LookDrag ? v : LookDefault;
    }

    /// <summary>A value outside the range is stored as its nearest allowed value, a value that is not a number as the default.</summary>
    public static void WriteSensitivity(float v) => PlayerPrefs.SetFloat(Sensitivity, Sane(v, SensitivityDefault, SensitivityMin, SensitivityMax));
    public static void WriteBrightness(float v) => PlayerPrefs.SetFloat(Brightness, Sane(v, BrightnessDefault, BrightnessMin, BrightnessMax));
    public static void WriteVolume(float v) => PlayerPrefs.SetFloat(Volume, Sane(v, VolumeDefault, 0f, 1f));
    public static void WriteLook(int v) => PlayerPrefs.SetInt(Look, v is LookMouse or LookDrag ? v : LookDefault);

    private static GameEngine? _warnedEngine;
    private static int _warnedLanguage;

    /// <summary>
    /// The stored language. A value outside the table (a damaged or hand-edited settings file) reads
    /// as English, with one warning per value, and is left as it is in the store until the player picks one.
    /// </summary>
    public static Language ReadLanguage()
    {
        var v = PlayerPrefs.GetInt(Language, LanguageDefault);
        if (v >= 0 && v < Languages.Count) return (Language)v;
        var engine = GameEngine.Current;
        if (_warnedEngine != engine || _warnedLanguage != v)
        {
            _warnedEngine = engine;
            _warnedLanguage = v;
            Log.Warning($"The stored language {v} is not one of the game's {Languages.Count} languages; showing English.");
        }
        return (Language)LanguageDefault;
    }

    /// <summary>True when the stored language reads as what is stored (it is one of the table's).</summary>
    public static bool StoredLanguageIsValid()
    {
        var v = PlayerPrefs.GetInt(Language, LanguageDefault);
        return v >= 0 && v < Languages.Count;
    }

    public static void WriteLanguage(Language language) => PlayerPrefs.SetInt(Language, (int)language);

    private static float ReadFloat(string key, float fallback, float min, float max) => Sane(PlayerPrefs.GetFloat(key, fallback), fallback, min, max);

    private static float Sane(float v, float fallback, float min, float max) => float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;
}
