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
/// The options panel: language, look sensitivity, brightness and the filter number, kept in the
/// settings store. With <see cref="active"/> it is also a chapter's pause menu.
/// </summary>
public class Options : Behaviour
{
    public static Options? instance;
    // The scene that made it is gone with it; nothing should reach that scene through here.
    protected override void OnDestroy() { if (instance == this) instance = null; }

    public GameObject? optionsPanel;
    public bool active;
    public Dropdown? langDrop;
    public FontAsset? latin, arabic, korean, japanese, chinese, russian, thai, persian;
    public SceneEvent langChangedCallback = new();
    public Material? filter;
    public Slider? SliderSen;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        // Setting the controls runs their changed events, as a player's choice would.
        if (langDrop != null) langDrop.value = PlayerPrefs.GetInt("language", 0);
        if (SliderSen != null) SliderSen.value = PlayerPrefs.GetFloat("mouse", 70f) * 0.01f;
    }

    protected override void Update()
    {
        if (optionsPanel != null && optionsPanel.activeSelf) GameEngine.Current.Input.FreeCursor();
        if (Input.GetKeyDown(Key.Escape) && active)
        {
            if (optionsPanel!.activeSelf) { optionsPanel.SetActive(false); Time.timeScale = 1f; }
            else { optionsPanel.SetActive(true); Time.timeScale = 0f; }
        }
        if (Input.GetKeyDown(Key.Alpha1) && active) ChangeSensitivity(-1f);
        else if (Input.GetKeyDown(Key.Alpha2) && active) ChangeSensitivity(1f);
        else if (Input.GetKeyDown(Key.Alpha3)) ChangeBrightness(-0.01f);
        else if (Input.GetKeyDown(Key.Alpha4)) ChangeBrightness(0.01f);
        else if (Input.GetKeyDown(Key.Alpha5) && active) PlayerPrefs.SetInt("filter", (PlayerPrefs.GetInt("filter", 0) + 1) % 4);
    }

    public void ChangeValueSen()
    {
        var v = SliderSen!.value * 100f;
        if (Alive(PlayerMovement.instance)) PlayerMovement.instance!.mouseSpeed = v;
        PlayerPrefs.SetFloat("mouse", v);
    }

    public void PauseTheGame()
    {
        if (!active) return;
        if (optionsPanel!.activeSelf)
        {
            optionsPanel.SetActive(false);
            Time.timeScale = 1f;
            MovementManager.Instance!.Data!.SetActive(true);
        }
        else
        {
            optionsPanel.SetActive(true);
            Time.timeScale = 0f;
            MovementManager.Instance!.Data!.SetActive(false);
        }
    }

    public void Resume()
    {
        optionsPanel!.SetActive(false);
        MovementManager.Instance!.Data!.SetActive(true);
        Time.timeScale = 1f;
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
        PlayerPrefs.SetInt("language", langDrop!.value);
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
        var rule = LanguageFonts.For(langDrop?.value ?? 0);
        label.font = LanguageFonts.Pick(rule.Font, latin, arabic, korean, japanese, chinese, russian, thai, persian);
        label.fontSize = rule.DialogueSize;
    }

    private void ChangeSensitivity(float d)
    {
        var v = Math.Clamp(PlayerPrefs.GetFloat("mouse", 70f) + d, 0f, 100f);
        PlayerPrefs.SetFloat("mouse", v);
        if (Alive(PlayerManager.instance)) PlayerManager.instance!.SetMouseSen(v);
    }

    private void ChangeBrightness(float d)
    {
        var b = Math.Clamp(PlayerPrefs.GetFloat("brightness", 0f) + d, 0f, 0.1f);
        // Steps of 0.01 should land on them, not drift by float error.
        b = MathF.Round(b * 100f) / 100f;
        PlayerPrefs.SetFloat("brightness", b);
        UpdateBrightness();
    }

    internal void UpdateBrightness() => filter?.SetFloat("_Brightness", PlayerPrefs.GetFloat("brightness", 0f));

    /// <summary>Singletons of a scene that has gone stay set until the next scene brings its own.</summary>
    private static bool Alive(Behaviour? b) => b != null && b.gameObject.IsAlive;
}
