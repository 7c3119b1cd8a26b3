/*
 * Checks that TextEditOrder.Merge weaves a frame's key presses and typed characters, which arrive
 * as two separate queues, back into one ordered list of edits. Each case feeds both queues into a
 * fresh InputState and compares the resulting edits, written out as one string, with the expected
 * text.
 */
using System.Text;
using Mergefall.Engine.Input;
using K = Raylib_cs.KeyboardKey;

namespace Mergefall.Engine.Raylib.Tests;

public class TextEditOrderTests
{
    /// <summary>
    /// raylib's two queues of one frame, and the edits they make: characters as themselves, edit keys in brackets.
    /// </summary>
    public static TheoryData<string, K[], string, bool, string> Cases => new()
    {
        {
            "select all and backspaces between typed runs",
            [K.One, K.Three, K.LeftControl, K.A, K.Backspace, K.Backspace, K.Backspace, K.Two, K.Period, K.Five],
            "132.5", false, "13[SelectAll][Backspace][Backspace][Backspace]2.5"
        },
        { "ctrl held from before prints nothing", [K.C, K.A, K.One], "", true, "[SelectAll]" },
        { "enter between characters", [K.One, K.Enter, K.Two], "12", false, "1[Submit]2" },
        { "repeated characters follow the presses", [K.A, K.Backspace], "aaa", false, "a[Backspace]aa" },
        { "a keypad key without num lock takes no character", [K.Kp4, K.Backspace, K.One], "1", false, "[Backspace]1" },
        { "shift prints nothing of its own", [K.LeftShift, K.A, K.Left, K.B], "AB", false, "A[Left]B" },
        { "a character beyond the basic plane is two units", [K.Delete], "\U0001F600", false, "[Delete]\U0001F600" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Typed_characters_go_back_between_the_key_presses_that_made_them(string because, K[] keys, string chars, bool controlHeld, string expected)
    {
        var state = new InputState();
        // Runes turn a surrogate pair into one code point, so U+1F600 enters as a single code, as
        // raylib's character queue would deliver it.
        int[] codes = [.. chars.EnumerateRunes().Select(r => r.Value)];

        TextEditOrder.Merge([.. keys.Select(k => (int)k)], codes, controlHeld, altHeld: false, state);

        // Writing characters bare and other edits in brackets lets one comparison cover kind,
        // order and count: One, Enter, Two with "12" must read "1[Submit]2".
        var seen = new StringBuilder();
        foreach (var edit in state.TextEdits)
        {
            seen.Append(edit.Kind == TextEditKind.Character ? edit.Character.ToString() : $"[{edit.Kind}]");
        }

        // The case's description goes into the failure message, beside what was actually produced.
        Assert.True(expected == seen.ToString(), $"{because}: {seen}");
    }
}
