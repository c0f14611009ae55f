using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.UI;

namespace Nightgift.Game.Player;

/// <summary>Holds the rig's on-screen joystick and the in-game screen's container of buttons.</summary>
public class MovementManager : Behaviour
{
    public static MovementManager? Instance;

    [Required] public Joystick? joystick;

    /// <summary>The in-game screen's widgets that the pause menu hides while it is open.</summary>
    [Required] public GameObject? Data;

    protected override void Awake() => Instance = this;
}
