using Nightgift.Engine.Core;
using Nightgift.Engine.Input;
using Nightgift.Engine.Platform;
using Nightgift.Engine.Settings;
using Nightgift.Game.Dialogue;

namespace Nightgift.Game.Shell;

/// <summary>
/// The player's settings, one object per running game over its settings store. Every value is read
/// and written here: a stored value that is not one the options allow reads as the nearest allowed
/// value (or the default), and a write is held to the same range, so nothing downstream ever sees a
/// raw stored value. Each write raises <see cref="Changed"/> with the key, and whoever shows or
/// applies a setting listens instead of being told by whoever changed it.
/// </summary>
public sealed class GameSettings
{
    private readonly GameEngine _engine;
    private int? _warnedLanguage;

    private GameSettings(GameEngine engine) => _engine = engine;

    /// <summary>The settings of this engine's game.</summary>
    public static GameSettings Of(GameEngine engine) => engine.Own(static e => new GameSettings(e));

    /// <summary>The settings of the game being stepped.</summary>
    public static GameSettings Current => Of(GameEngine.Current);

    /// <summary>A setting was written: its key (one of <see cref="SettingKeys"/>).</summary>
    public event Action<string>? Changed;

    private SettingsStore Store => _engine.Settings;

    // ---- what the original options hold ----

    /// <summary>
    /// The stored language. A value outside the table (a damaged or hand-edited file) reads as English,
    /// with one warning per value, and stays as it is in the store until the player picks one.
    /// </summary>
    public Language Language
    {
        get
        {
            var v = Store.GetInt(SettingKeys.Language, SettingKeys.LanguageDefault);
            if (v >= 0 && v < Languages.Count) return (Language)v;
            if (_warnedLanguage != v)
            {
                _warnedLanguage = v;
                _engine.Log.Warning($"The stored language {v} is not one of the game's {Languages.Count} languages; showing English.");
            }
            return (Language)SettingKeys.LanguageDefault;
        }
        set => SetInt(SettingKeys.Language, Math.Clamp((int)value, 0, Languages.Count - 1));
    }

    /// <summary>True when the stored language reads as what is stored (it is one of the table's).</summary>
    public bool StoredLanguageIsValid
    {
        get
        {
            var v = Store.GetInt(SettingKeys.Language, SettingKeys.LanguageDefault);
            return v >= 0 && v < Languages.Count;
        }
    }

    /// <summary>Look sensitivity, 0..100.</summary>
    public float Sensitivity { get => Get(SensitivityRange); set => Set(SensitivityRange, value); }

    /// <summary>Brightness lift of the screen filter, 0..0.1.</summary>
    public float Brightness { get => Get(BrightnessRange); set => Set(BrightnessRange, value); }

    /// <summary>The filter number, 0..3 (no visible effect of its own).</summary>
    public int Filter
    {
        get => Math.Clamp(Store.GetInt(SettingKeys.Filter, SettingKeys.FilterDefault), 0, SettingKeys.FilterCount - 1);
        set => SetInt(SettingKeys.Filter, ((value % SettingKeys.FilterCount) + SettingKeys.FilterCount) % SettingKeys.FilterCount);
    }

    /// <summary><see cref="SettingKeys.LookMouse"/> or <see cref="SettingKeys.LookDrag"/>; anything else stored reads as the default.</summary>
    public int Look
    {
        get
        {
            var v = Store.GetInt(SettingKeys.Look, SettingKeys.LookDefault);
            return v is SettingKeys.LookMouse or SettingKeys.LookDrag ? v : SettingKeys.LookDefault;
        }
        set => SetInt(SettingKeys.Look, value is SettingKeys.LookMouse or SettingKeys.LookDrag ? value : SettingKeys.LookDefault);
    }

    public bool MouseLook => Look == SettingKeys.LookMouse;

    /// <summary><see cref="SettingKeys.AntialiasingOff"/> or <see cref="SettingKeys.AntialiasingMsaa4"/>; anything else reads as the default.</summary>
    public int Antialiasing
    {
        get => Store.GetInt(SettingKeys.Antialiasing, SettingKeys.AntialiasingDefault) is var v && v is SettingKeys.AntialiasingOff or SettingKeys.AntialiasingMsaa4 ? v : SettingKeys.AntialiasingDefault;
        set => SetInt(SettingKeys.Antialiasing, value is SettingKeys.AntialiasingOff or SettingKeys.AntialiasingMsaa4 ? value : SettingKeys.AntialiasingDefault);
    }

    /// <summary>Master volume, 0..1.</summary>
    public float Volume { get => Get(VolumeRange); set => Set(VolumeRange, value); }

    // ---- what a desktop player expects beside them ----

    /// <summary>Moving the mouse up looks down.</summary>
    public bool InvertY { get => GetBool(SettingKeys.InvertY, false); set => SetInt(SettingKeys.InvertY, value ? 1 : 0); }

    /// <summary>The player camera's vertical field of view, degrees.</summary>
    public float FieldOfView { get => Get(FieldOfViewRange); set => Set(FieldOfViewRange, value); }

    /// <summary>Music, effects and voice, each 0..1 under the master volume.</summary>
    public float MusicVolume { get => Get(MusicRange); set => Set(MusicRange, value); }
    public float EffectsVolume { get => Get(EffectsRange); set => Set(EffectsRange, value); }
    public float VoiceVolume { get => Get(VoiceRange); set => Set(VoiceRange, value); }

    /// <summary>The dialogue box's text, as a factor of its language's size.</summary>
    public float TextSize { get => Get(TextSizeRange); set => Set(TextSizeRange, value); }

    /// <summary>How fast lines type out, as a factor of the dialogue box's own pace (1).</summary>
    public float TypingSpeed { get => Get(TypingSpeedRange); set => Set(TypingSpeedRange, value); }

    /// <summary><see cref="SettingKeys.DisplayWindow"/> or <see cref="SettingKeys.DisplayBorderless"/>.</summary>
    public int DisplayMode
    {
        get => Store.GetInt(SettingKeys.Display, SettingKeys.DisplayWindow) == SettingKeys.DisplayBorderless ? SettingKeys.DisplayBorderless : SettingKeys.DisplayWindow;
        set => SetInt(SettingKeys.Display, value == SettingKeys.DisplayBorderless ? SettingKeys.DisplayBorderless : SettingKeys.DisplayWindow);
    }

    public bool VSync { get => GetBool(SettingKeys.VSync, true); set => SetInt(SettingKeys.VSync, value ? 1 : 0); }

    /// <summary>The window as it was left (screen pixels), or null when none was kept or what was kept is not a window.</summary>
    public (int X, int Y, int Width, int Height)? Window
    {
        get
        {
            if (!Store.HasKey(SettingKeys.WindowWidth) || !Store.HasKey(SettingKeys.WindowHeight)) return null;
            var w = Store.GetInt(SettingKeys.WindowWidth, 0);
            var h = Store.GetInt(SettingKeys.WindowHeight, 0);
            if (w is < 100 or > 100_000 || h is < 100 or > 100_000) return null;
            return (Store.GetInt(SettingKeys.WindowX, 0), Store.GetInt(SettingKeys.WindowY, 0), w, h);
        }
        set
        {
            if (value is not { } r) return;
            Store.SetInt(SettingKeys.WindowX, r.X);
            Store.SetInt(SettingKeys.WindowY, r.Y);
            Store.SetInt(SettingKeys.WindowWidth, r.Width);
            SetInt(SettingKeys.WindowHeight, r.Height);
        }
    }

    /// <summary>The key bound to an action; a stored key that is not one the game knows reads as the default.</summary>
    public Key KeyFor(Binding action)
    {
        var (name, fallback) = SettingKeys.BindingOf(action);
        var v = Store.GetInt(name, (int)fallback);
        return v > 0 && Enum.IsDefined((Key)v) && SettingKeys.Bindable((Key)v) ? (Key)v : fallback;
    }

    /// <summary>
    /// Binds a key to an action; a key the game keeps for itself (the digits, F-keys, Return, the arrows)
    /// leaves the binding as it was. An action that had the key takes this one's old key, so no key
    /// does two things and none is lost.
    /// </summary>
    public void Bind(Binding action, Key key)
    {
        if (!SettingKeys.Bindable(key)) return;
        var old = KeyFor(action);
        if (old == key) return;
        foreach (var other in Enum.GetValues<Binding>())
            if (other != action && KeyFor(other) == key) Store.SetInt(SettingKeys.BindingOf(other).Key, (int)old);
        SetInt(SettingKeys.BindingOf(action).Key, (int)key);
    }

    /// <summary>All bindings back to the game's own keys.</summary>
    public void ResetBindings()
    {
        foreach (var b in Enum.GetValues<Binding>()) Store.DeleteKey(SettingKeys.BindingOf(b).Key);
        Raise(SettingKeys.BindingOf(Binding.Use).Key);
    }

    /// <summary>
    /// What each physical key stands for under the bindings, for the engine's input: a bound key stands
    /// for its action's own key, and an action's own key that was bound away does nothing (Escape
    /// stays: menus and cards back out by it).
    /// </summary>
    public Dictionary<Key, Key> KeyMap()
    {
        var map = new Dictionary<Key, Key>();
        foreach (var b in Enum.GetValues<Binding>())
        {
            var own = SettingKeys.BindingOf(b).Default;
            var bound = KeyFor(b);
            if (bound != own) map[bound] = own;
        }
        foreach (var b in Enum.GetValues<Binding>())
        {
            var own = SettingKeys.BindingOf(b).Default;
            if (KeyFor(b) != own && own != Key.Escape && !map.ContainsKey(own)) map[own] = Key.None;
        }
        return map;
    }

    // ---- steps the keys take ----

    /// <summary>Brightness moved by a step of the 3 and 4 keys, landing on whole hundredths.</summary>
    public void StepBrightness(float delta) => Brightness = MathF.Round((Brightness + delta) * 100f) / 100f;

    public void StepSensitivity(float delta) => Sensitivity += delta;

    public void NextFilter() => Filter += 1;

    // ---- plumbing ----

    private readonly record struct Range(string Key, float Default, float Min, float Max);

    private static readonly Range SensitivityRange = new(SettingKeys.Sensitivity, SettingKeys.SensitivityDefault, SettingKeys.SensitivityMin, SettingKeys.SensitivityMax);
    private static readonly Range BrightnessRange = new(SettingKeys.Brightness, SettingKeys.BrightnessDefault, SettingKeys.BrightnessMin, SettingKeys.BrightnessMax);
    private static readonly Range VolumeRange = new(SettingKeys.Volume, SettingKeys.VolumeDefault, 0f, 1f);
    private static readonly Range FieldOfViewRange = new(SettingKeys.FieldOfView, SettingKeys.FieldOfViewDefault, SettingKeys.FieldOfViewMin, SettingKeys.FieldOfViewMax);
    private static readonly Range MusicRange = new(SettingKeys.MusicVolume, 1f, 0f, 1f);
    private static readonly Range EffectsRange = new(SettingKeys.EffectsVolume, 1f, 0f, 1f);
    private static readonly Range VoiceRange = new(SettingKeys.VoiceVolume, 1f, 0f, 1f);
    private static readonly Range TextSizeRange = new(SettingKeys.TextSize, 1f, SettingKeys.TextSizeMin, SettingKeys.TextSizeMax);
    private static readonly Range TypingSpeedRange = new(SettingKeys.TypingSpeed, 1f, SettingKeys.TypingSpeedMin, SettingKeys.TypingSpeedMax);

    private float Get(in Range r) => Sane(Store.GetFloat(r.Key, r.Default), r);

    private void Set(in Range r, float v)
    {
        Store.SetFloat(r.Key, Sane(v, r));
        Raise(r.Key);
    }

    private bool GetBool(string key, bool fallback) => Store.GetInt(key, fallback ? 1 : 0) switch { 0 => false, 1 => true, _ => fallback };

    private void SetInt(string key, int v)
    {
        Store.SetInt(key, v);
        Raise(key);
    }

    private void Raise(string key)
    {
        var handlers = Changed;
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            // One listener that fails does not keep the others from hearing of the change.
            try { ((Action<string>)h)(key); }
            catch (Exception e) { _engine.Log.Error($"A listener to the setting '{key}' failed: {e.GetType().Name}: {e.Message}"); }
        }
    }

    private static float Sane(float v, in Range r) => float.IsFinite(v) ? Math.Clamp(v, r.Min, r.Max) : r.Default;
}
