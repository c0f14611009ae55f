namespace Nightgift.Engine.Input;

/// <summary>A gamepad's buttons, by where they sit (A is the lower face button).</summary>
public enum PadButton
{
    A,
    B,
    X,
    Y,
    Start,
    Back,
    Up,
    Down,
    Left,
    Right,
    LeftShoulder,
    RightShoulder,
    LeftStick,
    RightStick,
}

public static class PadButtons
{
    public const int Count = (int)PadButton.RightStick + 1;

    /// <summary>
    /// The keys a button stands for, so that every key the game reads has its button: A goes on and
    /// uses (as a tap does), B backs out, Start pauses, the d-pad walks and moves through menus, a press
    /// of the left stick sprints.
    /// </summary>
    public static (Key First, Key Second) KeysOf(PadButton b) => b switch
    {
        PadButton.A => (Key.Return, Key.E),
        PadButton.B => (Key.Escape, Key.None),
        PadButton.Start => (Key.Escape, Key.None),
        PadButton.Up => (Key.Up, Key.None),
        PadButton.Down => (Key.Down, Key.None),
        PadButton.Left => (Key.Left, Key.None),
        PadButton.Right => (Key.Right, Key.None),
        PadButton.LeftStick => (Key.LeftShift, Key.None),
        _ => (Key.None, Key.None),
    };

    /// <summary>Parses a button name as written in input scripts: "A", "Start", "DpadUp" or "Up".</summary>
    public static bool TryParse(string text, out PadButton button)
    {
        var t = text.StartsWith("dpad", StringComparison.OrdinalIgnoreCase) ? text[4..] : text;
        button = default;
        if (t.Length == 0 || !char.IsLetter(t[0])) return false;
        return Enum.TryParse(t, ignoreCase: true, out button) && Enum.IsDefined(button);
    }
}
