using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Text;

namespace Nightgift.Game;

/// <summary>Everything the game adds to a fresh engine: its behaviour types and its kinds of content.</summary>
public static class GameSetup
{
    public const string FirstScene = "Splash";

    public static string DefaultResourceRoot => Path.Combine(AppContext.BaseDirectory, "Resources");

    public static void Configure(GameEngine engine)
    {
        TypeRegistry.Register(typeof(GameSetup).Assembly);
        // Listeners calling these pass the name of a scene or a cutscene; the start-up check holds content to them.
        ContentNames.Operation("LoadScene", "Scenes");
        ContentNames.Operation("StartCountDown", "Scenes");
        ContentNames.Operation("PlayCutscene", "Timeline");
        // Read the content ahead while the splash shows, so the first chapter's load only builds.
        Yaml.PreloadInBackground(engine.Resources.Root);
        // Every scene can be played on its own: the services follow it in if the start-up scene did not bring them.
        engine.Scenes.Loaded += _ => Services.ServicesStartup.Ensure(engine);
        // The player's master volume holds from the first sound.
        engine.Audio.MasterVolume = Shell.SettingKeys.ReadVolume();
        ConfigureLanguages(engine);
    }

    // Han shared by the CJK fonts draws from the Chinese one first, as the language list always has.
    private static readonly Dialogue.LanguageFonts.Slot[] FallbackOrder =
    [
        Dialogue.LanguageFonts.Slot.Russian, Dialogue.LanguageFonts.Slot.Chinese, Dialogue.LanguageFonts.Slot.Japanese, Dialogue.LanguageFonts.Slot.Korean,
        Dialogue.LanguageFonts.Slot.Arabic, Dialogue.LanguageFonts.Slot.Thai, Dialogue.LanguageFonts.Slot.Persian,
    ];

    /// <summary>Each language's font as its record sets it, and its interface texts.</summary>
    private static void ConfigureLanguages(GameEngine engine)
    {
        var set = engine.Resources.Load<Dialogue.FontSet>(Dialogue.FontSet.AssetPath);
        var texts = new TextLanguage[Dialogue.LanguageTable.All.Length];
        foreach (var r in Dialogue.LanguageTable.All)
        {
            // Scaled on the font, which a language's record owns (a font shared by languages shares their scale).
            if (set?.For(r.Font) is { } font) font.LineHeightScale = r.LineHeightScale;
            texts[(int)r.Id] = new TextLanguage(r.Code, "Fonts/" + r.Font, r.RightToLeft);
        }
        // Menus name every language in its own script: the Latin font borrows from the others.
        var latin = engine.Resources.Load<FontAsset>(Nightgift.Engine.UI.Label.DefaultFontPath);
        if (latin != null && latin.Fallbacks.Count == 0 && set != null)
            foreach (var slot in FallbackOrder)
                if (set.For(slot) is { } f) latin.Fallbacks.Add(f);
        // The interface's own words, in the player's language and its font.
        engine.Texts.Define(texts, static () => (int)Shell.SettingKeys.ReadLanguage());
    }

    /// <summary>
    /// Whether the install is whole: the first scene, and every scene and cutscene that content names.
    /// A missing one throws <see cref="ContentException"/> naming where it is named.
    /// </summary>
    public static void CheckInstall(GameEngine engine, string firstScene)
    {
        if (!SceneBuilder.SceneExists(engine.Resources, firstScene))
            throw new ContentException("Resources/" + SceneBuilder.ScenePath(firstScene) + ".yaml", 0, "the first scene is not installed");
        var missing = ContentNames.Missing(engine.Resources);
        if (missing.Count > 0) throw missing[0];
    }
}
