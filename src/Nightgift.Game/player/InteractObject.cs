using Nightgift.Engine.Animation;
using Nightgift.Engine.Core;
using Nightgift.Engine.Events;

namespace Nightgift.Game.Player;

/// <summary>
/// Something the player can use by looking at it and tapping. It may ask for a carried item (used up)
/// or for empty hands; the story switches <see cref="interactable"/> as it moves on.
/// </summary>
public class InteractObject : Behaviour
{
    /// <summary>"" no condition, "/" empty hands, otherwise the itemName of the item it takes.</summary>
    public string requiredItem = "";
    public bool interactable = true;
    public SceneEvent action = new();
    public bool clearedPersistentListener;

    public void InvokeEvent()
    {
        if (!interactable) return;
        var player = PlayerManager.instance!;
        if (requiredItem == "/")
        {
            if (player.currentItem != null)
            {
                engine.World.FindActiveByName("Warning")?.GetComponent<Animator>()?.Play("Display");
                return;
            }
        }
        else if (requiredItem.Length > 0)
        {
            if (!player.CheckItem(requiredItem)) return;
            player.RemoveItem();
        }
        action?.Invoke(engine);
    }

    public void ChangeRequiredItem(string name) => requiredItem = name;

    /// <summary>Makes <paramref name="a"/> the run-time listener, switching off the first configured one.</summary>
    public void AddEvent(Action a)
    {
        if (!clearedPersistentListener)
        {
            action.SetConfiguredEnabled(0, false);
            clearedPersistentListener = true;
        }
        action.RemoveAllListeners();
        action.AddListener(a);
    }
}
