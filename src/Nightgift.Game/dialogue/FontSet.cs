using Nightgift.Engine.Core;
using Nightgift.Engine.Resources;
using Nightgift.Engine.Text;

namespace Nightgift.Game.Dialogue;

/// <summary>
/// The eight fonts the languages draw in, one per slot of the language table: the data asset
/// "Fonts/FontSet", shared by every label that follows the language.
/// </summary>
public sealed class FontSet
{
    public const string AssetPath = "Fonts/FontSet";

    public FontAsset? latin, arabic, korean, japanese, chinese, russian, thai, persian;

    public FontAsset? For(LanguageFonts.Slot slot) => slot switch
    {
        LanguageFonts.Slot.Arabic => arabic,
        LanguageFonts.Slot.Korean => korean,
        LanguageFonts.Slot.Japanese => japanese,
        LanguageFonts.Slot.Chinese => chinese,
        LanguageFonts.Slot.Russian => russian,
        LanguageFonts.Slot.Thai => thai,
        LanguageFonts.Slot.Persian => persian,
        _ => latin,
    };

    /// <summary>The font a language draws in, from that game's set.</summary>
    public static FontAsset? Of(GameEngine engine, Language language) =>
        engine.Resources.Load<FontSet>(AssetPath)?.For(LanguageTable.For(language).Font);
}
