namespace Nightgift.Game.Shell;

/// <summary>The actions a player may bind to a key of their own.</summary>
public enum Binding
{
    Forward,
    Back,
    Left,
    Right,
    Use,
    GoOn,
    Sprint,
    Pause,
}
