using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Text;
using Mergefall.Engine.Scene;

namespace Mergefall.Engine.UI;

/// <summary>
/// A text label drawn in its rectangle with the host's TrueType font. The text is kept as UTF-8 bytes for the
/// drawer; <see cref="SetNumber"/> writes a number without making a string, so a counting label allocates nothing.
/// </summary>
[SuppressMessage("Naming", "CA1724:Type names should not match namespaces", Justification = "The UI toolkit's text label is called Text where the game's components name it.")]
public sealed class Text : Graphic
{
    /// <summary>Font size in canvas units (the height of a line).</summary>
    [Setting]
    [SettingRange(0, 1000)]
    public float FontSize { get; set => field = SettingGuard.NotNegative(value); } = 40f;

    [Setting]
    public bool Bold { get; set; }

    [Setting]
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>When the text is wider than the rectangle it is drawn smaller to fit.</summary>
    [Setting]
    public bool ShrinkToFit { get; set; }

    /// <summary>Long text is broken into lines at spaces to fit the rectangle's width (a line break in it stays one).</summary>
    [Setting]
    public bool WrapWords { get; set; }

    /// <summary>An outline around each glyph, in canvas units; 0 means none.</summary>
    [Setting]
    [SettingRange(0, 100)]
    public float OutlineWidth { get; set => field = SettingGuard.NotNegative(value); }

    [Setting]
    public Vector4 OutlineColor { get; set; } = new(0f, 0f, 0f, 0.8f);

    /// <summary>A drop shadow; fully transparent means none.</summary>
    [Setting]
    public Vector4 ShadowColor { get; set; }

    [Setting]
    [SettingRange(-1000, 1000)]
    public Vector2 ShadowOffset { get; set; } = new(0f, -3f);

    private string _value = "";
    private bool _valueCurrent = true;
    private byte[] _utf8 = [0];
    private int _utf8Length;

    public Text() => RaycastTarget = false;

    /// <summary>The text field this label shows, so the drawer can put its caret and selection here.</summary>
    public InputField? EditedBy { get; internal set; }

    /// <summary>Increases on every change of the text; drawers key their caches on it.</summary>
    public int Version { get; private set; }

    /// <summary>What a drawer keeps for this label between frames, such as its wrapped lines; no part of the label.</summary>
    public object? DrawerState { get; set; }

    public string Value
    {
        get
        {
            if (!_valueCurrent)
            {
                _value = Encoding.UTF8.GetString(_utf8, 0, _utf8Length);
                _valueCurrent = true;
            }

            return _value;
        }
        set
        {
            value ??= "";
            if (_valueCurrent && string.Equals(_value, value, StringComparison.Ordinal))
            {
                return;
            }

            _value = value;
            _valueCurrent = true;
            var count = Encoding.UTF8.GetByteCount(value);
            EnsureCapacity(count + 1);
            _utf8Length = Encoding.UTF8.GetBytes(value, _utf8);
            _utf8[_utf8Length] = 0;
            Version++;
        }
    }

    /// <summary>The text as UTF-8, without a terminator.</summary>
    public ReadOnlySpan<byte> Utf8 => _utf8.AsSpan(0, _utf8Length);

    /// <summary>The text as UTF-8 followed by a zero byte, for native drawing calls.</summary>
    public ReadOnlySpan<byte> Utf8WithTerminator => _utf8.AsSpan(0, _utf8Length + 1);

    /// <summary>Shows an integer in decimal ("{0}"), without allocating when called every frame.</summary>
    public void SetNumber(long number)
    {
        Span<byte> digits = stackalloc byte[24];
        number.TryFormat(digits, out var written, default, CultureInfo.InvariantCulture);
        if (Utf8.SequenceEqual(digits[..written]))
        {
            return;
        }

        EnsureCapacity(written + 1);
        digits[..written].CopyTo(_utf8);
        _utf8[written] = 0;
        _utf8Length = written;
        _valueCurrent = false;
        Version++;
    }

    protected internal override void CopySettings(Component source, CloneMap map)
    {
        base.CopySettings(source, map);
        Value = ((Text)source).Value;
    }

    private void EnsureCapacity(int bytes)
    {
        if (_utf8.Length < bytes)
        {
            Array.Resize(ref _utf8, Math.Max(bytes, _utf8.Length * 2));
        }
    }
}
