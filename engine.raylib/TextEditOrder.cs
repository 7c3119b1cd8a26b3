using Mergefall.Engine.Input;
using Raylib_cs;

namespace Mergefall.Engine.Raylib;

/// <summary>
/// Puts the window's typed characters back between its key presses. raylib queues the frame's key presses and its
/// characters apart, which loses their order; but the window system sends a key's character right after the key
/// itself, so each press of a printing key takes the next character, and characters no press claims (key repeat,
/// input methods) follow at the end.
/// </summary>
internal static class TextEditOrder
{
    /// <param name="keys">The frame's key presses as raylib key codes, in order.</param>
    /// <param name="chars">The frame's characters as code points, in order.</param>
    /// <param name="controlHeld">Ctrl was held when the frame's presses began.</param>
    /// <param name="altHeld">Left Alt was held when the frame's presses began.</param>
    public static void Merge(ReadOnlySpan<int> keys, ReadOnlySpan<int> chars, bool controlHeld, bool altHeld, InputState state)
    {
        var next = 0;
        var control = controlHeld;
        var alt = altHeld;
        foreach (var code in keys)
        {
            var raylibKey = (KeyboardKey)code;
            if (raylibKey is KeyboardKey.LeftControl or KeyboardKey.RightControl)
            {
                control = true;
                continue;
            }

            // Right Alt is left out: on many layouts it is AltGr, which prints.
            if (raylibKey == KeyboardKey.LeftAlt)
            {
                alt = true;
                continue;
            }

            if (KeyMap.TryGetKey(raylibKey, out var key) && TextEdit.TryFromKey(key, control, out _))
            {
                state.AddKeyEdit(key, control);
                continue;
            }

            // With Ctrl or Alt held a key prints nothing.
            if (!control && !alt && next < chars.Length && Prints(code, chars[next]))
            {
                Type(state, chars[next++]);
            }
        }

        for (; next < chars.Length; next++)
        {
            Type(state, chars[next]);
        }
    }

    /// <summary>Whether a press of the key would have typed the character.</summary>
    private static bool Prints(int code, int codePoint)
    {
        // Keypad keys print only with Num Lock on, and then a character of their own.
        if (code is >= (int)KeyboardKey.Kp0 and <= (int)KeyboardKey.Kp9)
        {
            return codePoint == '0' + (code - (int)KeyboardKey.Kp0);
        }

        return (KeyboardKey)code switch
        {
            KeyboardKey.KpDecimal => codePoint is '.' or ',',
            KeyboardKey.KpDivide => codePoint == '/',
            KeyboardKey.KpMultiply => codePoint == '*',
            KeyboardKey.KpSubtract => codePoint == '-',
            KeyboardKey.KpAdd => codePoint == '+',
            KeyboardKey.KpEqual => codePoint == '=',

            // Space to the grave accent are the printing keys of the US layout's positions, whatever the layout
            // prints on them; 161 and 162 are the two keys some layouts add.
            _ => code is >= (int)KeyboardKey.Space and <= (int)KeyboardKey.Grave or 161 or 162,
        };
    }

    private static void Type(InputState state, int codePoint)
    {
        if (codePoint < 0x10000)
        {
            state.Type((char)codePoint);
            return;
        }

        var v = codePoint - 0x10000;
        state.Type((char)(0xD800 + (v >> 10)));
        state.Type((char)(0xDC00 + (v & 0x3FF)));
    }
}
