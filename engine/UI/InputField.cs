using System.Numerics;
using Mergefall.Engine.Input;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI.Events;

namespace Mergefall.Engine.UI;

/// <summary>
/// A one-line text field. A press focuses it and selects all its text, so typing replaces it; the keyboard then
/// edits at the caret (typed characters, Backspace and Delete with key repeat, Left, Right, Home, End, Ctrl+A),
/// taking the frame's keys and characters in the order they arrived. Enter ends the edit keeping the text, Escape
/// ends it restoring the text it had when focused; a press elsewhere ends it keeping the text.
/// Its owner may mark the text invalid, which colours the frame.
/// </summary>
public sealed class InputField : Selectable, ISelectHandler, IDeselectHandler
{
    private const float RepeatDelay = 0.45f;
    private const float RepeatInterval = 0.04f;

    /// <summary>The label that shows the text.</summary>
    [Setting]
    public Text? TextComponent { get; set; }

    /// <summary>Shown instead of the text while the text is empty.</summary>
    [Setting]
    public Text? Placeholder { get; set; }

    /// <summary>The most characters the field takes; 0 for no limit.</summary>
    [Setting]
    [SettingRange(0, 100000)]
    public int CharacterLimit { get; set => field = SettingGuard.NotNegative(value); }

    /// <summary>The field's frame, recoloured with <see cref="FrameFocusColor"/> while the field is focused.</summary>
    [Setting]
    public Image? Frame { get; set; }

    [Setting]
    public Vector4 FrameFocusColor { get; set; } = new(0.3f, 0.55f, 0.96f, 1f);

    /// <summary>The frame's colour while <see cref="IsMarkedInvalid"/>, focused or not.</summary>
    [Setting]
    public Vector4 FrameInvalidColor { get; set; } = new(1f, 0.35f, 0.37f, 1f);

    [Setting]
    public Vector4 CaretColor { get; set; } = new(0.15f, 0.18f, 0.24f, 1f);

    [Setting]
    public Vector4 SelectionColor { get; set; } = new(0.55f, 0.75f, 1f, 0.55f);

    [Setting]
    private string _text = "";

    private string _textWhenFocused = "";
    private Vector4 _frameColor;
    private bool _frameColorTaken;
    private TextEdit _repeatEdit;
    private float _repeatTimer;
    private bool _markedInvalid;

    /// <summary>Raised after every change of the text, by typing or from code.</summary>
    public event Action<string>? OnValueChanged;

    /// <summary>Raised when an edit ends (Enter, Escape, or focus lost), with the text then.</summary>
    public event Action<string>? OnEndEdit;

    /// <summary>Raised when Enter ends an edit.</summary>
    public event Action<string>? OnSubmit;

    public bool IsFocused { get; private set; }

    /// <summary>The caret's position as a character index, 0..length.</summary>
    public int CaretIndex { get; private set; }

    /// <summary>True while the whole text is selected (right after focusing): typing replaces it.</summary>
    public bool IsAllSelected { get; private set; }

    /// <summary>Stage time of the last caret move, so the caret shows steadily while the player types.</summary>
    public double CaretMovedAt { get; private set; }

    /// <summary>
    /// Set by the field's owner when the text is not acceptable (a number that does not read): the frame shows
    /// <see cref="FrameInvalidColor"/> until it is cleared.
    /// </summary>
    public bool IsMarkedInvalid
    {
        get => _markedInvalid;
        set
        {
            if (value != _markedInvalid)
            {
                _markedInvalid = value;
                ShowText();
            }
        }
    }

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text)
            {
                return;
            }

            SetTextWithoutNotify(value);
            OnValueChanged?.Invoke(_text);
        }
    }

    public void SetTextWithoutNotify(string value)
    {
        value ??= "";
        _text = CharacterLimit > 0 && value.Length > CharacterLimit ? value[..CharacterLimit] : value;
        CaretIndex = Math.Min(CaretIndex, _text.Length);
        ShowText();
    }

    public void OnSelect(PointerEventData eventData) => Focus();

    public void OnDeselect(PointerEventData eventData)
    {
        if (IsFocused)
        {
            EndEdit(submit: false, restore: false);
        }
    }

    /// <summary>Focuses the field from code, selecting all of its text.</summary>
    public void Focus()
    {
        if (!IsInteractable || IsFocused)
        {
            return;
        }

        IsFocused = true;
        _textWhenFocused = _text;
        IsAllSelected = _text.Length > 0;
        MoveCaret(_text.Length);
        ShowText();
    }

    public override void Update()
    {
        base.Update();
        if (!IsFocused || !IsOnStage)
        {
            return;
        }

        if (!IsInteractable)
        {
            EndEdit(submit: false, restore: false);
            return;
        }

        // In arrival order: a slow frame may hold "13", Ctrl+A, Backspace, "2.5", which must leave "2.5". Once
        // Enter or Escape has ended the edit, the rest of the frame's typing is not this field's.
        var input = Stage.Input;
        var pressedRepeatKey = false;
        foreach (var edit in input.TextEdits)
        {
            if (!IsFocused)
            {
                return;
            }

            Apply(edit);
            if (edit.RepeatKey != Key.None)
            {
                _repeatEdit = edit;
                _repeatTimer = RepeatDelay;
                pressedRepeatKey = true;
            }
        }

        if (IsFocused && !pressedRepeatKey && RepeatsHeldKey(input))
        {
            Apply(_repeatEdit);
        }
    }

    protected internal override void OnCreated() => ShowText();

    private void Apply(TextEdit edit)
    {
        switch (edit.Kind)
        {
            case TextEditKind.Character when edit.Character >= ' ' && edit.Character != '\u007f':
                Insert(edit.Character);
                break;
            case TextEditKind.Backspace:
                Erase(before: true);
                break;
            case TextEditKind.Delete:
                Erase(before: false);
                break;
            case TextEditKind.SelectAll:
                IsAllSelected = _text.Length > 0;
                MoveCaret(_text.Length);
                break;
            case TextEditKind.Left:
                Collapse(CaretIndex - 1);
                break;
            case TextEditKind.Right:
                Collapse(CaretIndex + 1);
                break;
            case TextEditKind.Home:
                Collapse(0);
                break;
            case TextEditKind.End:
                Collapse(_text.Length);
                break;
            case TextEditKind.Submit:
                EndEdit(submit: true, restore: false);
                break;
            case TextEditKind.Cancel:
                EndEdit(submit: false, restore: true);
                break;
        }
    }

    /// <summary>True when the last repeating key pressed is still held and its repeat is due this frame.</summary>
    private bool RepeatsHeldKey(InputState input)
    {
        if (_repeatEdit.RepeatKey == Key.None || !input.GetKey(_repeatEdit.RepeatKey))
        {
            _repeatEdit = default;
            return false;
        }

        _repeatTimer -= Stage!.Time.DeltaTime;
        if (_repeatTimer > 0f)
        {
            return false;
        }

        _repeatTimer += RepeatInterval;
        return true;
    }

    private void Insert(char c)
    {
        if (IsAllSelected)
        {
            _text = "";
            CaretIndex = 0;
            IsAllSelected = false;
        }

        if (CharacterLimit > 0 && _text.Length >= CharacterLimit)
        {
            return;
        }

        _text = _text.Insert(CaretIndex, c.ToString());
        MoveCaret(CaretIndex + 1);
        Changed();
    }

    private void Erase(bool before)
    {
        if (IsAllSelected)
        {
            IsAllSelected = false;
            _text = "";
            MoveCaret(0);
            Changed();
            return;
        }

        var at = before ? CaretIndex - 1 : CaretIndex;
        if (at < 0 || at >= _text.Length)
        {
            return;
        }

        // A character outside the basic plane is two UTF-16 units; take both.
        var count = 1;
        if (before && at > 0 && char.IsLowSurrogate(_text[at]) && char.IsHighSurrogate(_text[at - 1]))
        {
            at--;
            count = 2;
        }
        else if (!before && at + 1 < _text.Length && char.IsHighSurrogate(_text[at]) && char.IsLowSurrogate(_text[at + 1]))
        {
            count = 2;
        }

        _text = _text.Remove(at, count);
        MoveCaret(at);
        Changed();
    }

    private void Collapse(int caret)
    {
        IsAllSelected = false;
        MoveCaret(Math.Clamp(caret, 0, _text.Length));
    }

    private void MoveCaret(int caret)
    {
        CaretIndex = caret;
        CaretMovedAt = IsOnStage ? Stage.Time.Time : 0;
    }

    private void Changed()
    {
        ShowText();
        OnValueChanged?.Invoke(_text);
    }

    private void EndEdit(bool submit, bool restore)
    {
        IsFocused = false;
        IsAllSelected = false;
        if (restore && _text != _textWhenFocused)
        {
            _text = _textWhenFocused;
            CaretIndex = Math.Min(CaretIndex, _text.Length);
            Changed();
        }
        else
        {
            ShowText();
        }

        OnEndEdit?.Invoke(_text);
        if (submit)
        {
            OnSubmit?.Invoke(_text);
        }
    }

    private void ShowText()
    {
        if (TextComponent is not null)
        {
            TextComponent.Value = _text;
            TextComponent.EditedBy = this;
        }

        if (Placeholder is not null)
        {
            Placeholder.Enabled = _text.Length == 0 && !IsFocused;
        }

        if (Frame is not null)
        {
            if (!_frameColorTaken)
            {
                _frameColor = Frame.Color;
                _frameColorTaken = true;
            }

            Frame.Color = _markedInvalid ? FrameInvalidColor : IsFocused ? FrameFocusColor : _frameColor;
        }
    }
}
