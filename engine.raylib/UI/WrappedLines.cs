namespace Mergefall.Engine.Raylib.UI;

/// <summary>A label's text broken into lines for one font size and width, kept until the text or the size changes.</summary>
internal sealed class WrappedLines
{
    public int Version = -1;
    public float Pixels;
    public float Width;
    public bool Bold;

    /// <summary>The lines as UTF-8 joined by line breaks, zero-terminated.</summary>
    public byte[] Bytes = [0];

    /// <summary>The length of <see cref="Bytes"/> before its terminator.</summary>
    public int Length;

    /// <summary>Scratch for measuring a candidate line.</summary>
    public byte[] Line = [0];
}
