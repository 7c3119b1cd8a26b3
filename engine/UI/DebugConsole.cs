/*
 * Keeps a list of named delegates and shows them on a canvas that is rebuilt from scratch rather
 * than edited in place. Register fills the list and Update reads the keys; opening, registering
 * while open and moving the selection all end in Rebuild, which closes the old overlay before
 * making the next. The overlay reference doubles as the open flag, so Close both destroys the
 * canvas and marks the console shut. Invoke works on the list alone and needs no overlay.
 */
using System.Numerics;
using Mergefall.Engine.Input;
using Mergefall.Engine.Scene;

namespace Mergefall.Engine.UI;

/// <summary>
/// An in-game overlay of named actions grouped under categories, for testers. F1 or the backquote key opens and
/// closes it; while open, Up and Down choose an action and Enter runs it, or a click on its button does.
/// </summary>
public sealed class DebugConsole : Component, IUpdatable
{
    public const string ObjectName = "DebugConsole";
    private const float RowHeight = 96f;
    private const float Width = 760f;

    /// <summary>
    /// Register keeps the entries of one category next to each other; Rebuild relies on that to
    /// print a single heading per category.
    /// </summary>
    private readonly List<(string Category, string Name, Action Action)> _actions = [];
    private Canvas? _overlay;

    public bool IsOpen => _overlay is not null;

    /// <summary>The index of the chosen action in registration order.</summary>
    public int Selected { get; private set; }

    /// <summary>
    /// Evaluated lazily over the live list, so a later enumeration includes actions registered in
    /// between.
    /// </summary>
    public IEnumerable<(string Category, string Name)> Actions => _actions.Select(a => (a.Category, a.Name));

    /// <summary>Adds an action shown under <paramref name="category"/>; categories appear in the order first used.</summary>
    public void Register(string category, string name, Action action)
    {
        ArgumentException.ThrowIfNullOrEmpty(category);
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(action);
        var at = _actions.FindLastIndex(a => a.Category == category);
        // Goes in behind the category's last entry, or at the end for a new category: with A/x and
        // B/y present, A/z finds index 0 and is inserted at 1, giving A/x, A/z, B/y.
        _actions.Insert(at < 0 ? _actions.Count : at + 1, (category, name, action));
        if (IsOpen)
        {
            Rebuild();
        }
    }

    /// <summary>Runs the action of that category and name; false when there is none.</summary>
    public bool Invoke(string category, string name)
    {
        // Duplicates are accepted by Register; the first match in list order is the one that runs.
        var index = _actions.FindIndex(a => a.Category == category && a.Name == name);
        if (index < 0)
        {
            return false;
        }

        _actions[index].Action();
        return true;
    }

    public void Open()
    {
        if (!IsOpen)
        {
            Rebuild();
        }
    }

    public void Close()
    {
        if (_overlay is not null)
        {
            Stage.DestroyImmediate(_overlay.Object);
            _overlay = null;
        }
    }

    public void Update()
    {
        var input = Stage.Input;
        if (input.GetKeyDown(Key.F1) || input.GetKeyDown(Key.Backquote))
        {
            if (IsOpen)
            {
                Close();
            }
            else
            {
                Open();
            }

            // The frame that toggles the console handles no other key, so Enter pressed together
            // with F1 runs nothing.
            return;
        }

        if (!IsOpen || _actions.Count == 0)
        {
            return;
        }

        if (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.Up))
        {
            var step = input.GetKeyDown(Key.Down) ? 1 : -1;
            // Adding the count keeps the remainder from going negative: with 5 actions, Up from 0
            // gives (0 - 1 + 5) % 5 = 4, and Down from 4 wraps to 0.
            Selected = (Selected + step + _actions.Count) % _actions.Count;
            Rebuild();
        }
        else if (input.GetKeyDown(Key.Enter))
        {
            _actions[Selected].Action();
        }
    }

    protected internal override void OnDestroyed() => Close();

    private void Rebuild()
    {
        Close();
        Selected = _actions.Count == 0 ? 0 : Math.Clamp(Selected, 0, _actions.Count - 1);
        _overlay = UiBuilder.Canvas(Stage, ObjectName + "Overlay", sortOrder: 1000);
        // One row for the title, one per action and one per category heading: 3 actions in 2
        // categories make 6 rows, so the height is 6 * 96 + 60 = 636 and the first row is centred
        // at 318 - 30 - 48 = 240.
        var rows = 1 + _actions.Count + _actions.Select(a => a.Category).Distinct().Count();
        var height = (rows * RowHeight) + 60f;
        var panel = UiBuilder.Panel(_overlay.Object, "Panel", new Vector2(Width, height), new Vector4(0.1f, 0.12f, 0.18f, 0.92f)).Object;
        var y = (height * 0.5f) - 30f - (RowHeight * 0.5f);
        UiBuilder.Label(panel, "Title", "Debug console (F1)", 44f, UiTheme.Default.TextLight, bold: true, size: new Vector2(Width - 60f, RowHeight), position: new Vector2(0, y));
        string? category = null;
        for (var i = 0; i < _actions.Count; i++)
        {
            var (actionCategory, name, action) = _actions[i];
            if (actionCategory != category)
            {
                category = actionCategory;
                y -= RowHeight;
                UiBuilder.Label(panel, "Category " + category, category, 36f, UiTheme.Default.TextMuted, TextAnchor.MiddleLeft, size: new Vector2(Width - 80f, RowHeight), position: new Vector2(0, y));
            }

            y -= RowHeight;
            var colour = i == Selected ? UiTheme.Default.Accent : UiTheme.Default.Primary;
            var button = UiBuilder.Button(panel, name, name, new Vector2(Width - 80f, RowHeight - 16f), colour, position: new Vector2(0, y));
            button.OnClick += action;
        }
    }
}
