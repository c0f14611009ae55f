using System.Collections;
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Platform;
using Nightgift.Game.Player;

namespace Nightgift.Game.Dialogue;

/// <summary>
/// Someone to talk to: using it shows lines <see cref="from"/>..<see cref="to"/> in the scene's dialogue
/// box and holds the player until the last one is dismissed.
/// </summary>
public class TalkOnUse : Behaviour, IContentCheck
{
    public int from;
    public int to;

    private Action? _done;

    protected override void Awake() => _done = Done;

    public void Talk()
    {
        if (Dialogue.instance == null || !Dialogue.instance.gameObject.IsAlive)
        {
            engine.Log.Error($"{name}: there is no dialogue box in the scene; nothing is said.");
            return;
        }
        Player()?.LockAll();
        StartSequence(Begin());
    }

    // The press that used this would also count as a press on the box; the lines start a frame later.
    private IEnumerator Begin()
    {
        yield return null;
        Dialogue.instance!.StartDialogue(from, to, _done);
    }

    private void Done() => Player()?.UnlockAll();

    // A rig left over from an earlier scene is no rig.
    private static PlayerManager? Player() => PlayerManager.instance is { } p && p.gameObject.IsAlive ? p : null;

    public string? CheckContent(ContentLookup lookup) =>
        from is < 0 or >= Lines.LineCount || to is < 0 or >= Lines.LineCount
            ? $"lines {from}..{to} fall outside the line table (0..{Lines.LineCount - 1})"
            : null;
}
