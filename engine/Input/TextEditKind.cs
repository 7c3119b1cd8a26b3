namespace Mergefall.Engine.Input;

/// <summary>What one text-edit event does to a focused text field.</summary>
public enum TextEditKind
{
    /// <summary>Inserts <see cref="TextEdit.Character"/> at the caret.</summary>
    Character,
    Backspace,
    Delete,

    /// <summary>Ctrl+A.</summary>
    SelectAll,
    Left,
    Right,
    Home,
    End,

    /// <summary>Enter: ends the edit keeping the text.</summary>
    Submit,

    /// <summary>Escape: ends the edit restoring the text.</summary>
    Cancel,
}
