using System.Collections;
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Input;
using Nightgift.Engine.Platform;
using Nightgift.Engine.Sequences;

namespace Nightgift.Game.Shell;

/// <summary>The main menu: Play, Options, the studio's links and Exit.</summary>
public class Main : Behaviour
{
    [Required] public GameObject? mainMenu;
    [Required] public GameObject? optionsMenu;
    [Required] public GameObject? black;
    [Required] public SFX? sfx;
    public bool playing;

    private LinkSettings? _links;

    protected override void Start()
    {
        // A chapter left through Home may still be paused.
        Time.timeScale = 1f;
        engine.System.CursorLocked = false;
        _links = Resources.Load<LinkSettings>("Config/Links");
    }

    protected override void Update()
    {
        if (Input.anyPointerDown && !playing) sfx!.PlaySound("Click");
    }

    public void Play()
    {
        if (playing) return;
        Services.AdsManager.init?.ShowInterstitial("PlayAd", null);
        playing = true;
        StartSequence(IPlay());
    }

    private IEnumerator IPlay()
    {
        sfx!.PlaySound("Tape");
        black!.SetActive(true);
        mainMenu!.SetActive(false);
        yield return Wait.Seconds(2.5f);
        Scenes.LoadScene("Scene1");
    }

    public void Options()
    {
        Services.AdsManager.init?.ShowInterstitial("OptionsAd", null);
        mainMenu!.SetActive(false);
        optionsMenu!.SetActive(true);
    }

    public void Back()
    {
        mainMenu!.SetActive(true);
        optionsMenu!.SetActive(false);
    }

    public void Discord() => Open(_links?.discord);
    public void X() => Open(_links?.x);
    public void Itch() => Open(_links?.itch);

    public void Exit() => Application.Quit();

    private static void Open(string? url)
    {
        if (string.IsNullOrEmpty(url)) { Log.Warning("No link address is configured for this button."); return; }
        Application.OpenURL(url);
    }
}
