/*
 * Pairs engine keys with raylib keys in one table that serves both directions. RaylibInput walks
 * Pairs to poll the state of each key, and uses TryGetKey to translate codes from raylib's queue
 * of presses. Both static fields are filled once, when the class is first used.
 */
using Mergefall.Engine.Input;
using Raylib_cs;

namespace Mergefall.Engine.Raylib;

/// <summary>The engine's keys and the raylib keys they are read from.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Must stay above ByRaylibKey: static fields are initialised in textual order, and the
    /// dictionary is built from this array.
    /// </summary>
    public static readonly (Key Key, KeyboardKey Raylib)[] Pairs = Build();

    /// <summary>
    /// ToDictionary throws on a repeated raylib key, so each may appear in only one pair.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, Key> ByRaylibKey = Pairs.ToDictionary(p => p.Raylib, p => p.Key);

    /// <summary>
    /// Returns false for a raylib key outside the table; key then holds the enum's default and
    /// should be ignored.
    /// </summary>
    public static bool TryGetKey(KeyboardKey raylibKey, out Key key) => ByRaylibKey.TryGetValue(raylibKey, out key);

    private static (Key, KeyboardKey)[] Build()
    {
        var pairs = new List<(Key, KeyboardKey)>();
        for (var i = 0; i < 26; i++)
        {
            // Relies on both enums listing the letters consecutively: i = 25 pairs Z with Z. The
            // digit and function key loops need the same of their ranges.
            pairs.Add((Key.A + i, KeyboardKey.A + i));
        }

        for (var i = 0; i < 10; i++)
        {
            pairs.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        }

        for (var i = 0; i < 12; i++)
        {
            pairs.Add((Key.F1 + i, KeyboardKey.F1 + i));
        }

        pairs.AddRange(
        [
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Backspace, KeyboardKey.Backspace),
            (Key.Tab, KeyboardKey.Tab), (Key.Space, KeyboardKey.Space), (Key.Delete, KeyboardKey.Delete),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End), (Key.Left, KeyboardKey.Left),
            (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Backquote, KeyboardKey.Grave), (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal),
            (Key.Period, KeyboardKey.Period), (Key.Comma, KeyboardKey.Comma), (Key.LeftShift, KeyboardKey.LeftShift),
            (Key.RightShift, KeyboardKey.RightShift), (Key.LeftControl, KeyboardKey.LeftControl),
            (Key.RightControl, KeyboardKey.RightControl), (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        ]);
        return [.. pairs];
    }
}
