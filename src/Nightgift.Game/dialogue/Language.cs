namespace Nightgift.Game.Dialogue;

/// <summary>The game's languages, in the order of the line table's rows and of the options' language list.</summary>
public enum Language
{
    English,
    Vietnamese,
    /// <summary>Simplified characters.</summary>
    Chinese,
    /// <summary>As spoken in Brazil.</summary>
    Portuguese,
    /// <summary>In the Latin script.</summary>
    Serbian,
    Arabic,
    Hungarian,
    Polish,
    Indonesian,
    Spanish,
    Turkish,
    Korean,
    Japanese,
    French,
    Italian,
    German,
    Russian,
    Ukrainian,
    Filipino,
    Thai,
    Dutch,
    Persian,
}

public static class Languages
{
    public const int Count = (int)Language.Persian + 1;

    /// <summary>Arabic and Persian are written right to left and get translated speaker labels.</summary>
    public static bool IsRightToLeft(Language language) => LanguageTable.For(language).RightToLeft;
}
