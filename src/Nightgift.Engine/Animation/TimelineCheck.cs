using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Resources;

namespace Nightgift.Engine.Animation;

public sealed partial class TimelineAsset
{
    /// <summary>The timelines' folder under Resources; a cutscene named N is "Timeline/" + N.</summary>
    public const string Folder = "Timeline";

    /// <summary>Every problem of this timeline against a scene, each naming the file and line; empty when sound.</summary>
    public List<string> Problems(Func<string, GameObject?> find)
    {
        var problems = new List<string>();
        foreach (var t in tracks)
        {
            var target = find(t.target);
            var problem = target == null ? $"a {Kind(t)} track drives '{t.target}', which does not exist" : t.Check(target);
            if (problem != null) problems.Add($"{File}:{t.Line}: {problem}");
        }
        CheckEventOrder(problems);
        foreach (var s in signals)
        {
            if (s.time > length) problems.Add($"{File}:{s.Line}: the signal at {s.time} s comes after the end ({length} s) and never fires");
            foreach (var l in s.listeners)
                if (TimelinePaths.ResolveListener(l, find, out _) is { } problem) problems.Add($"{File}:{l.Line}: {problem}");
        }
        return problems;
    }

    // Signals fire in time order, so the events they name must grow in that order.
    private void CheckEventOrder(List<string> problems)
    {
        TimelineSignal? last = null;
        foreach (var s in signals.OrderBy(x => x.time).ThenBy(x => x.Line))
        {
            if (!s.CallsEvent)
            {
                if (s.eventNumber != null) problems.Add($"{File}:{s.Line}: the signal '{s.name}' names event {s.eventNumber} but calls no {TimelineSignal.EventMethod}");
                continue;
            }
            if (s.eventNumber == null)
            {
                problems.Add($"{File}:{s.Line}: the signal '{s.name}' calls {TimelineSignal.EventMethod} but does not say which event it fires (event: N)");
                continue;
            }
            if (last != null && s.eventNumber <= last.eventNumber)
                problems.Add($"{File}:{s.Line}: the signal '{s.name}' at {s.time} s fires event {s.eventNumber}, but the signal before it at {last.time} s already fired event {last.eventNumber}");
            last = s;
        }
    }

    /// <summary>Every problem of this timeline against the root objects of a built scene.</summary>
    public List<string> Problems(IReadOnlyList<GameObject> sceneRoots) => Problems(p => ContentPaths.Find(p, null, sceneRoots));

    /// <summary>The problems of this timeline in the scene being built or checked, as one message; null when sound.</summary>
    public string? Check(ContentLookup lookup)
    {
        var problems = Problems(lookup.Find);
        return problems.Count == 0 ? null : string.Join("\n", problems);
    }

    /// <summary>Checks one timeline file against the scene its `scene` key names, building that scene.</summary>
    public static List<string> CheckFile(ResourceStore res, string path) => CheckFile(res, path, new Dictionary<string, object>());

    /// <summary>Checks every timeline under Resources/Timeline; the content test fails on any line this returns.</summary>
    public static List<string> CheckAll(ResourceStore res)
    {
        var problems = new List<string>();
        var scenes = new Dictionary<string, object>();
        foreach (var path in res.List(Folder, ".yaml")) problems.AddRange(CheckFile(res, path, scenes));
        return problems;
    }

    private static List<string> CheckFile(ResourceStore res, string path, Dictionary<string, object> scenes)
    {
        var display = ContentFile.Display(path);
        TimelineAsset? asset;
        try { asset = res.Load<TimelineAsset>(path); }
        catch (ContentException e) { return new List<string> { e.Message }; }
        if (asset == null) return new List<string> { $"{display}: there is no timeline" };
        if (asset.scene.Length == 0) return new List<string> { $"{display}: a timeline names the scene it is made for (scene: Name)" };
        if (!scenes.TryGetValue(asset.scene, out var built))
        {
            if (!SceneBuilder.SceneExists(res, asset.scene)) built = $"{display}: there is no scene '{asset.scene}'";
            else
            {
                try { built = SceneBuilder.LoadScene(res, asset.scene).Roots; }
                catch (ContentException e) { built = $"{display}: its scene '{asset.scene}' does not build: {e.Message}"; }
            }
            scenes[asset.scene] = built;
        }
        if (built is string why) return new List<string> { why };
        var roots = (List<GameObject>)built;
        return asset.Problems(roots);
    }

    private static string Kind(TimelineTrack t) => t switch
    {
        TransformTrack => "transform",
        ActivationTrack => "activation",
        AnimatorTrack => "animator",
        _ => "audio",
    };
}
