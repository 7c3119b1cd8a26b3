namespace Mergefall.Engine.Input;

/// <summary>One typed character or editing key, as it arrived among the frame's others.</summary>
public readonly record struct TextEdit(TextEditKind Kind, char Character = '\0')
{
    /// <summary>The edit a key press makes, if it makes one; <paramref name="control"/> tells whether Ctrl was held.</summary>
    public static bool TryFromKey(Key key, bool control, out TextEdit edit)
    {
        TextEditKind? kind = key switch
        {
            Key.Backspace => TextEditKind.Backspace,
            Key.Delete => TextEditKind.Delete,
            Key.Left => TextEditKind.Left,
            Key.Right => TextEditKind.Right,
            Key.Home => TextEditKind.Home,
            Key.End => TextEditKind.End,
            Key.Enter => TextEditKind.Submit,
            Key.Escape => TextEditKind.Cancel,
            Key.A when control => TextEditKind.SelectAll,
            _ => null,
        };
        edit = kind is { } k ? new TextEdit(k) : default;
        return kind is not null;
    }

    /// <summary>The key whose holding repeats this edit, or <see cref="Key.None"/> for edits that do not repeat.</summary>
    public Key RepeatKey => Kind switch
    {
        TextEditKind.Backspace => Key.Backspace,
        TextEditKind.Delete => Key.Delete,
        TextEditKind.Left => Key.Left,
        TextEditKind.Right => Key.Right,
        _ => Key.None,
    };
}
