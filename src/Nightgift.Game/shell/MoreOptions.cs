using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Input;
using Nightgift.Engine.Text;
using Nightgift.Engine.UI;

namespace Nightgift.Game.Shell;

/// <summary>
/// The options a desktop player looks for beside the story's own: invert Y, field of view, music,
/// effects and voice under the master volume, text size and typing speed, the window or full screen,
/// vsync and the keys. Each is stored and applied the moment it changes. To bind a key, its button
/// listens for the next key pressed; Escape stops listening.
/// </summary>
public class MoreOptions : Behaviour
{
    public Slider? fieldOfView, music, effects, voice, textSize, typingSpeed;
    public Label? invertLabel, displayLabel, vsyncLabel;
    /// <summary>The captions of the key buttons, in the order of <see cref="Binding"/>.</summary>
    public List<Label> keyLabels = new();
    /// <summary>The interface texts naming the actions, in the order of <see cref="Binding"/>.</summary>
    public string[] actionKeys = { "action.forward", "action.back", "action.left", "action.right", "action.use", "action.goon", "action.sprint", "action.pause" };

    private GameSettings? _settings;

    /// <summary>The action waiting for its key, or −1.</summary>
    public int listening = -1;

    protected override void Awake() => _settings = GameSettings.Of(engine);

    protected override void OnEnable()
    {
        _settings!.Changed += OnSettingChanged;
        Refresh();
    }

    protected override void OnDisable()
    {
        _settings!.Changed -= OnSettingChanged;
        listening = -1;
    }

    // A language chosen meanwhile renames the keys' buttons too.
    private void OnSettingChanged(string key) => Refresh();

    public void Open() => gameObject.SetActive(true);

    /// <summary>Back to the options; while a key is awaited, Escape stops the wait instead.</summary>
    public void Close()
    {
        if (listening >= 0) { listening = -1; Refresh(); return; }
        gameObject.SetActive(false);
    }

    protected override void Update()
    {
        engine.Input.FreeCursor();
        if (listening < 0) return;
        var k = engine.Input.PhysicalKeyDown;
        if (k == Key.None || !SettingKeys.Bindable(k) || k == Key.Escape && (Binding)listening != Binding.Pause) return;
        var action = (Binding)listening;
        listening = -1;
        _settings!.Bind(action, k);
        Refresh();
    }

    public void Rebind(int action)
    {
        if (action < 0 || action >= keyLabels.Count) return;
        listening = action;
        Refresh();
    }

    public void ResetKeys() => _settings!.ResetBindings();

    public void ToggleInvertY() => _settings!.InvertY = !_settings.InvertY;
    public void ToggleDisplay() => _settings!.DisplayMode = _settings.DisplayMode == SettingKeys.DisplayWindow ? SettingKeys.DisplayBorderless : SettingKeys.DisplayWindow;
    public void ToggleVSync() => _settings!.VSync = !_settings.VSync;

    public void ChangeFieldOfView() => _settings!.FieldOfView = Lerp(SettingKeys.FieldOfViewMin, SettingKeys.FieldOfViewMax, fieldOfView!.value);
    public void ChangeMusic() => _settings!.MusicVolume = music!.value;
    public void ChangeEffects() => _settings!.EffectsVolume = effects!.value;
    public void ChangeVoice() => _settings!.VoiceVolume = voice!.value;
    public void ChangeTextSize() => _settings!.TextSize = Lerp(SettingKeys.TextSizeMin, SettingKeys.TextSizeMax, textSize!.value);
    public void ChangeTypingSpeed() => _settings!.TypingSpeed = Lerp(SettingKeys.TypingSpeedMin, SettingKeys.TypingSpeedMax, typingSpeed!.value);

    private void Refresh()
    {
        var s = _settings!;
        fieldOfView?.SetValueWithoutNotify(Unlerp(SettingKeys.FieldOfViewMin, SettingKeys.FieldOfViewMax, s.FieldOfView));
        music?.SetValueWithoutNotify(s.MusicVolume);
        effects?.SetValueWithoutNotify(s.EffectsVolume);
        voice?.SetValueWithoutNotify(s.VoiceVolume);
        textSize?.SetValueWithoutNotify(Unlerp(SettingKeys.TextSizeMin, SettingKeys.TextSizeMax, s.TextSize));
        typingSpeed?.SetValueWithoutNotify(Unlerp(SettingKeys.TypingSpeedMin, SettingKeys.TypingSpeedMax, s.TypingSpeed));
        if (invertLabel != null) invertLabel.key = s.InvertY ? "more.invert.on" : "more.invert.off";
        if (vsyncLabel != null) vsyncLabel.key = s.VSync ? "more.vsync.on" : "more.vsync.off";
        if (displayLabel != null) displayLabel.key = s.DisplayMode == SettingKeys.DisplayBorderless ? "more.fullscreen" : "more.window";
        var texts = engine.Texts;
        for (var i = 0; i < keyLabels.Count && i < actionKeys.Length; i++)
        {
            var key = i == listening ? texts.Get("more.listening") : SettingKeys.KeyName(s.KeyFor((Binding)i));
            keyLabels[i].text = texts.Format("more.key", texts.Get(actionKeys[i]), key);
            keyLabels[i].localised = true;
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
    private static float Unlerp(float a, float b, float v) => b > a ? Math.Clamp((v - a) / (b - a), 0f, 1f) : 0f;
}
