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

    /// <summary>
    /// The height, in canvas units, of the dialogue text that the language's tallest line needs with
    /// its speaker's label, in its dialogue font and size on the dialogue box's width: the box is as
    /// tall as that and no taller.
    /// </summary>
    public static float DialogueTextHeight(Language language) => language switch
    {
        Language.Arabic => 112,
        Language.Persian => 188,
        Language.Chinese => 220,
        Language.Russian or Language.Ukrainian => 166,
        Language.Korean => 198,
        Language.Japanese => 264,
        Language.Thai => 208,
        _ => 158,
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
