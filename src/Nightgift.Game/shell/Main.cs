using Nightgift.Engine.Resources;
using Nightgift.Engine.Text;
using System.Collections;
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Input;
using Nightgift.Engine.Platform;
using Nightgift.Engine.UI;

namespace Nightgift.Game.Shell;

/// <summary>
/// The main menu: Continue (once a chapter has been reached), Play, Chapters, Options, the studio's
/// links and Exit.
/// </summary>
public class Main : Behaviour
{
    [Required] public GameObject? mainMenu;
    [Required] public GameObject? optionsMenu;
    [Required] public GameObject? black;
    [Required] public SFX? sfx;
    public bool playing;

    /// <summary>Shown only when there is a chapter to go on with.</summary>
    public GameObject? continueButton;

    /// <summary>The list of chapters reached; its children "Chapter1" to "Chapter10" each start theirs.</summary>
    public GameObject? chaptersMenu;

    /// <summary>Asks before Exit quits; without it Exit acts at once.</summary>
    public Confirm? confirm;
    public string exitQuestionKey = "confirm.exit";

    private LinkSettings? _links;
    private StoryProgress? _progress;

    protected override void Start()
    {
        // A chapter left through Home may still be paused.
        engine.Time.timeScale = 1f;
        engine.System.CursorLocked = false;
        _links = engine.Resources.Load<LinkSettings>("Config/Links");
        _progress = StoryProgress.Of(engine);
        continueButton?.SetActive(_progress.Last > 0);
        chaptersMenu?.SetActive(false);
    }

    /// <summary>The chapter Continue starts, or 0 when it is not shown.</summary>
    public int ContinueChapter => _progress?.Last ?? 0;

    protected override void Update()
    {
        if (Input.anyPointerDown && !playing) sfx!.PlaySound("Click");
    }

    /// <summary>A new story, from the first chapter.</summary>
    public void Play() => StartChapter(1);

    /// <summary>The chapter last reached, from its beginning.</summary>
    public void Continue()
    {
        if (ContinueChapter > 0) StartChapter(ContinueChapter);
    }

    /// <summary>
    /// A chapter from its beginning, the way Play starts the first: the same advertisement, sound and
    /// wait, then its scene, whose script sets the player up as the story hands him over. A chapter not
    /// yet reached cannot be chosen.
    /// </summary>
    public void StartChapter(int chapter)
    {
        if (playing) return;
        if (chapter != 1 && !(_progress?.IsReached(chapter) ?? false)) return;
        Services.AdsManager.init?.ShowInterstitial("PlayAd", null);
        playing = true;
        StartSequence(IPlay(StoryProgress.SceneOf(chapter)));
    }

    private IEnumerator IPlay(string scene)
    {
        sfx!.PlaySound("Tape");
        black!.SetActive(true);
        mainMenu!.SetActive(false);
        chaptersMenu?.SetActive(false);
        yield return Wait.Seconds(2.5f);
        engine.Scenes.LoadScene(scene);
    }

    /// <summary>Opens the list of chapters reached.</summary>
    public void Chapters()
    {
        if (chaptersMenu == null) return;
        var list = chaptersMenu.transform;
        for (var n = 1; n <= StoryProgress.Chapters; n++)
        {
            if (list.Find("Chapter" + n)?.gameObject is not { } item) continue;
            item.SetActive(_progress!.IsReached(n));
            // Named in the player's language, as the list opens.
            if (item.GetComponentInChildren<Label>(includeInactive: true) is { } label)
            {
                label.text = n.ToString(System.Globalization.CultureInfo.InvariantCulture) + "   " + engine.Texts.Get("chapter." + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
                label.localised = true;
            }
        }
        mainMenu!.SetActive(false);
        chaptersMenu.SetActive(true);
    }

    public void Options()
    {
        Services.AdsManager.init?.ShowInterstitial("OptionsAd", null);
        mainMenu!.SetActive(false);
        optionsMenu!.SetActive(true);
    }

    /// <summary>Back from the options or the chapters to the menu.</summary>
    public void Back()
    {
        mainMenu!.SetActive(true);
        optionsMenu!.SetActive(false);
        chaptersMenu?.SetActive(false);
    }

    public void Discord() => Open(_links?.discord);
    public void X() => Open(_links?.x);
    public void Itch() => Open(_links?.itch);

    public void Exit() => engine.System.Quit();

    /// <summary>The Exit button: asks once, then <see cref="Exit"/>.</summary>
    public void AskExit()
    {
        if (confirm == null) Exit();
        else confirm.Ask(exitQuestionKey, Exit);
    }

    private void Open(string? url)
    {
        if (string.IsNullOrEmpty(url)) { engine.Log.Warning("No link address is configured for this button."); return; }
        engine.System.OpenUrl(url);
    }
}
