using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Settings;

namespace Nightgift.Game.Shell;

/// <summary>
/// How far the player has come: the chapter last reached and every chapter reached, kept in a file of
/// its own beside the settings and written as safely (aside, then renamed over). A chapter counts as
/// reached when its scene has loaded; the story's end marks all of them. Nothing inside a chapter is
/// kept: a chapter always starts from its beginning.
/// </summary>
public sealed class StoryProgress
{
    public const string FileName = "progress.json";
    public const int Chapters = 10;

    private const string LastKey = "chapter";
    private const string ReachedKey = "reached";

    private readonly SettingsStore _store;

    private StoryProgress(GameEngine engine)
    {
        _store = engine.Options.SettingsDirectory is { } dir ? new SettingsStore(dir, engine.Log, FileName) : new SettingsStore();
        engine.Scenes.Loaded += name => { if (ChapterOf(name) is { } n) Reach(n); };
    }

    /// <summary>The progress of this engine's player.</summary>
    public static StoryProgress Of(GameEngine engine) => engine.Own(static e => new StoryProgress(e));

    /// <summary>The chapter to go on with, or 0 when no chapter has been reached.</summary>
    public int Last
    {
        get
        {
            var n = _store.GetInt(LastKey, 0);
            return n is >= 1 and <= Chapters && IsReached(n) ? n : 0;
        }
    }

    public bool IsReached(int chapter) =>
        chapter is >= 1 and <= Chapters && (_store.GetInt(ReachedKey, 0) & (1 << chapter)) != 0;

    /// <summary>The chapters reached, in story order.</summary>
    public IEnumerable<int> Reached()
    {
        for (var n = 1; n <= Chapters; n++) if (IsReached(n)) yield return n;
    }

    public void Reach(int chapter)
    {
        if (chapter is < 1 or > Chapters) return;
        _store.SetInt(ReachedKey, _store.GetInt(ReachedKey, 0) | (1 << chapter));
        _store.SetInt(LastKey, chapter);
        _store.Save();
    }

    /// <summary>The whole story has been played: every chapter may be chosen.</summary>
    public void Finish()
    {
        var all = 0;
        for (var n = 1; n <= Chapters; n++) all |= 1 << n;
        _store.SetInt(ReachedKey, _store.GetInt(ReachedKey, 0) | all);
        if (_store.GetInt(LastKey, 0) is < 1 or > Chapters) _store.SetInt(LastKey, Chapters);
        _store.Save();
    }

    /// <summary>The scene that starts a chapter ("Scene3" for 3).</summary>
    public static string SceneOf(int chapter) => "Scene" + chapter.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The chapter a scene is, or null for the splash, the menu and the try-out rooms.</summary>
    public static int? ChapterOf(string scene) =>
        scene.StartsWith("Scene", StringComparison.Ordinal)
        && int.TryParse(scene.AsSpan(5), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n)
        && n is >= 1 and <= Chapters && SceneOf(n) == scene ? n : null;
}
