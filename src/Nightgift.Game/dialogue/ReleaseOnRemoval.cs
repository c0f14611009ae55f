using Nightgift.Engine.Core;
using Nightgift.Game.Player;

namespace Nightgift.Game.Dialogue;

/// <summary>
/// Gives the player their controls back when this object is removed. Try-out rooms put it on a spell
/// page, where no chapter follows the reading to do so.
/// </summary>
public class ReleaseOnRemoval : Behaviour
{
    protected override void OnDestroy()
    {
        var player = PlayerManager.instance;
        if (player != null && player.gameObject.IsAlive) player.UnlockAll();
    }
}
