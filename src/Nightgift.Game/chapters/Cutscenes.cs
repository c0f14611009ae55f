using Nightgift.Engine.Animation;
using Nightgift.Engine.Core;
using Nightgift.Engine.Platform;

namespace Nightgift.Game.Chapters;

/// <summary>What every chapter script does the same way with its director.</summary>
internal static class Cutscenes
{
    /// <summary>Makes "Timeline/" + name the director's asset and plays it from its start; a missing one is logged and nothing changes.</summary>
    public static void Play(TimelinePlayer director, string name, string script)
    {
        var engine = director.engine;
        var timeline = engine.Resources.Load<TimelineAsset>(TimelineAsset.Folder + "/" + name);
        if (timeline == null)
        {
            engine.Log.Error($"{script}: there is no timeline '{name}'; the cutscene is skipped.");
            return;
        }
        director.Assign(timeline);
        director.Play();
    }
}
