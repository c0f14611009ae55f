/*
 * Opening runs as a timed sequence that plays the "Open" state and keeps the door's InteractObject
 * off, so its InvokeEvent returns early until the wait ends.
 */
using System.Collections;
using Nightgift.Engine.Animation;
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;

namespace Nightgift.Game.Player;

/// <summary>A usable door: plays its opening and refuses use while it plays.</summary>
public class Door : Behaviour, IContentCheck
{
    [Required] public InteractObject? interactObject;
    [Required] public Animator? anim;

    public void Open() => StartSequence(IOpen());

    private IEnumerator IOpen()
    {
        anim!.Play("Open");
        interactObject!.interactable = false;
        // Fixed time, not read from the animation: a longer opening needs a longer wait here.
        yield return Wait.Seconds(3.5f);
        interactObject.interactable = true;
    }

    public string? CheckContent(ContentLookup lookup) =>
        anim != null && !anim.HasState("Open") ? "its animator has no state \"Open\"" : null;
}
