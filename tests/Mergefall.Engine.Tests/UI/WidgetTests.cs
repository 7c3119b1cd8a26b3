/*
 * Checks the dropdown, text field, slider and toggle through pointer and key input rather than by
 * calling their handlers. Each test builds its own harness at 540 by 960, adds widgets under the
 * canvas root, runs a frame so that they are laid out, and only then reads screen positions or
 * clicks. On this screen one pixel covers two canvas units, so sizes and positions given to the
 * builder are halved on the screen, and a widget with no position sits at (270, 480).
 */
using System.Numerics;
using Mergefall.Engine.Input;
using Mergefall.Engine.UI;

namespace Mergefall.Engine.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// The number in each name is its index, Ease0 to Ease37, so a wrong pick shows in the caption
    /// as well as in the value.
    /// </summary>
    private static readonly string[] EaseNames = [.. Enumerable.Range(0, 38).Select(i => $"Ease{i}")];

    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 5)]
    [InlineData(37, 37)]
    public void A_dropdown_of_38_options_scrolls_to_and_selects_an_option_by_its_index(int pick, int expected)
    {
        var ui = new UiHarness(540, 960);
        var dropdown = UiBuilder.Dropdown(ui.Root, "easing", new Vector2(600, 90), position: new Vector2(0, 500));
        dropdown.AddOptions(EaseNames);
        var changes = new List<int>();
        dropdown.OnValueChanged += changes.Add;
        ui.Frame();
        var centre = dropdown.Object.GetComponent<RectTransform>()!.ScreenPosition;

        ui.Click(centre);
        Assert.True(dropdown.IsExpanded);
        // The list is kept in a local because the test still has to ask it, after the dropdown has
        // closed, whether it was destroyed.
        var list = dropdown.ListObject!;
        var item = list.Find("Viewport/Content")!.Transform.GetChild(pick).Object.GetComponent<RectTransform>()!;
        var viewport = list.Find("Viewport")!.GetComponent<RectTransform>()!.ScreenRect;

        // Wheel down until the option is inside the viewport, as a player would.
        for (var i = 0; i < 40 && !viewport.Contains(item.ScreenPosition); i++)
        {
            // The viewport rectangle was read once and stays put, while the item's position is
            // read again on each pass because scrolling moves it. The limit of 40 passes ends the
            // loop even if the option does not come into view; the click below then falls outside
            // the viewport and the value check reports it. Option 0 should need no scrolling.
            ui.Input.MovePointer(viewport.Center).Scroll(-1);
            ui.Frame();
        }

        ui.Click(item.ScreenPosition);
        ui.Frame();

        Assert.Equal(expected, dropdown.Value);
        Assert.Equal(EaseNames[expected], dropdown.CaptionText!.Value);
        // Option 0 is already the value, so picking it must raise no change event; picking 5 must
        // raise exactly one, carrying 5.
        Assert.Equal(expected == 0 ? [] : [expected], changes);
        Assert.False(dropdown.IsExpanded);
        Assert.True(list.IsDestroyed);
    }

    [Fact]
    public void A_dropdown_list_scrolls_by_dragging_and_a_press_outside_closes_it_unchanged()
    {
        var ui = new UiHarness(540, 960);
        var dropdown = UiBuilder.Dropdown(ui.Root, "easing", new Vector2(600, 90), position: new Vector2(0, 500));
        dropdown.AddOptions(EaseNames);
        // Starting from 3 rather than the default makes an accidental choice visible: both checks
        // below would see another value.
        dropdown.SetValueWithoutNotify(3);
        ui.Frame();
        ui.Click(dropdown.Object.GetComponent<RectTransform>()!.ScreenPosition);
        var content = dropdown.ListObject!.Find("Viewport/Content")!.GetComponent<RectTransform>()!;
        var viewport = dropdown.ListObject!.Find("Viewport")!.GetComponent<RectTransform>()!.ScreenRect;
        var before = content.AnchoredPosition.Y;

        // Dragging up over the items scrolls the list and does not choose the item pressed first.
        ui.Drag(viewport.Center - new Vector2(0, 100), viewport.Center + new Vector2(0, 100));
        // The drag rises 200 pixels in five steps of 40, and the content must follow it upwards,
        // which brings later options into view.
        Assert.True(content.AnchoredPosition.Y > before);
        Assert.True(dropdown.IsExpanded);
        Assert.Equal(3, dropdown.Value);

        ui.Click(new Vector2(20, 20));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(3, dropdown.Value);
    }

    /// <summary>
    /// Each row holds a name, the edit, the text expected afterwards and the events expected in
    /// order. The edit starts with "1.25" fully selected. In the caret row, End drops the selection
    /// and puts the caret after the 5, Left moves it between 2 and 5, and "9" gives "1.295". Where
    /// an edit ends, the trailing "4" or "5" is typed without focus and must be lost. Escape
    /// restores the text before the end event, which therefore carries "1.25".
    /// </summary>
    public static TheoryData<string, Action<UiHarness>, string, string[]> EditCases => new()
    {
        { "typing replaces the selected text", ui => ui.Type("1.5"), "1.5", [] },
        { "backspace after typing", ui => { ui.Type("2.75"); ui.Tap(Key.Backspace); }, "2.7", [] },
        { "backspace on the selection clears it", ui => ui.Tap(Key.Backspace), "", [] },
        { "caret moves before editing", ui => { ui.Tap(Key.End); ui.Tap(Key.Left); ui.Type("9"); }, "1.295", [] },
        { "enter ends the edit", ui => { ui.Type("3"); ui.Tap(Key.Enter); ui.Type("4"); }, "3", ["end:3", "submit:3"] },
        { "escape restores the text", ui => { ui.Type("77"); ui.Tap(Key.Escape); }, "1.25", ["end:1.25"] },
        { "backspace takes a whole astral character", ui => { ui.Type("a\U0001F600"); ui.Tap(Key.Backspace); }, "a", [] },
        { "a press elsewhere ends the edit", ui => { ui.Type("8"); ui.Click(new Vector2(20, 20)); ui.Type("5"); }, "8", ["end:8"] },
    };

    [Theory]
    [MemberData(nameof(EditCases))]
    public void A_text_field_edits_with_the_keyboard_once_pressed(string because, Action<UiHarness> edit, string expected, string[] events)
    {
        var ui = new UiHarness(540, 960);
        var field = UiBuilder.InputField(ui.Root, "duration", new Vector2(300, 90));
        field.Text = "1.25";
        var log = new List<string>();
        field.OnEndEdit += t => log.Add($"end:{t}");
        field.OnSubmit += t => log.Add($"submit:{t}");
        ui.Frame();

        // The field has no focus yet, so this character must not reach it.
        ui.Type("x");
        Assert.Equal("1.25", field.Text);
        // The middle of the screen, where the field lies; the press must focus it and select all
        // its text, the state the rows start from.
        ui.Click(new Vector2(270, 480));
        Assert.True(field.IsFocused && field.IsAllSelected && ui.Events.IsEditingText);
        edit(ui);
        // Some rows leave the field focused and others end the edit, so the check is that the
        // field and the event system agree, not that either is true.
        Assert.Equal(field.IsFocused, ui.Events.IsEditingText);

        Assert.True(expected == field.Text, $"{because}: '{field.Text}'");
        Assert.Equal(expected, field.TextComponent!.Value);
        Assert.Equal(events, log);
    }

    /// <summary>
    /// Queues Ctrl+A without running a frame and hands back the input, so a script can carry on the
    /// chain. Ctrl is released again before whatever follows, so later keys in the same frame
    /// arrive without it.
    /// </summary>
    private static ScriptedInput SelectAll(ScriptedInput input) => input.Press(Key.LeftControl).Tap(Key.A).Release(Key.LeftControl);

    /// <summary>Scripts of one frame each, typed into a focused field holding "1.25" (all of it selected).</summary>
    public static TheoryData<string, Action<ScriptedInput>, string, string[]> OneFrameCases => new()
    {
        { "select all and backspace between typed runs", i => SelectAll(i.Type("13")).Tap(Key.Backspace).Tap(Key.Backspace).Tap(Key.Backspace).Type("2.5"), "2.5", [] },
        { "select all, then typing replaces", i => SelectAll(i.Type("12")).Type("x"), "x", [] },
        { "backspace between characters", i => i.Type("7").Tap(Key.Backspace).Type("8"), "8", [] },
        { "delete after moving left", i => i.Type("45").Tap(Key.Left).Tap(Key.Delete), "4", [] },
        { "home between characters", i => i.Type("12").Tap(Key.Home).Type("3"), "312", [] },
        { "enter keeps what came before it", i => i.Type("3").Tap(Key.Enter).Type("4"), "3", ["end:3", "submit:3"] },
        { "escape after typing restores", i => i.Type("9").Tap(Key.Escape).Type("6"), "1.25", ["end:1.25"] },
        { "A without Ctrl is typed", i => i.Type("5").Tap(Key.A).Type("a"), "5a", [] },
    };

    [Theory]
    [MemberData(nameof(OneFrameCases))]
    public void Keys_and_characters_of_one_frame_edit_a_text_field_in_the_order_they_arrived(string because, Action<ScriptedInput> script, string expected, string[] events)
    {
        var ui = new UiHarness(540, 960);
        var field = UiBuilder.InputField(ui.Root, "duration", new Vector2(300, 90));
        field.Text = "1.25";
        var log = new List<string>();
        field.OnEndEdit += t => log.Add($"end:{t}");
        field.OnSubmit += t => log.Add($"submit:{t}");
        ui.Frame();
        ui.Click(new Vector2(270, 480));
        Assert.True(field.IsFocused && field.IsAllSelected);

        // The script only queues its keys and characters; the single frame after it must work
        // through them all in order. For "12", Home, "3" the caret is at the start when the 3
        // arrives, giving "312"; handling all characters before the keys would give "123".
        script(ui.Input);
        ui.Frame();

        Assert.True(expected == field.Text, $"{because}: '{field.Text}'");
        Assert.Equal(events, log);
    }

    /// <summary>
    /// The arguments are fractions of the track's width. In the last row the drag aims at 1.4, past
    /// the right end, and the value must stop at 1.
    /// </summary>
    [Theory]
    [InlineData(0.0f, 0.75f, 0.75f)]
    [InlineData(0.5f, 0.1f, 0.1f)]
    [InlineData(0.5f, 1.4f, 1f)]
    public void A_slider_follows_a_drag_of_its_knob(float start, float to, float expected)
    {
        var ui = new UiHarness(540, 960);
        var slider = UiBuilder.Slider(ui.Root, "rotate", new Vector2(800, 60));
        slider.Value = start;
        var values = new List<float>();
        // Subscribed after the start value is set, so the list holds only what the drag causes.
        slider.OnValueChanged += values.Add;
        ui.Frame();
        var track = slider.Object.GetComponent<RectTransform>()!.ScreenRect;
        var knob = slider.HandleRect!.ScreenPosition;
        Assert.Equal(track.X + (track.Width * start), knob.X, 2);

        // The target is 30 pixels above the knob's row, so the drag must go on following the
        // horizontal position when the pointer strays off the line.
        ui.Drag(knob, new Vector2(track.X + (track.Width * to), knob.Y + 30));

        Assert.Equal(expected, slider.Value, 3);
        Assert.Equal(track.X + (track.Width * expected), slider.HandleRect.ScreenPosition.X, 2);
        Assert.Equal(expected, values[^1], 3);
        // The value must be reported while the pointer moves, not just on release. From 0.5 to 1.4
        // the steps are 0.18 each: 0.68, 0.86, then 1 once clamped.
        Assert.True(values.Count >= 2);
    }

    [Fact]
    public void A_press_on_the_track_jumps_the_slider_there()
    {
        var ui = new UiHarness(540, 960);
        var slider = UiBuilder.Slider(ui.Root, "rotate", new Vector2(800, 60));
        ui.Frame();
        var track = slider.Object.GetComponent<RectTransform>()!.ScreenRect;
        ui.Click(new Vector2(track.X + (track.Width * 0.25f), track.Center.Y));
        Assert.Equal(0.25f, slider.Value, 3);
    }

    /// <summary>
    /// Two clicks bring an interactable toggle back to off but still count as two changes; one that
    /// is not interactable must neither flip nor raise an event.
    /// </summary>
    [Theory]
    [InlineData(true, 2, false)]
    [InlineData(true, 1, true)]
    [InlineData(false, 1, false)]
    public void A_toggle_flips_on_each_click_and_shows_its_check_mark_while_on(bool interactable, int clicks, bool expected)
    {
        var ui = new UiHarness(540, 960);
        var toggle = UiBuilder.Toggle(ui.Root, "stop", "Stop", new Vector2(300, 60));
        toggle.Interactable = interactable;
        var changes = 0;
        toggle.OnValueChanged += _ => changes++;
        ui.Frame();
        for (var i = 0; i < clicks; i++)
        {
            ui.Click(new Vector2(270, 480));
        }

        Assert.Equal(expected, toggle.IsOn);
        Assert.Equal(expected, toggle.Checkmark!.Enabled);
        Assert.Equal(interactable ? clicks : 0, changes);
    }

    [Fact]
    public void A_template_of_widgets_works_once_instantiated()
    {
        var ui = new UiHarness(540, 960);
        var template = UiBuilder.Template("point", new Vector2(400, 300));
        UiBuilder.Panel(template, "background", new Vector2(400, 300));
        UiBuilder.Slider(template, "slider", new Vector2(300, 40), position: new Vector2(0, 80));
        UiBuilder.Dropdown(template, "easing", new Vector2(300, 60));
        UiBuilder.Toggle(template, "stop", "Stop", new Vector2(300, 50), position: new Vector2(0, -90));

        var copy = ui.Stage.Instantiate(template, ui.Root.Transform);
        var dropdown = copy.Find("easing")!.GetComponent<Dropdown>()!;
        dropdown.AddOptions(EaseNames);
        ui.Frame();
        // The toggle lies 90 canvas units below the middle, which is 45 pixels on this screen.
        // Hitting it shows that the copy was laid out and takes input like widgets built directly
        // on the canvas.
        ui.Click(new Vector2(270, 480 - 45));
        Assert.True(copy.Find("stop")!.GetComponent<Toggle>()!.IsOn);
        ui.Click(new Vector2(270, 480));
        Assert.True(dropdown.IsExpanded);
        // The options were added to the copy alone; finding them in the template would mean that
        // the two share one list.
        Assert.Empty(template.Find("easing")!.GetComponent<Dropdown>()!.Options);
        Assert.Equal(0.0f, copy.Find("slider")!.GetComponent<Slider>()!.Value);
    }
}
