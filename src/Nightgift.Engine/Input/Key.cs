namespace Nightgift.Engine.Input;

/// <summary>Keys the game and the scripted-input files can name.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Return, Escape, Tab, Backspace,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Up, Down, Left, Right,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

public static class KeyNames
{
    /// <summary>Parses a key name as written in input scripts: "Space", "E", "1", "Escape", "LeftShift".</summary>
    public static bool TryParse(string text, out Key key)
    {
        key = Key.None;
        if (text.Length == 1 && char.IsDigit(text[0])) { key = Key.Alpha0 + (text[0] - '0'); return true; }
        var t = text.ToLowerInvariant() switch
        {
            "enter" => "Return",
            "esc" => "Escape",
            "shift" => "LeftShift",
            "ctrl" => "LeftControl",
            _ => text,
        };
        // Enum parsing also takes numbers ("12"), which name no key.
        if (t.Length == 0 || !char.IsLetter(t[0])) return false;
        return Enum.TryParse(t, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key);
    }
}
