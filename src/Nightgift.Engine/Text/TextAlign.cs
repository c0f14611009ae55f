namespace Nightgift.Engine.Text;

/// <summary>Horizontal alignment. In a right-to-left paragraph Left means the line's start, so it sits flush right.</summary>
public enum TextAlign
{
    Left,
    Center,
    Right,
}

public enum TextVAlign
{
    Top,
    Middle,
    Bottom,
}
