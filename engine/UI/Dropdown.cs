using System.Numerics;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI.Events;

namespace Mergefall.Engine.UI;

/// <summary>
/// A list of text options with one selected index. A click opens the list on top of the canvas, under the widget
/// (above it when there is no room below); the list scrolls when it holds more options than fit. Choosing an
/// option selects it and closes the list; a press anywhere else closes it unchanged.
/// </summary>
/// <remarks>
/// <see cref="Template"/> is an inactive child holding the list's look: a <see cref="ScrollRect"/> whose content
/// holds one item with a <see cref="DropdownItem"/> and a text label; the item is copied once per option.
/// </remarks>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    [Setting]
    public Text? CaptionText { get; set; }

    [Setting]
    public SceneObject? Template { get; set; }

    [Setting]
    private List<string> _options = [];

    [Setting]
    private int _value;

    private SceneObject? _list;
    private SceneObject? _blocker;

    public event Action<int>? OnValueChanged;

    public IReadOnlyList<string> Options => _options;

    /// <summary>The open list's root, while the list is shown.</summary>
    public SceneObject? ListObject => _list;

    public bool IsExpanded => _list is { IsDestroyed: false, ActiveSelf: true };

    /// <summary>The selected option's index; kept within the options (0 when there are none).</summary>
    public int Value
    {
        get => _value;
        set
        {
            var next = Constrain(value);
            if (next == _value)
            {
                RefreshShownValue();
                return;
            }

            _value = next;
            RefreshShownValue();
            OnValueChanged?.Invoke(next);
        }
    }

    public void SetValueWithoutNotify(int value)
    {
        _value = Constrain(value);
        RefreshShownValue();
    }

    public void AddOption(string option)
    {
        _options.Add(option);
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<string> options)
    {
        _options.AddRange(options);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        _options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the selected option's text in the caption.</summary>
    public void RefreshShownValue()
    {
        if (CaptionText is not null)
        {
            CaptionText.Value = _options.Count == 0 ? "" : _options[Constrain(_value)];
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable)
        {
            return;
        }

        if (IsExpanded)
        {
            Hide();
        }
        else
        {
            Show();
        }
    }

    /// <summary>Opens the list of options.</summary>
    public void Show()
    {
        if (IsExpanded || Template is null || !IsOnStage)
        {
            return;
        }

        var canvas = FindRootCanvas();
        if (canvas is null)
        {
            Stage.Errors.Warning($"Dropdown '{Object.Name}' is not under a canvas; its list cannot open.");
            return;
        }

        var stage = Stage;
        var root = canvas.Transform;
        _blocker = stage.CreateObject("Dropdown Blocker", root);
        _blocker.AddComponent<RectTransform>().Stretch();
        var shield = _blocker.AddComponent<Image>();
        shield.Color = Vector4.Zero;
        _blocker.AddComponent<DropdownBlocker>().Dropdown = this;

        _list = stage.Instantiate(Template, root);
        _list.Name = "Dropdown List";
        _list.SetActive(true);
        PlaceList(canvas, _list.GetComponent<RectTransform>()!);
        FillList(stage, _list);
    }

    /// <summary>Closes the list, if it is open.</summary>
    public void Hide()
    {
        if (_list is not null && !_list.IsDestroyed)
        {
            _list.SetActive(false);
            if (IsOnStage)
            {
                Stage.Destroy(_list);
            }
        }

        if (_blocker is not null && !_blocker.IsDestroyed)
        {
            _blocker.SetActive(false);
            if (IsOnStage)
            {
                Stage.Destroy(_blocker);
            }
        }

        _list = null;
        _blocker = null;
    }

    /// <summary>Chosen from the open list: selects the option and closes the list.</summary>
    internal void Choose(int index)
    {
        Value = index;
        Hide();
    }

    protected internal override void OnCreated() => RefreshShownValue();

    protected internal override void OnDestroyed() => Hide();

    private int Constrain(int value) => _options.Count == 0 ? 0 : Math.Clamp(value, 0, _options.Count - 1);

    private Canvas? FindRootCanvas()
    {
        var top = Transform;
        while (top.Parent is not null)
        {
            top = top.Parent;
        }

        return top.Object.GetComponent<Canvas>();
    }

    private void PlaceList(Canvas canvas, RectTransform list)
    {
        // Where the template would stand under the widget, in screen pixels.
        Span<Vector3> corners = stackalloc Vector3[4];
        Template!.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        var low = new Vector2(corners[0].X, corners[0].Y);
        var high = new Vector2(corners[2].X, corners[2].Y);
        var height = high.Y - low.Y;
        if (low.Y < 0f)
        {
            // No room below: open upward from the widget's top edge.
            var own = Object.GetComponent<RectTransform>()!.ScreenRect;
            low = low with { Y = own.YMax };
            high = high with { Y = own.YMax + height };
        }

        var scale = canvas.ScaleFactor;
        list.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        list.Pivot = Vector2.Zero;
        list.SizeDelta = (high - low) / scale;
        list.AnchoredPosition = canvas.ScreenToCanvas(low);
        list.Transform.LocalScale = Vector3.One;
        list.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
    }

    private void FillList(Stage stage, SceneObject list)
    {
        var scroll = list.GetComponentInChildren<ScrollRect>();
        var content = scroll?.Content;
        var itemTemplate = list.GetComponentInChildren<DropdownItem>(includeInactive: true)?.Object;
        if (scroll is null || content is null || itemTemplate is null)
        {
            stage.Errors.Warning($"Dropdown '{Object.Name}' has a template without a scroll view and an item.");
            return;
        }

        itemTemplate.SetActive(false);
        RectTransform? selected = null;
        for (var i = 0; i < _options.Count; i++)
        {
            var item = stage.Instantiate(itemTemplate, content.Transform);
            item.Name = $"Item {i}: {_options[i]}";
            item.SetActive(true);
            var entry = item.GetComponent<DropdownItem>()!;
            entry.Dropdown = this;
            entry.Index = i;
            if (item.GetComponentInChildren<Text>() is { } label)
            {
                label.Value = _options[i];
            }

            item.GetComponent<Toggle>()?.SetIsOnWithoutNotify(i == _value);
            if (i == _value)
            {
                selected = item.GetComponent<RectTransform>();
            }
        }

        stage.DestroyImmediate(itemTemplate);
        content.Object.GetComponent<LayoutGroup>()?.UpdateLayout();
        if (selected is not null)
        {
            scroll.ScrollIntoView(selected);
        }
    }
}
