using System.Collections;
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Input;
using Nightgift.Engine.Sequences;
using Nightgift.Game.Shell;
using Nightgift.Engine.Text;
using Nightgift.Engine.UI;
using Nightgift.Game.Player;

namespace Nightgift.Game.Dialogue;

/// <summary>
/// The mother's letter on the fridge door: using it shows it on paper across the screen and holds the
/// player until a press closes it. The first closing makes the fridge usable.
/// </summary>
public class Note : Behaviour
{
    public const int LetterLine = 44;

    [Required] public InteractObject? noteInter;
    [Required] public GameObject? note;
    [Required] public Label? text;
    [Required] public InteractObject? fridge;
    public bool reading;
    public bool first;

    private WaitSeconds? _arm;

    protected override void Start() => UpdateTextFont();

    public void Read()
    {
        noteInter!.interactable = false;
        // Looked up on every reading, so a language picked since shows at once.
        text!.text = Lines.getLine(LetterLine);
        note!.SetActive(true);
        PlayerManager.instance!.LockAll();
        StartSequence(ICheckReading());
    }

    // Half a second first, so the press that opened the letter does not close it.
    private IEnumerator ICheckReading()
    {
        yield return _arm ??= new WaitSeconds(0.5f);
        reading = true;
    }

    // Checked after every other behaviour's frame, so the click that closes the letter is not also
    // taken by the player's view ray as a use of the letter, whichever comes first in the scene.
    protected override void LateUpdate()
    {
        if (note!.activeSelf) engine.Input.FreeCursor();
        if (!reading || !(engine.Input.GetKeyDown(Key.Space) || engine.Input.GetKeyDown(Key.Return) || engine.Input.GamePointerDown)) return;
        reading = false;
        noteInter!.interactable = true;
        note!.SetActive(false);
        PlayerManager.instance!.UnlockAll();
        if (!first)
        {
            first = true;
            fridge!.interactable = true;
        }
    }

    public void UpdateTextFont()
    {
        var rule = LanguageFonts.For(GameSettings.Of(engine).Language);
        text!.font = FontSet.Of(engine, GameSettings.Of(engine).Language);
        text.fontStyle = rule.LetterStyle;
        text.fontSize = rule.LetterSize;
    }
}
