using Nightgift.Engine.Text;

namespace Nightgift.Game.Dialogue;

/// <summary>Which of the eight fonts a language uses, and the sizes and style of the dialogue label and the letter.</summary>
public static class LanguageFonts
{
    public enum Slot { Latin, Arabic, Korean, Japanese, Chinese, Russian, Thai, Persian }

    public readonly record struct Choice(Slot Font, float DialogueSize, float LetterSize, FontStyle LetterStyle);

    public static Choice For(int language) => language switch
    {
        5 => new(Slot.Arabic, 40, 42, FontStyle.Normal),
        21 => new(Slot.Persian, 45, 45, FontStyle.Normal),
        2 => new(Slot.Chinese, 50, 50, FontStyle.Normal),
        16 or 17 => new(Slot.Russian, 40, 41, FontStyle.Normal),
        11 => new(Slot.Korean, 45, 45, FontStyle.Normal),
        12 => new(Slot.Japanese, 45, 45, FontStyle.Bold),
        19 => new(Slot.Thai, 45, 45, FontStyle.Bold),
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
