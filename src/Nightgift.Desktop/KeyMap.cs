/*
 * Pairs engine keys with raylib's in one array, filled when the class is initialised, so that a
 * key's position there can stand for the pair, and a linear search turns a raylib key back into
 * that position.
 */
using Raylib_cs;
using Nightgift.Engine.Input;

namespace Nightgift.Desktop;

/// <summary>The keyboard keys the engine knows, and the window's names for them.</summary>
internal static class KeyMap
{
    public static readonly (Key Key, KeyboardKey Raylib)[] All = Build();

    /// <summary>Where a window key stands in <see cref="All"/>, or −1 for a key the engine does not know.</summary>
    public static int IndexOf(KeyboardKey k)
    {
        for (var i = 0; i < All.Length; i++) if (All[i].Raylib == k) return i;
        // Not a valid index, so test for it before reading the array.
        return -1;
    }

    private static (Key, KeyboardKey)[] Build()
    {
        // The order of adding fixes each index: letters take 0 to 25, digits 26 to 35, the named
        // keys 36 to 50. An insertion shifts all that follow.
        var list = new List<(Key, KeyboardKey)>();
        // Needs both enums to number their letters consecutively.
        for (var i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        list.Add((Key.Space, KeyboardKey.Space));
        list.Add((Key.Return, KeyboardKey.Enter));
        list.Add((Key.Escape, KeyboardKey.Escape));
        list.Add((Key.Tab, KeyboardKey.Tab));
        list.Add((Key.Backspace, KeyboardKey.Backspace));
        list.Add((Key.LeftShift, KeyboardKey.LeftShift));
        list.Add((Key.RightShift, KeyboardKey.RightShift));
        list.Add((Key.LeftControl, KeyboardKey.LeftControl));
        list.Add((Key.RightControl, KeyboardKey.RightControl));
        list.Add((Key.LeftAlt, KeyboardKey.LeftAlt));
        list.Add((Key.RightAlt, KeyboardKey.RightAlt));
        list.Add((Key.Up, KeyboardKey.Up));
        list.Add((Key.Down, KeyboardKey.Down));
        list.Add((Key.Left, KeyboardKey.Left));
        list.Add((Key.Right, KeyboardKey.Right));
        // F1 lands at 51 and F12 at 62.
        for (var i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }
}
