using Nightgift.Engine.Core;
using Nightgift.Engine.Events;
using Nightgift.Engine.Input;
using Nightgift.Engine.Platform;
using Nightgift.Engine.Rendering;
using Nightgift.Engine.Settings;
using Nightgift.Engine.Text;
using Nightgift.Engine.UI;
using Nightgift.Game.Dialogue;
using Nightgift.Game.Player;

namespace Nightgift.Game.Shell;

/// <summary>
/// The options panel: language, look sensitivity, brightness, the look scheme, the master volume and
/// the filter number, kept in the settings store. With <see cref="active"/> it is also a chapter's
/// pause menu, with the same controls.
/// </summary>
[Instance]
public class Options : Behaviour
{
    public static Options? instance => InstanceOf<Options>();
    public GameObject? optionsPanel;
    public bool active;
    public Dropdown? langDrop;
    public SceneEvent langChangedCallback = new();
    public Material? filter;
    public Slider? SliderSen;
    /// <summary>Brightness, its value the brightness over its greatest (0.1).</summary>
    public Slider? SliderBright;
    /// <summary>Master volume, 0..1.</summary>
    public Slider? SliderVolume;
    /// <summary>The caption of the look-scheme button; the button calls <see cref="ToggleLook"/>.</summary>
    public Label? lookLabel;
    public string lookMouseKey = "options.look.mouse";
    public string lookDragKey = "options.look.drag";
    /// <summary>Asks before Home and Exit; without it they act at once.</summary>
    public Confirm? confirm;
    public string homeQuestionKey = "confirm.home";
    public string exitQuestionKey = "confirm.exit";

    private GameSettings? _settings;

    protected override void Awake() => _settings = GameSettings.Of(engine);

    protected override void OnEnable() => _settings!.Changed += OnSettingChanged;
    protected override void OnDisable() => _settings!.Changed -= OnSettingChanged;

    protected override void Start()
    {
        var s = _settings!;
        // Setting the controls runs their changed events, as a player's choice would; a stored
        // language outside the table shows English and stays as it is until the player picks one.
        if (langDrop != null)
        {
            var language = (int)s.Language;
            if (s.StoredLanguageIsValid) langDrop.value = language;
            else langDrop.SetValueWithoutNotify(language);
        }
        if (SliderSen != null) SliderSen.value = s.Sensitivity * 0.01f;
        // The newer controls only mirror their settings.
        SliderBright?.SetValueWithoutNotify(s.Brightness / SettingKeys.BrightnessMax);
        SliderVolume?.SetValueWithoutNotify(s.Volume);
        RefreshLook();
    }

    /// <summary>Whatever changed a setting, the panel shows it.</summary>
    private void OnSettingChanged(string key)
    {
        var s = _settings!;
        switch (key)
        {
            case SettingKeys.Brightness:
                SliderBright?.SetValueWithoutNotify(s.Brightness / SettingKeys.BrightnessMax);
                UpdateBrightness();
                break;
            case SettingKeys.Volume: SliderVolume?.SetValueWithoutNotify(s.Volume); break;
            case SettingKeys.Look: RefreshLook(); break;
        }
    }

    protected override void Update()
    {
        if (optionsPanel != null && optionsPanel.activeSelf) engine.Input.FreeCursor();
        // Another window took the keyboard: the chapter waits under its pause menu.
        if (active && engine.Input.FocusLost && !optionsPanel!.activeSelf && Time.timeScale > 0f)
        {
            optionsPanel.SetActive(true);
            Time.timeScale = 0f;
        }
        else if (Input.GetKeyDown(Key.Escape) && active)
        {
            if (optionsPanel!.activeSelf) { optionsPanel.SetActive(false); Time.timeScale = 1f; }
            // A gamepad's B backs out of the pause menu but does not open it: Start does.
            else if (!(engine.Input.PadDown(PadButton.B) && !engine.Input.PadDown(PadButton.Start))) { optionsPanel.SetActive(true); Time.timeScale = 0f; }
        }
        var s = _settings!;
        if (Input.GetKeyDown(Key.Alpha1) && active) s.StepSensitivity(-1f);
        else if (Input.GetKeyDown(Key.Alpha2) && active) s.StepSensitivity(1f);
        else if (Input.GetKeyDown(Key.Alpha3)) s.StepBrightness(-BrightnessFilter.Step);
        else if (Input.GetKeyDown(Key.Alpha4)) s.StepBrightness(BrightnessFilter.Step);
        else if (Input.GetKeyDown(Key.Alpha5) && active) s.NextFilter();
    }

    // The player's look follows the setting itself; the slider only writes it.
    public void ChangeValueSen() => _settings!.Sensitivity = SliderSen!.value * 100f;

    /// <summary>The brightness slider changed.</summary>
    public void ChangeValueBrightness() => _settings!.Brightness = SliderBright!.value * SettingKeys.BrightnessMax;

    /// <summary>The volume slider changed: stored, and heard at once.</summary>
    public void ChangeValueVolume() => _settings!.Volume = SliderVolume!.value;

    /// <summary>The look-scheme button: mouse look and drag look take turns.</summary>
    public void ToggleLook() => _settings!.Look = _settings.MouseLook ? SettingKeys.LookDrag : SettingKeys.LookMouse;

    private void RefreshLook()
    {
        if (lookLabel != null) lookLabel.key = _settings!.MouseLook ? lookMouseKey : lookDragKey;
    }

    public void PauseTheGame()
    {
        if (!active) return;
        if (optionsPanel!.activeSelf)
        {
            optionsPanel.SetActive(false);
            Time.timeScale = 1f;
            ShowData(true);
        }
        else
        {
            optionsPanel.SetActive(true);
            Time.timeScale = 0f;
            ShowData(false);
        }
    }

    public void Resume()
    {
        optionsPanel!.SetActive(false);
        ShowData(true);
        Time.timeScale = 1f;
    }

    // A scene without the player (the end) has no in-game screen to hide or show.
    private static void ShowData(bool shown)
    {
        if (Alive(MovementManager.Instance)) MovementManager.Instance!.Data?.SetActive(shown);
    }

    public void ResumeTheGame() { }

    public void UpdateFilter() { }

    public void Home()
    {
        Scenes.LoadScene("Main");
        Destroy(gameObject);
    }

    public void Exit() => Application.Quit();

    /// <summary>The Home button: asks once, then <see cref="Home"/>.</summary>
    public void AskHome()
    {
        if (confirm == null) Home();
        else confirm.Ask(homeQuestionKey, Home);
    }

    /// <summary>The Exit button: asks once, then <see cref="Exit"/>.</summary>
    public void AskExit()
    {
        if (confirm == null) Exit();
        else confirm.Ask(exitQuestionKey, Exit);
    }

    public void HandleDropDown()
    {
        _settings!.Language = (Language)langDrop!.value;
        if (!active) return;
        UpdateTextFont();
        langChangedCallback.Invoke(engine);
    }

    /// <summary>Gives the dialogue box's label the font and size of the language chosen in the dropdown.</summary>
    public void UpdateTextFont()
    {
        var box = GameObject.Find("Dialogue");
        var label = box?.GetComponentInChildren<Label>();
        if (label == null) return;
        var language = langDrop != null ? (Language)langDrop.value : _settings!.Language;
        label.font = FontSet.Of(engine, language);
        label.fontSize = LanguageTable.For(language).DialogueSize;
    }

    internal void UpdateBrightness() => filter?.SetFloat("_Brightness", _settings!.Brightness);

    /// <summary>Singletons of a scene that has gone stay set until the next scene brings its own.</summary>
    private static bool Alive(Behaviour? b) => b != null && b.gameObject.IsAlive;
}
