using Nightgift.Engine.Content;
using Nightgift.Engine.Core;

namespace Nightgift.Game.Player;

/// <summary>On the root of a carriable item's template: the name interactable objects ask for.</summary>
public class Item : Behaviour
{
    [Required] public string itemName = "";
}
