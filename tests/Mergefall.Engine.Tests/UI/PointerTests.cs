/*
 * Checks how the UI turns pointer input into hits, clicks and drags, and when a press goes through
 * to the 3D world. Each test builds widgets on a UiHarness, runs a frame, queues input on it and
 * runs another frame before it looks at the outcome. Positions are screen pixels with y growing
 * upwards, while widget offsets are canvas units from the parent's centre. On the default
 * 1080×1920 screen the two scales agree; on a 540×960 one a canvas unit is half a pixel. The two
 * recorder components stand in for real receivers, one on a widget and one on a physics body.
 */
using System.Numerics;
using Mergefall.Engine.Physics;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;
using Mergefall.Engine.Tests.Physics;
using Mergefall.Engine.UI;
using Mergefall.Engine.UI.Events;

namespace Mergefall.Engine.Tests.UI;

public class PointerTests
{
    /// <summary>
    /// Keeps the callbacks in arrival order, so a test can compare the whole sequence and notice a
    /// missing, repeated or misplaced one.
    /// </summary>
    private sealed class DragRecorder : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerDownHandler
    {
        public List<string> Log { get; } = [];

        public List<Vector2> Deltas { get; } = [];

        public void OnPointerDown(PointerEventData eventData) => Log.Add("down");

        public void OnBeginDrag(PointerEventData eventData) => Log.Add("begin");

        public void OnDrag(PointerEventData eventData)
        {
            Log.Add("drag");
            Deltas.Add(eventData.Delta);
        }

        public void OnEndDrag(PointerEventData eventData) => Log.Add("end");
    }

    /// <summary>
    /// Counts presses that reach a body in the world; its interface takes no event data, unlike the
    /// handlers of the widgets.
    /// </summary>
    private sealed class WorldRecorder : Component, IPointerHandler
    {
        public int Presses { get; private set; }

        public void OnPointerDown() => Presses++;
    }

    /// <summary>
    /// Overlapping widgets on a 1080×1920 screen: a back panel with a child, a front panel over the back's
    /// centre, a non-target veil over everything, a clipped strip and a circle.
    /// </summary>
    private static UiHarness Overlaps()
    {
        var ui = new UiHarness();
        var back = UiBuilder.Panel(ui.Root, "back", new Vector2(400, 400));
        UiBuilder.Panel(back.Object, "back child", new Vector2(100, 100), position: new Vector2(150, 150));
        UiBuilder.Panel(ui.Root, "front", new Vector2(200, 200));
        // The viewport spans x 0 to 200 and the strip inside it x 0 to 400, so the mask has to cut
        // off the strip's right half.
        var viewport = UiBuilder.Child(ui.Root, "viewport", new Vector2(200, 200), new Vector2(-440, 0));
        viewport.AddComponent<RectMask>();
        UiBuilder.Panel(viewport, "strip", new Vector2(400, 100), position: new Vector2(100, 0));
        var circle = UiBuilder.Shape(ui.Root, "circle", ImageShape.Circle, new Vector2(200, 200), Vector4.One, new Vector2(360, -660));
        circle.RaycastTarget = true;
        // Added last and covering the whole screen, the veil would win each hit if RaycastTarget
        // were ignored.
        var veil = UiBuilder.Shape(ui.Root, "veil", ImageShape.Rectangle, new Vector2(1080, 1920), new Vector4(0, 0, 0, 0.3f));
        veil.RaycastTarget = false;
        ui.Frame();
        return ui;
    }

    /// <summary>
    /// The front panel covers x 440 to 640 and the back one 340 to 740, so x 400 finds the back. At
    /// x 300 the strip is clipped away and the back has not begun. The point (815, 215) lies 85
    /// pixels left of and below the circle's centre (900, 300): inside its square, but about 120
    /// from the centre against a radius of 100. At (1000, 1800) there is only the veil.
    /// </summary>
    [Theory]
    [InlineData(540, 960, "front")]
    [InlineData(400, 960, "back")]
    [InlineData(690, 1110, "back child")]
    [InlineData(150, 960, "strip")]
    [InlineData(300, 960, null)]
    [InlineData(900, 300, "circle")]
    [InlineData(815, 215, null)]
    [InlineData(1000, 1800, null)]
    public void Hit_testing_picks_the_top_most_target_under_the_pointer(float x, float y, string? expected)
    {
        var ui = Overlaps();
        Assert.Equal(expected, ui.Events.Raycast(new Vector2(x, y))?.Object.Name);
        // A point must block the pointer exactly when the raycast finds a target there, so the
        // veil alone does not block.
        Assert.Equal(expected is not null, ui.Events.BlocksPointer(new Vector2(x, y)));
    }

    /// <summary>
    /// Both panels cover the screen's centre, and the second canvas has order 1. A first canvas of
    /// order 0 loses to it, one of order 5 wins.
    /// </summary>
    [Theory]
    [InlineData(0, "later root")]
    [InlineData(5, "sorted above")]
    public void Canvases_stack_by_sort_order_then_by_root_order(int firstOrder, string expected)
    {
        var ui = new UiHarness();
        ui.Canvas.SortOrder = firstOrder;
        UiBuilder.Panel(ui.Root, "sorted above", new Vector2(300, 300));
        var second = UiBuilder.Canvas(ui.Stage, "second", sortOrder: 1);
        UiBuilder.Panel(second.Object, "later root", new Vector2(300, 300));
        ui.Frame();
        Assert.Equal(expected, ui.Events.Raycast(new Vector2(540, 960))?.Object.Name);
    }

    /// <summary>
    /// The button's centre is at y 960 - 420 = 540 and it reaches from 480 to 600, so a release at
    /// 900 is outside it and must not click.
    /// </summary>
    [Theory]
    [InlineData(true, 540, 540, 1)]
    [InlineData(false, 540, 540, 0)]
    [InlineData(true, 540, 900, 0)]
    public void A_click_reaches_only_an_interactable_button_released_over_it(bool interactable, float pressY, float releaseY, int clicks)
    {
        var ui = new UiHarness();
        var button = UiBuilder.Button(ui.Root, "ok", "OK", new Vector2(300, 120), position: new Vector2(0, -420));
        button.Interactable = interactable;
        var count = 0;
        button.OnClick += () => count++;
        ui.Frame(10);
        // Read before any input, so these are the resting looks of an enabled and a disabled
        // button.
        Assert.Equal(interactable ? button.NormalTint : button.DisabledTint, button.TargetGraphic!.Tint);
        Assert.Equal(interactable ? 1f : button.DisabledSaturation, button.TargetGraphic.Saturation);

        ui.Input.MovePointer(540, pressY);
        ui.Frame();
        ui.Input.Press();
        ui.Frame();
        // The press has its own frame, so the held state can be seen before the release ends it. A
        // disabled button must not enter it.
        Assert.Equal(interactable && pressY == 540, button.IsPressed);
        ui.Input.MovePointer(540, releaseY).Release();
        ui.Frame();

        Assert.Equal(clicks, count);
        Assert.False(button.IsPressed);
    }

    /// <summary>Presses and releases that all arrive between two frames: each pair, where it was made.</summary>
    [Theory]
    [InlineData(1, 540f, 1)]
    [InlineData(3, 540f, 3)]
    [InlineData(1, 900f, 0)]
    public void Presses_and_releases_within_one_frame_click_as_they_came(int pairs, float releaseY, int clicks)
    {
        // The button is centred at y 540 and the toggle at 960 + 420 = 1380. Three pairs must give
        // three clicks and three flips, which leave the toggle on; a release at 900 loses the
        // button's click but not the toggle's.
        var ui = new UiHarness();
        var button = UiBuilder.Button(ui.Root, "ok", "OK", new Vector2(300, 120), position: new Vector2(0, -420));
        var toggle = UiBuilder.Toggle(ui.Root, "sound", "Sound", new Vector2(400, 100), position: new Vector2(0, 420));
        var count = 0;
        button.OnClick += () => count++;
        ui.Frame();

        for (var i = 0; i < pairs; i++)
        {
            ui.Input.MovePointer(540, 540).Press().MovePointer(540, releaseY).Release();
            ui.Input.MovePointer(540, 1380).Press().Release();
        }

        // The pointer ends over neither widget, so judging the queued presses by its final
        // position would click nothing.
        ui.Input.MovePointer(100, 100);
        ui.Frame();

        Assert.Equal(clicks, count);
        Assert.Equal(pairs % 2 == 1, toggle.IsOn);
        Assert.False(button.IsPressed);
    }

    /// <summary>
    /// The panel covers 200×200 pixels around (270, 480). A press, one move and a release in a
    /// single frame must still give a full drag sequence, with the whole (100, -50) in one delta.
    /// </summary>
    [Fact]
    public void A_press_move_and_release_within_one_frame_drag_the_widget_all_the_way()
    {
        var ui = new UiHarness(540, 960);
        var panel = UiBuilder.Panel(ui.Root, "panel", new Vector2(400, 400));
        var recorder = panel.Object.AddComponent<DragRecorder>();
        ui.Frame();

        ui.Input.MovePointer(270, 480).Press().MovePointer(370, 430).Release();
        ui.Frame();

        Assert.Equal(["down", "begin", "drag", "end"], recorder.Log);
        Assert.Equal([new Vector2(100, -50)], recorder.Deltas);
    }

    [Fact]
    public void A_drag_delivers_each_movement_in_screen_pixels_to_the_pressed_widget()
    {
        var ui = new UiHarness(540, 960);
        var panel = UiBuilder.Panel(ui.Root, "panel", new Vector2(400, 400));
        var recorder = panel.Object.AddComponent<DragRecorder>();
        // The label is a child of the panel, and the recorder on the panel must get the drag with
        // the label in place.
        UiBuilder.Label(panel.Object, "title", "Drag me");
        ui.Frame();

        ui.Drag(new Vector2(270, 480), new Vector2(370, 430), steps: 4);

        Assert.Equal(["down", "begin", "drag", "drag", "drag", "drag", "end"], recorder.Log);
        // Four steps share (100, -50), which makes (25, -12.5) each; in canvas units it would be
        // twice that. The log has already fixed the number of drags, which matters because
        // Assert.All accepts an empty list.
        Assert.All(recorder.Deltas, d => Assert.Equal(new Vector2(25, -12.5f), d));
    }

    [Fact]
    public void A_press_on_a_widget_does_not_reach_the_world_behind_it()
    {
        var ui = new UiHarness(540, 960);
        var cam = ui.Stage.CreateObject("camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0, 12, 0);
        var camera = cam.AddComponent<Camera>();
        camera.LookAt(Vector3.Zero);
        PhysicsScene.Floor(ui.Stage);
        var box = PhysicsScene.Box(ui.Stage, "box", new Vector3(0, 0.5f, 0)).Object.AddComponent<WorldRecorder>();
        var over = camera.WorldToScreenPoint(new Vector3(0, 1, 0));
        var button = UiBuilder.Button(ui.Root, "button", "Shop", new Vector2(300, 120));
        // World positions under the canvas root are screen pixels, so the projected point puts the
        // button right over the box.
        button.Transform.Position = new Vector3(over.X, over.Y, 0);
        var clicks = 0;
        button.OnClick += () => clicks++;
        ui.Frame();

        ui.Click(new Vector2(over.X, over.Y));
        Assert.Equal((1, 0), (clicks, box.Presses));

        // The same click without the button proves that the box can be hit at this point, so the
        // zero before it came from the button and not from a miss.
        button.Object.SetActive(false);
        ui.Click(new Vector2(over.X, over.Y));
        Assert.Equal((1, 1), (clicks, box.Presses));
    }
}
