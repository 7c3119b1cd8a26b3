/*
 * Drives the trajectory editor of the tutorials as a user would, with scripted pointer and key
 * input, button clicks and values set on the widgets. An EditorRig holds the headless host, the
 * menu, the editor's point list and the file path, and a test reads results back from them. Widget
 * values reach a point's record only when a frame runs, so the tests run frames between a change
 * and its check. Saving and opening go through a real file, which the tests also write or parse
 * themselves. The last tests play previews and check where the hand stands after a given time.
 */
using System.Numerics;
using Mergefall.Engine.Input;
using Mergefall.Engine.Tweening;
using Mergefall.Engine.UI;
using Mergefall.Game.Tutorials.Editor;
using Mergefall.Game.Tutorials.Trajectories;
using static Mergefall.Game.Tests.Tutorials.Editor.EditorRig;

namespace Mergefall.Game.Tests.Tutorials.Editor;

public sealed class TrajectoryEditorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so points, mode and file path
    /// do not carry over from one case to the next. Tests that need another canvas size or no file
    /// build a second rig of their own.
    /// </summary>
    private readonly EditorRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_secondary_click_adds_a_point_under_the_pointer_in_add_mode_only()
    {
        _rig.RightClick(300f, 1400f);
        _rig.RightClick(800f, 700f);
        // From here on the editor is in delete mode, so the third click, on an empty spot, must
        // leave the two points as they are.
        _rig.Menu._deleteButton!.Click();
        _rig.RightClick(500f, 500f);

        Assert.Equal(["300,1400", "800,700"], _rig.Positions());
        Assert.Equal(new Vector3(300f, 1400f, 0f), _rig.Points[0].Transform.Position);
    }

    [Fact]
    public void Quick_secondary_clicks_within_one_frame_each_add_their_point_where_they_were_made()
    {
        // All three clicks are queued before a single frame runs, so the pointer already rests at
        // 500,500 when the editor handles them. Each click has to use the position it was made at;
        // reading the current pointer would put three points at 500,500.
        _rig.Input.MovePointer(300f, 1400f).Press(PointerButton.Secondary).Release(PointerButton.Secondary)
            .MovePointer(800f, 700f).Press(PointerButton.Secondary).Release(PointerButton.Secondary)
            .MovePointer(500f, 500f).Press(PointerButton.Secondary).Release(PointerButton.Secondary);
        _rig.Host.RunFrame();

        Assert.Equal(["300,1400", "800,700", "500,500"], _rig.Positions());
    }

    [Fact]
    public void A_clicked_point_takes_its_values_from_the_template_controls_at_the_first_read_back()
    {
        _rig.RightClick(300f, 1400f);

        var point = _rig.Points[0].GetPointSetting;
        // The ease list of the template starts empty, so its first option is selected.
        Assert.Equal((0f, 1f, Ease.Unset, false, false), (point.Rotate, point.Duration, point.ease, point.StopPoint, point.AnimatePoint));
        // The slider's value is turned into degrees with a negative factor (0.25 gives -90), so a
        // slider at 0 can yield -0. That equals 0 in the comparison above and needs a check of its
        // sign.
        Assert.False(float.IsNegative(point.Rotate));
        // The 38 options stand in the order of the ease numbers 0 to 37, which lets an option's
        // index serve as the ease value; other tests here rely on that when they set Value to a
        // cast Ease.
        Assert.Equal(38, _rig.Points[0]._easing!.Options.Count);
        Assert.Equal(["Unset", "Linear", "InSine"], _rig.Points[0]._easing!.Options.Take(3));
        Assert.Equal("INTERNAL_Custom", _rig.Points[0]._easing!.Options[^1]);
    }

    [Fact]
    public void A_press_on_a_point_deletes_it_in_delete_mode_only_and_the_list_closes_the_gap()
    {
        _rig.RightClick(200f, 1400f);
        _rig.RightClick(200f, 1000f);
        _rig.RightClick(200f, 600f);
        var selected = new List<Point>();
        _rig.Points[1].OnPointSelect += selected.Add;

        // Still in add mode: the press raises the selection event once but removes nothing.
        _rig.PressOn(_rig.Points[1]);
        Assert.Equal(3, _rig.Points.Count);
        Assert.Single(selected);

        _rig.Menu._deleteButton!.Click();
        // Kept in a variable because the index moves: after the deletion Points[1] is the former
        // third point.
        var middle = _rig.Points[1];
        _rig.PressOn(middle);

        Assert.Equal(["200,1400", "200,600"], _rig.Positions());
        Assert.True(middle.Object.IsDestroyed);
    }

    [Fact]
    public void Switching_press_on_forces_stop_on_in_the_same_frame_and_switching_it_off_leaves_stop_on()
    {
        _rig.RightClick(300f, 1400f);
        var point = _rig.Points[0];

        // Only the press toggle is set here. Stop has to follow within the one frame run below, in
        // the widget as well as in the record.
        point._animatePoint!.IsOn = true;
        _rig.Host.RunFrame();
        Assert.True(point._stopPoint!.IsOn);
        Assert.True(point.GetPointSetting is { AnimatePoint: true, StopPoint: true });

        // The coupling works one way: stop was switched on by press, yet it stays on when press
        // goes off.
        point._animatePoint.IsOn = false;
        _rig.Host.RunFrame();
        Assert.True(point.GetPointSetting is { AnimatePoint: false, StopPoint: true });
    }

    /// <summary>
    /// Commas are dropped before the number is read, so "1,5" becomes 15 and "1,000.25" becomes
    /// 1000.25, while blanks around a number do no harm. The rows expecting 3 are refused texts,
    /// negative numbers among them, and leave the earlier duration in place.
    /// </summary>
    [Theory]
    [InlineData("1.5", 1.5f)]
    [InlineData("1,5", 15f)]
    [InlineData("1,000.25", 1000.25f)]
    [InlineData(" 2 ", 2f)]
    [InlineData("", 3f)]
    [InlineData("abc", 3f)]
    [InlineData("1.2.3", 3f)]
    [InlineData("-1", 3f)]
    public void The_duration_field_reads_a_point_as_decimal_separator_and_commas_as_thousands(string text, float expected)
    {
        _rig.RightClick(300f, 1400f);
        var point = _rig.Points[0];
        // The starting value 3 differs from the default of 1, so a refused text that reset the
        // duration would be told apart from one that left it alone.
        point._inputField!.Text = "3";
        _rig.Host.RunFrame();

        point._inputField.Text = text;
        _rig.Host.RunFrame();

        Assert.Equal(expected, point.GetPointSetting.Duration);
    }

    [Fact]
    public void A_time_field_without_a_number_is_marked_and_not_taken_until_it_holds_one_again()
    {
        _rig.RightClick(300f, 1400f);
        var point = _rig.Points[0];
        var field = point._inputField!;
        var danger = PointTemplate.Theme.Danger;
        // Typed keys go to the focused field, so it is clicked first; without focus the steps
        // below would change nothing.
        _rig.Input.MovePointer(field.Object.GetComponent<RectTransform>()!.ScreenPosition).Press().Release();
        _rig.Host.RunFrame();
        Assert.True(field.IsFocused);

        // Each step is typed within one frame; the read-back may come before the field's own update, so two.
        (string Keys, Action<ScriptedInput> Type, float Duration, bool Marked)[] steps =
        [
            ("2.5", i => i.Type("2.5"), 2.5f, false),
            ("2.5x", i => i.Type("x"), 2.5f, true),
            ("emptied", i => i.Press(Key.LeftControl).Tap(Key.A).Release(Key.LeftControl).Tap(Key.Backspace), 2.5f, true),
            ("0.75", i => i.Type("0.75"), 0.75f, false),
        ];
        // The steps build on each other and must keep their order: "x" is appended to the "2.5"
        // already there, and select-all with backspace then empties the field. While the text is
        // no number, the duration stays at the last good 2.5 and the frame shows the danger
        // colour.
        foreach (var (keys, type, duration, marked) in steps)
        {
            type(_rig.Input);
            _rig.Host.RunFrames(2);

            Assert.True(duration == point.GetPointSetting.Duration, $"{keys}: {point.GetPointSetting.Duration}");
            Assert.True(marked == field.IsMarkedInvalid, $"{keys}: marked {field.IsMarkedInvalid}");
            Assert.True(marked == (field.Frame!.Color == danger), $"{keys}: frame {field.Frame.Color}");
        }

        Assert.Equal(PointTemplate.Theme.Primary, field.Frame!.Color);
    }

    [Fact]
    public void The_slider_turns_the_hand_clockwise_and_the_arrow_with_it()
    {
        _rig.RightClick(300f, 1400f);
        var point = _rig.Points[0];

        point._slider!.Value = 0.25f;
        _rig.Host.RunFrame();

        // A full slider is one clockwise turn, so 0.25 gives 0.25 * -360 = -90. The arrow reports
        // its angle in the range from 0 to 360, where the same direction reads 270.
        Assert.Equal(-90f, point.GetPointSetting.Rotate);
        Assert.Equal(270f, MathF.Round(point._arrowRectTransform!.Transform.EulerAngles.Z, 3));
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    public void Dragging_a_point_moves_it_with_the_pointer_at_any_canvas_scale(int width, int height)
    {
        using var rig = new EditorRig(width: width, height: height);
        // The start is a share of the canvas while the drag is in pixels. At 540 by 960 the point
        // starts at 135,720 and must end at 195,680, moved by the full 60 and -40 with no scaling
        // in between.
        rig.RightClick(width * 0.25f, height * 0.75f);
        var point = rig.Points[0];

        rig.Drag(point, new Vector2(60f, -40f));

        var expected = new Vector2((width * 0.25f) + 60f, (height * 0.75f) - 40f);
        // Both the record and the transform are checked, since the record is what gets saved and
        // the transform is what the user sees.
        Assert.Equal(expected, new Vector2(point.GetPointSetting.XPos, point.GetPointSetting.YPos));
        Assert.Equal(expected, new Vector2(point.Transform.Position.X, point.Transform.Position.Y));
    }

    [Fact]
    public void Saving_writes_the_points_in_the_order_they_were_added_whatever_their_positions()
    {
        _rig.RightClick(900f, 300f);
        _rig.RightClick(100f, 1500f);
        _rig.RightClick(500f, 800f);
        _rig.Points[2]._easing!.Value = (int)Ease.OutBack;
        // The chosen ease reaches the record at the next read-back, so a frame must pass before
        // the save.
        _rig.Host.RunFrame();

        _rig.Menu._saveJSONButton!.Click();

        var saved = TrajectoryJsonReader.Parse(File.ReadAllText(_rig.FilePath));
        Assert.Equal([900f, 100f, 500f], saved.Select(p => p.XPos));
        Assert.Equal(Ease.OutBack, saved[2].ease);
        // The raw text is compared too, because parsing alone would not show a change in member
        // order or number format.
        Assert.StartsWith("[{\"XPos\":900.0,\"YPos\":300.0,\"Rotate\":0.0,", File.ReadAllText(_rig.FilePath), StringComparison.Ordinal);
        Assert.Equal("Saved 3 points to " + _rig.FilePath, _rig.Status);
    }

    [Fact]
    public void Opening_replaces_the_points_with_widgets_that_edit_the_files_records_and_show_their_values()
    {
        // This point is not in the file and has to be gone after opening.
        _rig.RightClick(900f, 300f);
        // File.WriteAllText does not create folders, so the folder is made first.
        Directory.CreateDirectory(Path.GetDirectoryName(_rig.FilePath)!);
        File.WriteAllText(_rig.FilePath, TrajectoryJsonWriter.Serialize(
            [P(100f, 200f, rotate: -180f, duration: 2.5f, stop: true), new PointSetting { XPos = 700f, YPos = 900f, Rotate = 90f, ease = Ease.InOutSine, AnimatePoint = true, StopPoint = true }]));

        _rig.Menu._openJSONButton!.Click();
        _rig.Host.RunFrame();

        Assert.Equal(["100,200", "700,900"], _rig.Positions());
        var first = _rig.Points[0];
        // The widgets show the record converted back: a rotation of -180 is the slider value -180
        // / -360 = 0.5, and ease 1 is the default Linear.
        Assert.Equal((0.5f, 1, "2.5", true, false), (first._slider!.Value, first._easing!.Value, first._inputField!.Text, first._stopPoint!.IsOn, first._animatePoint!.IsOn));
        var second = _rig.Points[1];
        Assert.Equal((-0.25f, (int)Ease.InOutSine, true), (second._slider!.Value, second._easing!.Value, second._animatePoint!.IsOn));
        // A frame has run since opening, so this value has been through the slider and back: 90
        // became -0.25 and is 90 again.
        Assert.Equal(90f, second.GetPointSetting.Rotate);
        Assert.Equal("Opened 2 points from " + _rig.FilePath, _rig.Status);

        // Saved again unchanged, the file reads the same.
        var before = File.ReadAllText(_rig.FilePath);
        _rig.Menu._saveJSONButton!.Click();
        Assert.Equal(before, File.ReadAllText(_rig.FilePath));
    }

    [Theory]
    [InlineData("[{\"XPos\":\"left\"}]", "is not a trajectory file: $[0].XPos: expected a number, found a text")]
    [InlineData(null, "there is no trajectory file at")]
    public void Opening_a_bad_or_missing_file_keeps_the_points_and_says_why(string? text, string expected)
    {
        _rig.RightClick(900f, 300f);
        _rig.RightClick(100f, 1500f);
        // A null text stands for the case without a file, so nothing is written and opening finds
        // nothing at the path.
        if (text is not null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_rig.FilePath)!);
            File.WriteAllText(_rig.FilePath, text);
        }

        _rig.Menu._openJSONButton!.Click();
        _rig.Host.RunFrame();

        Assert.Equal(["900,300", "100,1500"], _rig.Positions());
        Assert.Contains(expected, _rig.Status, StringComparison.Ordinal);
        // The reason must reach the stage's error log as well as the status text the user sees.
        Assert.Contains(_rig.Host.Stage.Errors.Entries, e => e.Message.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_file_path_saving_writes_nothing_and_opening_clears_the_editor()
    {
        using var rig = new EditorRig(withFile: false);
        rig.RightClick(900f, 300f);
        rig.RightClick(100f, 1500f);
        // A copy of the list, because opening empties it and the old widgets are still needed for
        // the check that they are destroyed.
        var widgets = rig.Points.ToArray();

        rig.Menu._saveJSONButton!.Click();
        rig.Menu._openJSONButton!.Click();
        rig.Host.RunFrame();

        Assert.Empty(rig.Points);
        Assert.All(widgets, w => Assert.True(w.Object.IsDestroyed));
        Assert.Empty(rig.Editor.Transform.Children);
        Assert.Empty(rig.Host.Stage.Errors.Entries);
    }

    [Fact]
    public void The_mode_and_play_buttons_mark_themselves_green_and_their_counterparts_white()
    {
        var menu = _rig.Menu;
        // One letter per button in the order add, delete, move, stop: G for green, W for white and
        // ? for another colour. Add and delete form one pair, move and stop the other, and a click
        // changes only its own pair. At the start neither play button is green.
        string Faces() => string.Concat(new[] { menu._addButton, menu._deleteButton, menu._moveButton, menu._stopButton }
            .Select(b => b!.TargetGraphic!.Color == TutorialMenuEditor.Green ? "G" : b!.TargetGraphic!.Color == TutorialMenuEditor.White ? "W" : "?"));

        Assert.Equal("GWWW", Faces());
        menu._deleteButton!.Click();
        Assert.Equal(("WGWW", TutorialEditorState.DELETE), (Faces(), _rig.Editor._tutorialEditorState));
        menu._moveButton!.Click();
        Assert.Equal("WGGW", Faces());
        menu._stopButton!.Click();
        Assert.Equal("WGWG", Faces());
        menu._addButton!.Click();
        Assert.Equal(("GWWG", TutorialEditorState.ADDED), (Faces(), _rig.Editor._tutorialEditorState));
    }

    [Fact]
    public void After_a_stop_point_ends_a_preview_the_move_button_resumes_after_it()
    {
        _rig.RightClick(100f, 1400f);
        _rig.RightClick(500f, 1400f);
        _rig.RightClick(500f, 800f);
        foreach (var point in _rig.Points)
        {
            point._easing!.Value = (int)Ease.Linear;
        }

        _rig.Points[1]._stopPoint!.IsOn = true;
        // The records must hold the linear ease and the stop before the preview starts, as the
        // positions below are worked out from them.
        _rig.Host.RunFrame();

        _rig.Menu._moveButton!.Click();
        // The leg to the second point lasts the default second, so the hand has already been
        // waiting at the stop for a while when it is checked.
        _rig.RunSeconds(2f);
        Assert.Equal(new Vector2(500f, 1400f), _rig.HandAt);

        _rig.Menu._moveButton.Click();
        _rig.RunSeconds(0.5f);
        // Half of the one-second linear leg from y 1400 to y 800 gives 1100, which shows that play
        // went on from the stop and did not start over at the first point.
        Assert.Equal(new Vector2(500f, 1100f), _rig.HandAt);
        _rig.RunSeconds(0.5f);
        Assert.Equal(new Vector2(500f, 800f), _rig.HandAt);
        _rig.Menu._stopButton!.Click();
        _rig.RunSeconds(1f);
        Assert.Equal(new Vector2(500f, 800f), _rig.HandAt);
    }

    [Fact]
    public void A_preview_plays_the_widgets_own_records_edits_count_from_the_next_pass_and_new_points_from_the_next_play()
    {
        _rig.RightClick(100f, 1400f);
        _rig.RightClick(500f, 1400f);
        foreach (var point in _rig.Points)
        {
            point._easing!.Value = (int)Ease.Linear;
        }

        _rig.Host.RunFrame();
        _rig.Menu._moveButton!.Click();
        _rig.RunSeconds(0.5f);

        // Mid-lap: the leg already queued keeps its old duration; the next lap takes the new one.
        _rig.Points[1]._inputField!.Text = "2";
        // Added while the preview runs, this point belongs to the editor's list but not to the
        // trajectory being played, which still counts two points at the end.
        _rig.RightClick(900f, 900f);
        // Two frames come off the wait for the ones the right click ran, so the preview stands at
        // 2 seconds: one second out to the second point and one second back.
        _rig.RunSeconds(1.5f - (2 * Frame));
        Assert.Equal(new Vector2(100f, 1400f), _rig.HandAt);
        _rig.RunSeconds(1f);
        // On the new lap the leg to the second point takes 2 seconds, so after one second the hand
        // is halfway between x 100 and x 500.
        Assert.Equal(new Vector2(300f, 1400f), _rig.HandAt);
        Assert.Equal(2, _rig.Scene.Tutorial.Trajectory.Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_test_buttons_glide_the_hand_to_their_target_in_a_second_then_press(int button)
    {
        var test = _rig.Scene.Test;
        var target = button == 1 ? test._buttontarget1! : test._buttontarget2!;
        // The positions are compared exactly, so the goal is rounded to two decimals.
        var goal = new Vector2(MathF.Round(target.Position.X, 2), MathF.Round(target.Position.Y, 2));

        (button == 1 ? test._button1! : test._button2!).Click();
        _rig.RunSeconds(1f);

        Assert.Equal(goal, _rig.HandAt);
        _rig.RunSeconds(0.5f);
        // Halfway through the second after arrival the press has moved the hand off the target; by
        // the end of that second it is back.
        Assert.NotEqual(goal, _rig.HandAt);
        _rig.RunSeconds(0.5f);
        Assert.Equal(goal, _rig.HandAt);
    }
}
