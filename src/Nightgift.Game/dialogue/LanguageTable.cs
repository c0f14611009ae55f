using Nightgift.Engine.Text;

namespace Nightgift.Game.Dialogue;

/// <summary>
/// Everything the game knows of one language. Adding a language is one record here, in the order of
/// the options' language list, and its column of the line table (a <c>Lines.NAME.cs</c>).
/// </summary>
/// <param name="Name">The language's name in its own script, as the language list shows it.</param>
/// <param name="Code">Its gettext code: the interface texts are in <c>Resources/Texts/CODE.po</c>.</param>
/// <param name="Lines">Its column of the line table, in the order of the English one.</param>
/// <param name="Font">The slot of the font set its text draws in.</param>
/// <param name="DialogueSize">The dialogue label's size.</param>
/// <param name="LetterSize">The letter's size.</param>
/// <param name="LetterStyle">The letter's style.</param>
/// <param name="Speakers">The speaker labels shown, in the order of <see cref="LanguageTable.Roles"/>; null shows the English ones.</param>
/// <param name="LineHeightScale">Scales its font's line height (the Arabic-script families set lines about twice an em apart).</param>
/// <param name="BoxMargin">What the dialogue box adds above and below the text, in canvas units: room for marks that stand above or below the line.</param>
public sealed record LanguageRecord(
    Language Id,
    string Name,
    string Code,
    IReadOnlyList<string> Lines,
    bool RightToLeft,
    LanguageFonts.Slot Font,
    float DialogueSize,
    float LetterSize,
    FontStyle LetterStyle,
    IReadOnlyList<string>? Speakers = null,
    float LineHeightScale = 1f,
    float BoxMargin = 12f)
{
    /// <summary>The label shown for an English speaker label ("" for one that is not a speaker's).</summary>
    public string SpeakerLabel(string role)
    {
        var i = LanguageTable.Roles.IndexOf(role);
        if (i < 0) return Speakers == null ? role : "";
        return Speakers == null ? role : Speakers[i];
    }
}

public static class LanguageTable
{
    /// <summary>The English speaker labels, the boy's first; voices and every other language's labels follow this order.</summary>
    public static readonly System.Collections.Immutable.ImmutableArray<string> Roles = ["SON", "MOM", "DAD", "DOLL", "CAT", "KID", "COP", "ASHGRIN"];

    public static readonly System.Collections.Immutable.ImmutableArray<LanguageRecord> All =
    [
        new(Language.English, "English", "en", Lines.English, false, LanguageFonts.Slot.Latin, 38, 38, FontStyle.Normal),
        new(Language.Vietnamese, "Tiếng Việt", "vi", Lines.Vietnamese, false, LanguageFonts.Slot.Latin, 38, 38, FontStyle.Normal, BoxMargin: 16),
        new(Language.Chinese, "简体中文", "zh_CN", Lines.Chinese, false, LanguageFonts.Slot.Chinese, 50, 50, FontStyle.Normal),
        new(Language.Portuguese, "Português (Brasil)", "pt_BR", Lines.Portuguese, false, LanguageFonts.Slot.Latin, 38, 38, FontStyle.Normal),
        new(Language.Serbian, "Srpski", "sr@latin", Lines.Serbian, false, LanguageFonts.Slot.Latin, 38, 38, FontStyle.Normal),
        new(Language.Arabic, "العربية", "ar", Lines.Arabic, true, LanguageFonts.Slot.Arabic, 40, 42, FontStyle.Normal,
            ["ولد", "ماما", "بابا", "دميا", "قطة", "صبي", "الشرطة", "آشغرين"], LineHeightScale: 0.8f),
        new(Language.Hungarian, "Magyar", "hu", Lines.Hungarian, false, LanguageFonts.Slot.Latin, 38, 38, FontStyle.Normal),
        new(Language.Polish, "Polski", "pl", Lines.Polish, false, LanguageFonts.Slot.Latin, 38, 38, FontStyle.Normal),
        new(Language.Indonesian, "Bahasa Indonesia", "id", Lines.Indonesian, false, LanguageFonts.Slot.Latin, 38, 38, FontStyle.Normal),
        new(Language.Spanish, "Español", "es", Lines.Spanish, false, LanguageFonts.Slot.Latin, 38, 38, FontStyle.Normal),
        new(Language.Turkish, "Türkçe", "tr", Lines.Turkish, false, LanguageFonts.Slot.Latin, 38, 38, FontStyle.Normal),
        new(Language.Korean, "한국어", "ko", Lines.Korean, false, LanguageFonts.Slot.Korean, 45, 45, FontStyle.Normal),
        new(Language.Japanese, "日本語", "ja", Lines.Japanese, false, LanguageFonts.Slot.Japanese, 45, 45, FontStyle.Bold),
        new(Language.French, "Français", "fr", Lines.French, false, LanguageFonts.Slot.Latin, 38, 38, FontStyle.Normal),
        new(Language.Italian, "Italiano", "it", Lines.Italian, false, LanguageFonts.Slot.Latin, 38, 38, FontStyle.Normal),
        new(Language.German, "Deutsch", "de", Lines.German, false, LanguageFonts.Slot.Latin, 38, 38, FontStyle.Normal),
        new(Language.Russian, "Русский", "ru", Lines.Russian, false, LanguageFonts.Slot.Russian, 40, 41, FontStyle.Normal),
        new(Language.Ukrainian, "Українська", "uk", Lines.Ukrainian, false, LanguageFonts.Slot.Russian, 40, 41, FontStyle.Normal),
        new(Language.Filipino, "Filipino", "fil", Lines.Filipino, false, LanguageFonts.Slot.Latin, 38, 38, FontStyle.Normal),
        new(Language.Thai, "ไทย", "th", Lines.Thai, false, LanguageFonts.Slot.Thai, 45, 45, FontStyle.Bold, BoxMargin: 16),
        new(Language.Dutch, "Nederlands", "nl", Lines.Dutch, false, LanguageFonts.Slot.Latin, 38, 38, FontStyle.Normal),
        new(Language.Persian, "فارسی", "fa", Lines.Persian, true, LanguageFonts.Slot.Persian, 45, 45, FontStyle.Normal,
            ["پسر", "مامان", "پدر", "عروسک", "گربه", "بچه", "پلیس", "اشگرین"], LineHeightScale: 0.65f),
    ];

    public static LanguageRecord For(Language language) => All[(int)language];
}
