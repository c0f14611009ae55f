using Nightgift.Engine.Text;

namespace Nightgift.Game.Dialogue;

/// <summary>Which of the eight fonts a language uses, and the sizes and style of the dialogue label and the letter (from its record).</summary>
public static class LanguageFonts
{
    public enum Slot { Latin, Arabic, Korean, Japanese, Chinese, Russian, Thai, Persian }

    public readonly record struct Choice(Slot Font, float DialogueSize, float LetterSize, FontStyle LetterStyle);

    public static Choice For(Language language)
    {
        var r = LanguageTable.For(language);
        return new(r.Font, r.DialogueSize, r.LetterSize, r.LetterStyle);
    }
}
