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

    protected override void Start()
    {
        // Setting the controls runs their changed events, as a player's choice would; a stored
        // language outside the table shows English and stays as it is until the player picks one.
        if (langDrop != null)
        {
            var language = (int)SettingKeys.ReadLanguage();
            if (SettingKeys.StoredLanguageIsValid()) langDrop.value = language;
            else langDrop.SetValueWithoutNotify(language);
        }
        if (SliderSen != null) SliderSen.value = SettingKeys.ReadSensitivity() * 0.01f;
        // The newer controls only mirror their settings.
        SliderBright?.SetValueWithoutNotify(SettingKeys.ReadBrightness() / SettingKeys.BrightnessMax);
        SliderVolume?.SetValueWithoutNotify(SettingKeys.ReadVolume());
        RefreshLook();
    }

    protected override void Update()
    {
        if (optionsPanel != null && optionsPanel.activeSelf) engine.Input.FreeCursor();
        if (Input.GetKeyDown(Key.Escape) && active)
        {
            if (optionsPanel!.activeSelf) { optionsPanel.SetActive(false); Time.timeScale = 1f; }
            else { optionsPanel.SetActive(true); Time.timeScale = 0f; }
        }
        if (Input.GetKeyDown(Key.Alpha1) && active) ChangeSensitivity(-1f);
        else if (Input.GetKeyDown(Key.Alpha2) && active) ChangeSensitivity(1f);
        else if (Input.GetKeyDown(Key.Alpha3)) ChangeBrightness(-0.01f);
        else if (Input.GetKeyDown(Key.Alpha4)) ChangeBrightness(0.01f);
        else if (Input.GetKeyDown(Key.Alpha5) && active) PlayerPrefs.SetInt(SettingKeys.Filter, (SettingKeys.ReadFilter() + 1) % SettingKeys.FilterCount);
    }

    public void ChangeValueSen()
    {
        SettingKeys.WriteSensitivity(SliderSen!.value * 100f);
        var v = SettingKeys.ReadSensitivity();
        if (Alive(PlayerMovement.instance)) PlayerMovement.instance!.mouseSpeed = v;
    }

    /// <summary>The brightness slider changed.</summary>
    public void ChangeValueBrightness()
    {
        SettingKeys.WriteBrightness(SliderBright!.value * SettingKeys.BrightnessMax);
        UpdateBrightness();
    }

    /// <summary>The volume slider changed: stored, and heard at once.</summary>
    public void ChangeValueVolume()
    {
        SettingKeys.WriteVolume(SliderVolume!.value);
        engine.Audio.MasterVolume = SettingKeys.ReadVolume();
    }

    /// <summary>The look-scheme button: mouse look and drag look take turns.</summary>
    public void ToggleLook()
    {
        SettingKeys.WriteLook(SettingKeys.ReadLook() == SettingKeys.LookMouse ? SettingKeys.LookDrag : SettingKeys.LookMouse);
        RefreshLook();
    }

    private void RefreshLook()
    {
        if (lookLabel != null) lookLabel.key = SettingKeys.ReadLook() == SettingKeys.LookDrag ? lookDragKey : lookMouseKey;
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

    public void HandleDropDown()
    {
        SettingKeys.WriteLanguage((Language)langDrop!.value);
        if (!active) return;
        UpdateTextFont();
        langChangedCallback.Invoke();
    }

    /// <summary>Gives the dialogue box's label the font and size of the language chosen in the dropdown.</summary>
    public void UpdateTextFont()
    {
        var box = GameObject.Find("Dialogue");
        var label = box?.GetComponentInChildren<Label>();
        if (label == null) return;
        var language = langDrop != null ? (Language)langDrop.value : SettingKeys.ReadLanguage();
        label.font = FontSet.Of(language);
        label.fontSize = LanguageTable.For(language).DialogueSize;
    }

    private void ChangeSensitivity(float d)
    {
        SettingKeys.WriteSensitivity(SettingKeys.ReadSensitivity() + d);
        var v = SettingKeys.ReadSensitivity();
        if (Alive(PlayerManager.instance)) PlayerManager.instance!.SetMouseSen(v);
    }

    private void ChangeBrightness(float d)
    {
        var b = SettingKeys.ReadBrightness() + d;
        // Steps of 0.01 should land on them, not drift by float error.
        b = MathF.Round(b * 100f) / 100f;
        SettingKeys.WriteBrightness(b);
        SliderBright?.SetValueWithoutNotify(SettingKeys.ReadBrightness() / SettingKeys.BrightnessMax);
        UpdateBrightness();
    }

    internal void UpdateBrightness() => filter?.SetFloat("_Brightness", SettingKeys.ReadBrightness());

    /// <summary>Singletons of a scene that has gone stay set until the next scene brings its own.</summary>
    private static bool Alive(Behaviour? b) => b != null && b.gameObject.IsAlive;
}
