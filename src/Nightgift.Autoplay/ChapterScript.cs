using Nightgift.Engine.Core;
using Nightgift.Engine.Events;
using Nightgift.Game.Chapters;

namespace Nightgift.Autoplay;

/// <summary>
/// The scene's chapter script: the behaviour the game marks as an <see cref="IChapterScript"/>,
/// whose <c>TriggerEvent()</c> performs the next event. Found once per scene load.
/// </summary>
internal sealed class ChapterScript
{
    // Listeners name their method as text; this is the one a chapter's events call.
    private const string TriggerName = nameof(IChapterScript.TriggerEvent);

    private readonly IChapterScript _chapter;

    private ChapterScript(Behaviour script, IChapterScript chapter)
    {
        Script = script;
        _chapter = chapter;
    }

    public Behaviour Script { get; }
    public string Name => Script.GetType().Name;
    public int EventIndex => Script.gameObject.IsAlive ? LastIndex : -1;

    /// <summary>The count as the script left it, also once its scene is gone.</summary>
    public int LastIndex => _chapter.EventIndex;

    public static ChapterScript? Find(World world)
    {
        var all = new List<Behaviour>();
        world.FindAll(all);
        foreach (var b in all)
            if (b is IChapterScript chapter) return new ChapterScript(b, chapter);
        return null;
    }

    /// <summary>Whether an enabled listener of the event calls this script's TriggerEvent.</summary>
    public bool IsWiredTo(SceneEvent? e)
    {
        if (e == null) return false;
        foreach (var l in e.Configured)
            if (l.Enabled && l.Method.Name == TriggerName && (l.Component == Script || l.Target == Script.gameObject)) return true;
        return false;
    }
}
