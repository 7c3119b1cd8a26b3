/*
 * Checks that an author's points and files survive saves, opens and edits, by driving the editor
 * through EditorRig. A save that would lose points takes two presses with no change between them,
 * and the replaced text goes to a backup beside the file. Undo is tested by counting steps: each
 * test makes a known number of changes and then takes them back in reverse order. Edits need a
 * frame before they count, so the helpers run frames after each click or key press.
 */
using Mergefall.Engine.Input;
using Mergefall.Engine.Tweening;
using Mergefall.Engine.UI;
using Mergefall.Game.Tutorials.Trajectories;
using Microsoft.Extensions.Logging;

namespace Mergefall.Game.Tests.Tutorials.Editor;

/// <summary>What keeps an author's work: the overwrite guard, undo, and the editor showing what a file holds.</summary>
public sealed class TrajectoryEditorSafetyTests : IDisposable
{
    private const string ThreePoints = """[{"XPos":100.0,"YPos":200.0},{"XPos":300.0,"YPos":400.0},{"XPos":500.0,"YPos":600.0,"StopPoint":true}]""";

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the rig, its folder and its undo
    /// history start empty every time.
    /// </summary>
    private readonly EditorRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private string Backup => _rig.Editor.BackupPath;

    private void WriteFile(string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_rig.FilePath)!);
        File.WriteAllText(_rig.FilePath, text);
    }

    private void Save()
    {
        _rig.Menu._saveJSONButton!.Click();
        _rig.Host.RunFrame();
    }

    /// <summary>
    /// Lets both keys go again, so that the next call is a fresh press of Z and takes back one more
    /// step.
    /// </summary>
    private void CtrlZ()
    {
        _rig.Input.Press(Key.LeftControl).Press(Key.Z);
        _rig.Host.RunFrame();
        _rig.Input.Release(Key.Z).Release(Key.LeftControl);
        _rig.Host.RunFrames(2);
    }

    // The file before the first Save, the points in the editor, whether that Save asks first.
    [Theory]
    [InlineData(ThreePoints, 1, true)]
    [InlineData(ThreePoints, 0, true)]
    [InlineData("[{\"XPos\":\"left\"}]", 2, true)]
    [InlineData("not json at all", 0, true)]
    [InlineData(ThreePoints, 3, false)]
    [InlineData("""[{"XPos":1.0}]""", 2, false)]
    [InlineData(null, 0, false)]
    public void Saving_fewer_points_than_the_file_holds_asks_first_then_keeps_the_old_file_beside_it(string? before, int points, bool asks)
    {
        // Text that cannot be read as a trajectory makes Save ask whatever the number of points,
        // as with two points over the \"left\" record. With readable files only a smaller count
        // asks: three over three and two over one go straight through, and so does a missing file.
        if (before is not null)
        {
            WriteFile(before);
        }

        for (var i = 0; i < points; i++)
        {
            _rig.RightClick(200f + (100f * i), 900f);
        }

        Save();
        if (asks)
        {
            // The first press only asks: the file still holds its old text and no backup exists
            // yet.
            Assert.Equal(before, File.ReadAllText(_rig.FilePath));
            Assert.Contains("Press Save again to replace it; the old file is kept as trajectory.json.bak", _rig.Status, StringComparison.Ordinal);
            Assert.False(File.Exists(Backup));
            Save();
            // The backup is compared as text, because two of the cases hold content that does not
            // parse.
            Assert.Equal(before, File.ReadAllText(Backup));
            Assert.EndsWith("the old file is trajectory.json.bak", _rig.Status, StringComparison.Ordinal);
        }
        else
        {
            Assert.False(File.Exists(Backup));
            Assert.StartsWith("Saved ", _rig.Status, StringComparison.Ordinal);
        }

        Assert.Equal(points, TrajectoryJsonReader.Parse(File.ReadAllText(_rig.FilePath)).Length);
    }

    [Fact]
    public void A_change_between_the_two_saves_asks_again()
    {
        WriteFile(ThreePoints);
        _rig.RightClick(200f, 900f);
        Save();

        // The first Save asked about one point. Adding a second makes that answer stale, so the
        // next Save asks again, now with the new count, and only the third writes.
        _rig.RightClick(400f, 900f);
        Save();

        Assert.Equal(ThreePoints, File.ReadAllText(_rig.FilePath));
        Assert.Contains("holds 3 points, this would save 2 points", _rig.Status, StringComparison.Ordinal);
        Save();
        Assert.Equal(2, TrajectoryJsonReader.Parse(File.ReadAllText(_rig.FilePath)).Length);
    }

    [Fact]
    public void Undo_takes_back_adding_and_deleting_points_one_at_a_time()
    {
        _rig.RightClick(200f, 1400f);
        _rig.RightClick(400f, 1000f);
        _rig.RightClick(600f, 600f);
        // The fourth of five steps: three points added, this duration, then a deletion. Each is
        // taken back by its own Ctrl+Z below.
        _rig.Points[1]._inputField!.Text = "2.5";
        _rig.Host.RunFrame();
        _rig.Menu._deleteButton!.Click();
        _rig.PressOn(_rig.Points[1]);
        Assert.Equal(["200,1400", "600,600"], _rig.Positions());

        CtrlZ();
        Assert.Equal(["200,1400", "400,1000", "600,600"], _rig.Positions());
        // The deleted point comes back with its edited duration in both the record and the field,
        // not with the template's value.
        Assert.Equal(2.5f, _rig.Points[1].GetPointSetting.Duration);
        Assert.Equal("2.5", _rig.Points[1]._inputField!.Text);

        CtrlZ();
        Assert.Equal(1f, _rig.Points[1].GetPointSetting.Duration);
        CtrlZ();
        Assert.Equal(["200,1400", "400,1000"], _rig.Positions());
        // Two points are left from the five steps, so two more presses empty the editor and a
        // sixth finds nothing to undo.
        CtrlZ();
        CtrlZ();
        Assert.Empty(_rig.Points);
        Assert.StartsWith("Undone", _rig.Status, StringComparison.Ordinal);
        CtrlZ();
        Assert.Equal("Nothing to undo", _rig.Status);
    }

    [Fact]
    public void A_value_changed_over_several_frames_is_one_step_and_a_press_starts_the_next()
    {
        _rig.RightClick(300f, 1400f);
        var point = _rig.Points[0];
        // Two slider values in neighbouring frames, with no press between them, join into one
        // step: the undo goes from -180 degrees straight to 0 and never stops at -90.
        point._slider!.Value = 0.25f;
        _rig.Host.RunFrame();
        point._slider.Value = 0.5f;
        _rig.Host.RunFrame();

        // A click on the stop toggle is a step of its own.
        var stop = point._stopPoint!.Object.GetComponent<RectTransform>()!.ScreenPosition;
        _rig.Input.MovePointer(stop).Press();
        _rig.Host.RunFrame();
        _rig.Input.Release();
        _rig.Host.RunFrames(2);
        Assert.True(_rig.Points[0].GetPointSetting is { Rotate: -180f, StopPoint: true });

        CtrlZ();
        // Reads the point through the list again instead of the local variable, so the check holds
        // whether or not undo keeps the same widget.
        Assert.True(_rig.Points[0].GetPointSetting is { Rotate: -180f, StopPoint: false });
        CtrlZ();
        Assert.Equal(0f, _rig.Points[0].GetPointSetting.Rotate);
        Assert.Equal(0f, _rig.Points[0]._slider!.Value);
        Assert.Equal("0°", _rig.Points[0]._turnLabel!.Value);
    }

    [Fact]
    public void Undo_puts_back_a_dragged_card_and_the_points_an_open_replaced()
    {
        _rig.RightClick(300f, 1400f);
        _rig.RightClick(700f, 900f);
        // The card moves in two steps over several frames, yet one undo takes it from 380,1340
        // back to 300,1400.
        _rig.Drag(_rig.Points[0], new System.Numerics.Vector2(80f, -60f));
        Assert.Equal(["380,1340", "700,900"], _rig.Positions());
        WriteFile(ThreePoints);
        _rig.Menu._openJSONButton!.Click();
        _rig.Host.RunFrames(2);
        Assert.Equal(["100,200", "300,400", "500,600"], _rig.Positions());

        // Opening a file is one step: a single undo swaps all three loaded points for the two that
        // were there.
        CtrlZ();
        Assert.Equal(["380,1340", "700,900"], _rig.Positions());
        CtrlZ();
        Assert.Equal(["300,1400", "700,900"], _rig.Positions());
    }

    [Theory]
    [InlineData(0.25f, "-90°")]
    [InlineData(-0.0925f, "33.3°")]
    [InlineData(1f, "-360°")]
    public void The_turn_slider_shows_its_degrees(float slider, string shown)
    {
        // A full slider is one turn clockwise, so degrees are the value times -360: 0.25 gives -90
        // and -0.0925 gives 33.3.
        _rig.RightClick(300f, 1400f);
        var point = _rig.Points[0];
        Assert.Equal("0°", point._turnLabel!.Value);

        point._slider!.Value = slider;
        _rig.Host.RunFrame();

        Assert.Equal(shown, point._turnLabel.Value);
    }

    [Fact]
    public void Opening_a_file_with_values_that_play_otherwise_shows_what_plays_and_says_why()
    {
        // Both records parse, but ease 99 is out of range and a duration of -1 cannot be played,
        // so the file opens with two warnings instead of being refused.
        WriteFile("""[{"XPos":100.0,"YPos":200.0,"ease":99},{"XPos":300.0,"YPos":400.0,"Duration":-1}]""");

        _rig.Menu._openJSONButton!.Click();
        _rig.Host.RunFrames(2);

        var first = _rig.Points[0];
        // The list and the record must agree on the ease that plays, Linear, not on the 99 in the
        // file.
        Assert.Equal(((int)Ease.Linear, Ease.Linear), (first._easing!.Value, first.GetPointSetting.ease));
        Assert.Contains("2 values play otherwise, the first: $[0].ease: ease 99 is not one of 0 to 37 and plays as Linear", _rig.Status, StringComparison.Ordinal);
        Assert.Equal(2, _rig.Host.Stage.Errors.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains(_rig.FilePath, StringComparison.Ordinal)));
    }

    [Fact]
    public void The_preview_hand_passes_under_the_menu_the_status_and_the_point_cards()
    {
        var root = _rig.Scene.Canvas.Transform;
        // Siblings later in the list are drawn over earlier ones, so the order has to be grid,
        // hand, bars, then the editor with its cards.
        var order = root.Children.Select(c => c.Object.Name).ToList();

        Assert.True(order.IndexOf("CustomTutorial") < order.IndexOf("Bars"), string.Join(", ", order));
        Assert.True(order.IndexOf("Bars") < order.IndexOf("TutorialEditor"), string.Join(", ", order));
        Assert.True(order.IndexOf("Grid") < order.IndexOf("CustomTutorial"), string.Join(", ", order));
        Assert.Same(_rig.Editor._status, _rig.Scene.Canvas.Object.Find("Bars/Status")!.GetComponent<Text>());
        Assert.True(_rig.Editor._status!.WrapWords);
    }
}
