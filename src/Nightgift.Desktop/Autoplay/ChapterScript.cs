using System.Reflection;
using Nightgift.Engine.Core;
using Nightgift.Engine.Events;

namespace Nightgift.Desktop.Autoplay;

/// <summary>
/// The scene's chapter script, whatever its type: the behaviour with a <c>TriggerEvent()</c> that
/// performs the next event and an <c>eventIndex</c> that counts them. Found once per scene load.
/// </summary>
internal sealed class ChapterScript
{
    private readonly FieldInfo _index;

    private ChapterScript(Behaviour script, FieldInfo index, MethodInfo trigger)
    {
        Script = script;
        _index = index;
        Trigger = trigger;
    }

    public Behaviour Script { get; }
    public MethodInfo Trigger { get; }
    public string Name => Script.GetType().Name;
    public int EventIndex => Script.gameObject.IsAlive ? LastIndex : -1;

    /// <summary>The count as the script left it, also once its scene is gone.</summary>
    public int LastIndex => (int)_index.GetValue(Script)!;

    public static ChapterScript? Find(World world)
    {
        var all = new List<Behaviour>();
        world.FindAll(all);
        foreach (var b in all)
        {
            var t = b.GetType();
            var trigger = t.GetMethod("TriggerEvent", BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
            var index = t.GetField("eventIndex", BindingFlags.Public | BindingFlags.Instance);
            if (trigger != null && index?.FieldType == typeof(int)) return new ChapterScript(b, index, trigger);
        }
        return null;
    }

    /// <summary>Whether an enabled listener of the event calls this script's TriggerEvent.</summary>
    public bool IsWiredTo(SceneEvent? e)
    {
        if (e == null) return false;
        foreach (var l in e.Configured)
            if (l.Enabled && l.Method.Name == Trigger.Name && (l.Component == Script || l.Target == Script.gameObject)) return true;
        return false;
    }
}
