namespace Nightgift.Game.Shell;

/// <summary>The settings store's keys and their defaults, written once for every behaviour that reads them.</summary>
public static class SettingKeys
{
    public const string Language = "language";
    public const int LanguageDefault = 0;

    /// <summary>Look sensitivity, 0..100.</summary>
    public const string Sensitivity = "mouse";
    public const float SensitivityDefault = 70f;

    /// <summary>Brightness lift of the screen filter, 0..0.1.</summary>
    public const string Brightness = "brightness";
    public const float BrightnessDefault = 0f;

    /// <summary>The filter number, 0..3 (no visible effect of its own).</summary>
    public const string Filter = "filter";
    public const int FilterDefault = 0;

    /// <summary>How the player looks around: <see cref="LookMouse"/> (the desktop default) or <see cref="LookDrag"/>.</summary>
    public const string Look = "look";
    public const int LookMouse = 0;
    public const int LookDrag = 1;
    public const int LookDefault = LookMouse;

    /// <summary>Master volume, 0..1, applied by the audio host.</summary>
    public const string Volume = "volume";
    public const float VolumeDefault = 1f;

    public const string FirstOpenDate = "FIRST_OPEN_DATE_KEY";
}
