using System.Globalization;
using System.Text;

namespace Mergefall.TestSupport;

/// <summary>Test text with <c>\xNN</c> escapes for bytes that no string can hold (invalid UTF-8, stray bytes).</summary>
internal static class EscapedBytes
{
    /// <summary>The UTF-8 of <paramref name="text"/>, with each <c>\xNN</c> written as that one byte.</summary>
    public static byte[] From(string text)
    {
        var bytes = new List<byte>();
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == '\\' && i + 3 < text.Length && text[i + 1] == 'x')
            {
                bytes.Add(byte.Parse(text.AsSpan(i + 2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture));
                i += 3;
            }
            else
            {
                bytes.AddRange(Encoding.UTF8.GetBytes(text[i].ToString()));
            }
        }

        return [.. bytes];
    }
}
