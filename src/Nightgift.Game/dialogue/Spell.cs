using System.Collections;
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Input;
using Nightgift.Engine.Sequences;
using Nightgift.Game.Shell;
using Nightgift.Engine.Text;
using Nightgift.Engine.UI;
using Nightgift.Game.Chapters;
using Nightgift.Game.Player;

namespace Nightgift.Game.Dialogue;

/// <summary>
/// The spell page: using it shows its title across the screen and holds the player; a press reads it,
/// which moves the chapter on and removes the page for good. It sits on the object that is used.
/// </summary>
public class Spell : Behaviour
{
    public const int TitleLine = 118;

    [Required] public GameObject? spell;
    [Required] public Label? text;
    public bool reading;

    private WaitSeconds? _arm;

    protected override void Start() => UpdateTextFont();

    public void Read()
    {
        GetComponent<InteractObject>()!.interactable = false;
        spell!.SetActive(true);
        text!.text = Lines.getLine(TitleLine);
        PlayerManager.instance!.LockAll();
        StartSequence(ICheckReading());
    }

    // Half a second first, so the press that opened the page does not close it.
    private IEnumerator ICheckReading()
    {
        yield return _arm ??= new WaitSeconds(0.5f);
        reading = true;
    }

    protected override void Update()
    {
        if (spell != null && spell.activeSelf) engine.Input.FreeCursor();
        if (!reading || !(engine.Input.GetKeyDown(Key.Space) || engine.Input.GetKeyDown(Key.Return) || engine.Input.GamePointerDown)) return;
        reading = false;
        // Reading the page moves its chapter on; the player stays held, since what follows is the
        // chapter's to do. A page in a room without that chapter only goes.
        var chapter = Manager4.instance;
        if (chapter != null && chapter.gameObject.IsAlive) chapter.TriggerEvent();
        Destroy(spell);
        Destroy(gameObject);
    }

    /// <summary>The font only: the page keeps the size and style it was given.</summary>
    public void UpdateTextFont()
    {
        text!.font = FontSet.Of(engine, GameSettings.Of(engine).Language);
    }
}
