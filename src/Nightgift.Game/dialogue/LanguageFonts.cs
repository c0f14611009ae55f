using Nightgift.Engine.Text;

namespace Nightgift.Game.Dialogue;

/// <summary>Which of the eight fonts a language uses, and the sizes and style of the dialogue label and the letter.</summary>
public static class LanguageFonts
{
    public enum Slot { Latin, Arabic, Korean, Japanese, Chinese, Russian, Thai, Persian }

    public readonly record struct Choice(Slot Font, float DialogueSize, float LetterSize, FontStyle LetterStyle);

    public static Choice For(Language language) => language switch
    {
        Language.Arabic => new(Slot.Arabic, 40, 42, FontStyle.Normal),
        Language.Persian => new(Slot.Persian, 45, 45, FontStyle.Normal),
        Language.Chinese => new(Slot.Chinese, 50, 50, FontStyle.Normal),
        Language.Russian or Language.Ukrainian => new(Slot.Russian, 40, 41, FontStyle.Normal),
        Language.Korean => new(Slot.Korean, 45, 45, FontStyle.Normal),
        Language.Japanese => new(Slot.Japanese, 45, 45, FontStyle.Bold),
        Language.Thai => new(Slot.Thai, 45, 45, FontStyle.Bold),
        _ => new(Slot.Latin, 38, 38, FontStyle.Normal),
    };

    /// <summary>Picks from a behaviour's own eight font fields.</summary>
    public static FontAsset? Pick(Slot slot, FontAsset? latin, FontAsset? arabic, FontAsset? korean, FontAsset? japanese,
        FontAsset? chinese, FontAsset? russian, FontAsset? thai, FontAsset? persian) => slot switch
    {
        Slot.Arabic => arabic,
        Slot.Korean => korean,
        Slot.Japanese => japanese,
        Slot.Chinese => chinese,
        Slot.Russian => russian,
        Slot.Thai => thai,
        Slot.Persian => persian,
        _ => latin,
    };
}
