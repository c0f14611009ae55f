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
        // Made now, so that the first chapter loaded counts as reached.
        Shell.StoryProgress.Of(engine);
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
        // Menus name every language in its own script: the Latin font borrows from the others.
        var latin = engine.Resources.Load<FontAsset>("Fonts/Latin");
        if (latin != null && latin.Fallbacks.Count == 0)
            foreach (var name in new[] { "Russian", "Chinese", "Japanese", "Korean", "Arabic", "Thai", "Persian" })
                if (engine.Resources.Load<FontAsset>("Fonts/" + name) is { } f) latin.Fallbacks.Add(f);
        // The Arabic-script families' own metrics set lines about twice an em apart; bring them near the others.
        if (engine.Resources.Load<FontAsset>("Fonts/Arabic") is { } arabic) arabic.LineHeightScale = 0.8f;
        if (engine.Resources.Load<FontAsset>("Fonts/Persian") is { } persian) persian.LineHeightScale = 0.65f;
        // The interface's own words, in the player's language and its font.
        var texts = new TextLanguage[Dialogue.Languages.Count];
        for (var i = 0; i < texts.Length; i++)
        {
            var l = (Dialogue.Language)i;
            texts[i] = new TextLanguage(Dialogue.Languages.Codes[i], "Fonts/" + Dialogue.LanguageFonts.For(l).Font, Dialogue.Languages.IsRightToLeft(l));
        }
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
