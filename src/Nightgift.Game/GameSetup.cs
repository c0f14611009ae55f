using Nightgift.Engine.Audio;
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Hosting;
using Nightgift.Engine.Input;
using Nightgift.Engine.Resources;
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
        ContentNames.Operation("PlaySound", "Sounds/SFX");
        ContentNames.Operation("PlaySoundLoop", "Sounds/SFX");
        // Read the content ahead while the splash shows, so the first chapter's load only builds.
        Yaml.PreloadInBackground(engine.Resources.Root);
        // Every scene can be played on its own: the services follow it in if the start-up scene did not bring them.
        engine.Scenes.Loaded += _ => Services.ServicesStartup.Ensure(engine);
        // Made now, so that the first chapter loaded counts as reached.
        Shell.StoryProgress.Of(engine);
        // The player's volumes hold from the first sound.
        var settings = Shell.GameSettings.Of(engine);
        engine.Audio.MasterVolume = settings.Volume;
        void Groups()
        {
            engine.Audio.SetGroupVolume(Engine.Audio.AudioGroup.Music, settings.MusicVolume);
            engine.Audio.SetGroupVolume(Engine.Audio.AudioGroup.Effects, settings.EffectsVolume);
            engine.Audio.SetGroupVolume(Engine.Audio.AudioGroup.Auto, settings.EffectsVolume);
            engine.Audio.SetGroupVolume(Engine.Audio.AudioGroup.Voice, settings.VoiceVolume);
        }
        Groups();
        // The keys as the player bound them, from the first frame and whenever a binding changes.
        engine.Input.SetKeyMap(settings.KeyMap());
        settings.Changed += key =>
        {
            if (key == Shell.SettingKeys.Volume) engine.Audio.MasterVolume = settings.Volume;
            else if (key is Shell.SettingKeys.MusicVolume or Shell.SettingKeys.EffectsVolume or Shell.SettingKeys.VoiceVolume) Groups();
            else if (key.StartsWith("key.", StringComparison.Ordinal)) engine.Input.SetKeyMap(settings.KeyMap());
        };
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
        // The language of this engine's player, not of whichever engine was stepped last.
        var settings = Shell.GameSettings.Of(engine);
        engine.Texts.Define(texts, () => (int)settings.Language);
    }

    /// <summary>
    /// Whether the install is whole: the first scene, and every scene and cutscene that content names.
    /// A missing one throws <see cref="ContentException"/> naming where it is named.
    /// </summary>
    public static void CheckInstall(GameEngine engine, string firstScene)
    {
        if (!SceneBuilder.SceneExists(engine.Resources, firstScene))
            throw new ContentException("Resources/" + SceneBuilder.ScenePath(firstScene) + ".yaml", 0, "the first scene is not installed");
        // The first scene's own damage is the one to hear of first.
        var first = SceneBuilder.ScenePath(firstScene);
        Yaml.Parse(engine.Resources.Find(first, ".yaml")!, "Resources/" + first + ".yaml");
        var missing = ContentNames.Missing(engine.Resources);
        if (missing.Count > 0) throw missing[0];
        // What the game's code names: the literals it passes (cutscenes, scenes, sounds) and the names it composes.
        missing = ContentNames.MissingFromCode(engine.Resources, typeof(GameSetup).Assembly, ComposedNames());
        if (missing.Count > 0) throw missing[0];
    }

    /// <summary>The sounds the game's code builds names for: each role's three voices, the five footsteps.</summary>
    private static IEnumerable<CodeNames.Named> ComposedNames()
    {
        foreach (var code in new string?[] { null, "1", "2", "3", "4", "5", "6", "7" })
            foreach (var clip in Dialogue.Dialogue.VoicePaths.For(code == null ? "SON" : Dialogue.Dialogue.GetRole(code)))
                yield return new CodeNames.Named(clip, "Dialogue voices");
        foreach (var step in Player.PlayerMovement.FootstepClips)
            if (step.Length > 0) yield return new CodeNames.Named(step, "PlayerMovement footsteps");
    }
}
