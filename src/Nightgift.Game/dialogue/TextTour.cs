using Nightgift.Engine.Core;
using Nightgift.Engine.Input;
using Nightgift.Engine.Text;
using Nightgift.Engine.UI;

namespace Nightgift.Game.Dialogue;

/// <summary>
/// A page for judging the typography, two pages a language (Space goes on, Backspace back): a
/// spoken line in the dialogue label's font and size with the spell title, then the letter on a
/// page of its own, as large as the game shows it.
/// </summary>
public class TextTour : Behaviour
{
    public Label? heading;
    public Label? dialogueLine;
    public Label? letter;
    public Label? spellTitle;
    public GameObject? spokenPage, letterPage;

    // A long spoken line from each block of the story, so every script shows its wrapping.
    private static readonly int[] Samples = [7, 49, 95, 161, 185, 200];
    public int language;
    public bool onLetter;

    protected override void Start() => Show();

    protected override void Update()
    {
        if (engine.Input.GetKeyDown(Key.Space) || engine.Input.GetKeyDown(Key.Right))
        {
            if (onLetter) language = (language + 1) % Lines.LanguageCount;
            onLetter = !onLetter;
            Show();
        }
        else if (engine.Input.GetKeyDown(Key.Backspace) || engine.Input.GetKeyDown(Key.Left))
        {
            if (!onLetter) language = (language + Lines.LanguageCount - 1) % Lines.LanguageCount;
            onLetter = !onLetter;
            Show();
        }
    }

    private void Show()
    {
        var rule = LanguageTable.For((Language)language);
        var font = FontSet.Of(engine, rule.Id);
        if (heading != null)
            heading.text = $"{language + 1}/{Lines.LanguageCount}  {rule.Name}  ·  {rule.Font}, " +
                (onLetter ? $"letter {rule.LetterSize} {rule.LetterStyle}" : $"dialogue {rule.DialogueSize}, spell title");
        spokenPage?.SetActive(!onLetter);
        letterPage?.SetActive(onLetter);
        var longest = Samples[0];
        foreach (var i in Samples)
            if (Lines.Split(Lines.lines[language, i]).Text.Length > Lines.Split(Lines.lines[language, longest]).Text.Length) longest = i;
        var (code, text) = Lines.Split(Lines.lines[language, longest]);
        var role = code == null ? "SON" : Dialogue.GetRole(code);
        var shown = rule.SpeakerLabel(role);
        if (dialogueLine != null)
        {
            dialogueLine.font = font;
            dialogueLine.fontSize = rule.DialogueSize;
            dialogueLine.text = shown + "\n" + text;
        }
        if (letter != null)
        {
            letter.font = font;
            letter.fontSize = rule.LetterSize;
            letter.fontStyle = rule.LetterStyle;
            letter.text = Lines.lines[language, 44];
        }
        if (spellTitle != null)
        {
            spellTitle.font = font;
            spellTitle.text = Lines.lines[language, 118];
        }
    }
}
