/*
 * Builds the whole trajectory editor in one static call and returns its main parts. Build makes
 * the camera, then the canvas children in drawing order, and last links the components through
 * their internal fields, because the menu is made before the editor it drives. The private helpers
 * each make one piece, place it by anchors and, where Build needs it for linking, return its
 * component. Bars and status lines are measured from the top or bottom edge, the grid and targets
 * from the canvas centre. Nothing here runs per frame; the components it adds do that work.
 */
using System.Numerics;
using Mergefall.Engine.Content;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;
using Mergefall.Game.Tutorials.Trajectories;

using Mergefall.Game.UI;

namespace Mergefall.Game.Tutorials.Editor;

/// <summary>
/// The trajectory editor's scene: a camera whose world units are screen pixels, and one screen-space canvas laid out
/// for 1080×1920 holding, from the bottom up, a grid to draw on, the test panel's two targets, the preview
/// tutorial's hand (which starts by playing the third trajectory file), the menu, the status lines, the test panel
/// and the point widgets. The hand passes under everything the author works with.
/// </summary>
public sealed class TrajectoryEditorScene
{
    /// <summary>
    /// Both the canvas layout and the extent of the grid come from this size, so changing it moves
    /// the grid lines but not the fixed offsets of buttons and targets.
    /// </summary>
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);

    /// <summary>Spacing of the drawing grid, in pixels.</summary>
    public const float GridStep = 120f;

    /// <summary>The preview hand's press stroke, in pixels.</summary>
    public const float HandMove = 40f;

    private const float StatusFontSize = 28f;
    /// <summary>
    /// Together with the font size this sets the status height, 3 × (28 + 4) = 96, and the hint
    /// below is placed from the same product, so the two move together.
    /// </summary>
    private const int StatusLines = 3;

    private static readonly UiTheme Theme = UiTheme.Default with { FontSize = 30f, CornerRadius = 18f };

    /// <summary>
    /// Private, so an instance comes only from Build, once every part is made and linked.
    /// </summary>
    private TrajectoryEditorScene(Camera camera, Canvas canvas, TutorialEditor editor, TutorialMenuEditor menu, Test test, CustomTutorial tutorial)
    {
        Camera = camera;
        Canvas = canvas;
        Editor = editor;
        Menu = menu;
        Test = test;
        Tutorial = tutorial;
    }

    public Camera Camera { get; }

    public Canvas Canvas { get; }

    public TutorialEditor Editor { get; }

    public TutorialMenuEditor Menu { get; }

    public Test Test { get; }

    public CustomTutorial Tutorial { get; }

    /// <summary>The trajectory files shipped as content, TYPE1 to TYPE3, under <c>trajectories/</c> of a content folder.</summary>
    public static string[] ShippedTrajectoryFiles(string contentFolder) =>
        [.. Enum.GetNames<CustomTutorialType>().Select(name => Path.Combine(contentFolder, "trajectories", name + ".json"))];

    /// <summary>
    /// Builds the scene on <paramref name="stage"/>. <paramref name="jsons"/> are the preview's trajectory files, in
    /// <see cref="CustomTutorialType"/> order; <paramref name="trajectoryFilePath"/> is the file the editor saves to
    /// and opens (empty for none).
    /// </summary>
    public static TrajectoryEditorScene Build(Stage stage, IReadOnlyList<TextAsset> jsons, string trajectoryFilePath)
    {
        // All arguments are checked before the first object is made, so a null one leaves the
        // stage untouched.
        ArgumentNullException.ThrowIfNull(stage);
        ArgumentNullException.ThrowIfNull(jsons);
        ArgumentNullException.ThrowIfNull(trajectoryFilePath);

        var cameraObject = stage.CreateObject("Editor Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.Background = UiTheme.Hex("#DDE5F0");
        // Added after the Camera because it looks that component up on its own object and does
        // nothing while there is none.
        cameraObject.AddComponent<ScreenPixelCamera>();

        var canvas = UiBuilder.Canvas(stage, "Editor Canvas", ReferenceResolution);
        var root = canvas.Object;
        Grid(root);

        // Made before the tutorial, so the hand is drawn over the rings it points at.
        var targets = UiBuilder.Child(root, "Targets");
        var target1 = Target(targets, "Target 1", new Vector2(-270f, -560f), -30f);
        var target2 = Target(targets, "Target 2", new Vector2(270f, -560f), 30f);

        // Under the interface, so the hand never covers a control or a card.
        var tutorialObject = UiBuilder.Child(root, "CustomTutorial");
        var tutorial = tutorialObject.AddComponent<CustomTutorial>();
        var start = UiBuilder.Shape(tutorialObject, "StartPos", ImageShape.Ring, new Vector2(64f, 64f), new Vector4(0.3f, 0.55f, 0.96f, 0.8f));
        start.Thickness = 6f;
        var hand = UiBuilder.Child(tutorialObject, "Hand", Vector2.Zero);
        HandPicture.Build(hand, scale: 0.55f);
        // The tutorial works on these objects through its fields: the hand's rectangle is what it
        // moves, and the ring made above is its start mark.
        tutorial._cursor = hand.GetComponent<RectTransform>();
        tutorial._startPos = start.Transform;
        tutorial._handMove = HandMove;
        // Copied, so later changes to the caller's list don't reach the tutorial; the order must
        // stay that of CustomTutorialType.
        tutorial._jsons = [.. jsons];

        var bars = UiBuilder.Child(root, "Bars");
        var menu = MenuBar(bars);
        var test = TestPanel(bars, target1, target2);
        var status = Status(bars, trajectoryFilePath);

        // The points come above the bars, so a point dragged over them can still be taken.
        var editor = UiBuilder.Child(root, "TutorialEditor").AddComponent<TutorialEditor>();

        // The menu lies below the points and so had to be made first; only here does the editor
        // exist for it to refer to.
        menu._tutorialEditor = editor;
        test._customTutorial = tutorial;
        // The editor clones this widget for every point and throws when it adds one without a
        // template, so it is set before any point can be added.
        editor._pointPrefub = PointTemplate.Build().GetComponent<Point>();
        editor._camera = camera;
        editor._customTutorial = tutorial;
        editor._trajectoryFilePath = trajectoryFilePath;
        editor._status = status;
        // In this mode a secondary click adds a point at once, without pressing Add first.
        editor._tutorialEditorState = TutorialEditorState.ADDED;
        return new TrajectoryEditorScene(camera, canvas, editor, menu, test, tutorial);
    }

    private static void Grid(SceneObject root)
    {
        var grid = UiBuilder.Child(root, "Grid");
        var line = new Vector4(0.55f, 0.63f, 0.76f, 0.35f);
        var axis = new Vector4(0.45f, 0.55f, 0.72f, 0.6f);
        var half = ReferenceResolution * 0.5f;
        // Starts one step in from the left edge and stops before the right one, so no line lies on
        // the border: −420 to 420 in steps of 120 for a width of 1080.
        for (var x = -half.X + GridStep; x < half.X; x += GridStep)
        {
            UiBuilder.Shape(grid, "Column", ImageShape.Rectangle, new Vector2(MathF.Abs(x) < 1f ? 3f : 2f, ReferenceResolution.Y), MathF.Abs(x) < 1f ? axis : line, new Vector2(x, 0f));
        }

        // The height of 1920 gives rows from −840 to 840. The one at 0 passes the test for less
        // than 1 and is drawn 3 thick in the axis colour, the others 2 thick.
        for (var y = -half.Y + GridStep; y < half.Y; y += GridStep)
        {
            UiBuilder.Shape(grid, "Row", ImageShape.Rectangle, new Vector2(ReferenceResolution.X, MathF.Abs(y) < 1f ? 3f : 2f), MathF.Abs(y) < 1f ? axis : line, new Vector2(0f, y));
        }
    }

    private static Transform Target(SceneObject parent, string name, Vector2 position, float turn)
    {
        var ring = UiBuilder.Shape(parent, name, ImageShape.Ring, new Vector2(110f, 110f), Theme.Accent, position);
        ring.Thickness = 10f;
        ring.Transform.LocalEulerAngles = new Vector3(0f, 0f, turn);
        UiBuilder.Shape(ring.Object, "Centre", ImageShape.Circle, new Vector2(26f, 26f), Theme.Accent);
        // The ring's own transform goes to the test panel, so the tilt set above is part of what
        // the tutorial receives as its target.
        return ring.Transform;
    }

    private static TutorialMenuEditor MenuBar(SceneObject parent)
    {
        var bar = TopBar(parent, "Menu", 250f);
        var menu = bar.Object.AddComponent<TutorialMenuEditor>();
        menu._addButton = MenuButton(bar.Object, "Add", "Add", 0, 0, TutorialMenuEditor.Green);
        menu._deleteButton = MenuButton(bar.Object, "Delete", "Delete", 1, 0, TutorialMenuEditor.White);
        menu._moveButton = MenuButton(bar.Object, "Move", "Play", 2, 0, TutorialMenuEditor.White);
        menu._stopButton = MenuButton(bar.Object, "Stop", "Stop", 0, 1, TutorialMenuEditor.White);
        menu._saveJSONButton = MenuButton(bar.Object, "SaveJSON", "Save", 1, 1, TutorialMenuEditor.White);
        menu._openJSONButton = MenuButton(bar.Object, "OpenJSON", "Open", 2, 1, TutorialMenuEditor.White);
        return menu;
    }

    private static Image TopBar(SceneObject parent, string name, float height)
    {
        var bar = UiBuilder.Panel(parent, name, Vector2.Zero, new Vector4(0.16f, 0.2f, 0.3f, 0.92f), Theme);
        bar.CornerRadius = 0f;
        var rect = bar.RectTransform;
        // Anchored to both top corners, so the width follows the canvas and the zero in SizeDelta
        // adds nothing to it. With the pivot on the top edge, the height extends downwards.
        rect.SetAnchors(new Vector2(0f, 1f), Vector2.One);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(0f, height);
        rect.AnchoredPosition = Vector2.Zero;
        return bar;
    }

    private static Button MenuButton(SceneObject bar, string name, string label, int column, int row, Vector4 face)
    {
        var button = UiBuilder.Button(bar, name, label, new Vector2(320f, 88f), face, Theme);
        var rect = HudArt.RectOf(button.Object);
        rect.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        // Columns 0, 1 and 2 land at x = −345, 0 and 345, leaving 25 between buttons 320 wide.
        // Rows 0 and 1 land at −66 and −178, leaving 24 between buttons 88 tall, inside the bar's
        // 250.
        rect.AnchoredPosition = new Vector2((column - 1) * 345f, -66f - (row * 112f));
        if (button.TargetGraphic is Image image)
        {
            image.ShadowColor = new Vector4(0f, 0f, 0f, 0.35f);
        }

        // The faces turn white and green, so the labels are dark.
        if (button.Object.GetComponentInChildren<Text>() is { } text)
        {
            text.Color = Theme.TextDark;
            text.ShadowColor = Vector4.Zero;
        }

        return button;
    }

    /// <summary>The status line, three lines tall and wrapping at a size that stays readable, and the hint under it.</summary>
    private static Text Status(SceneObject parent, string trajectoryFilePath)
    {
        // The first text tells whether a file is set; the editor later overwrites it with the
        // outcome of saving, opening and undoing.
        var line = UiBuilder.Label(
            parent,
            "Status",
            trajectoryFilePath.Length > 0 ? "File: " + trajectoryFilePath : "No trajectory file: saving writes nothing, opening clears",
            StatusFontSize,
            Theme.TextDark,
            TextAnchor.UpperLeft,
            size: new Vector2(1020f, StatusLines * (StatusFontSize + 4f)),
            theme: Theme);
        // Messages can hold a full path and an error text, so they wrap over the three lines and
        // keep their size.
        line.WrapWords = true;
        line.ShrinkToFit = false;
        var rect = line.RectTransform;
        rect.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        rect.Pivot = new Vector2(0.5f, 1f);
        // 12 below the menu bar, which is 250 tall; a change of that height has to be carried over
        // to this offset and the hint's.
        rect.AnchoredPosition = new Vector2(0f, -262f);

        var hint = UiBuilder.Label(
            parent,
            "Hint",
            "Right-click: add a point   Delete mode: press a point   Middle button: replay   Ctrl+Z: undo",
            24f,
            Theme.TextMuted,
            TextAnchor.MiddleLeft,
            size: new Vector2(1020f, 36f),
            theme: Theme);
        hint.RectTransform.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        hint.RectTransform.Pivot = new Vector2(0.5f, 1f);
        // The status runs from −262 to −358, so the hint starts at −362, 4 below it.
        hint.RectTransform.AnchoredPosition = new Vector2(0f, -266f - (StatusLines * (StatusFontSize + 4f)));
        return line;
    }

    private static Test TestPanel(SceneObject parent, Transform target1, Transform target2)
    {
        var bar = UiBuilder.Panel(parent, "Test", Vector2.Zero, new Vector4(0.16f, 0.2f, 0.3f, 0.92f), Theme);
        bar.CornerRadius = 0f;
        var rect = bar.RectTransform;
        // The mirror of the top bar: stretched between the bottom corners, with the pivot on the
        // lower edge so its 150 extends upwards.
        rect.SetAnchors(Vector2.Zero, new Vector2(1f, 0f));
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(0f, 150f);
        rect.AnchoredPosition = Vector2.Zero;

        var test = bar.Object.AddComponent<Test>();
        // The buttons sit at x = −270 and 270, the same as the rings Build makes, so each is
        // directly below its target. Button and target must be paired by number, as each click
        // handler uses its own pair.
        test._button1 = TestButton(bar.Object, "Button1", "Target 1", -270f);
        test._buttontarget1 = target1;
        test._button2 = TestButton(bar.Object, "Button2", "Target 2", 270f);
        test._buttontarget2 = target2;
        return test;
    }

    private static Button TestButton(SceneObject bar, string name, string label, float x)
    {
        var button = UiBuilder.Button(bar, name, label, new Vector2(380f, 90f), Theme.Accent, Theme);
        HudArt.RectOf(button.Object).AnchoredPosition = new Vector2(x, 0f);
        return button;
    }
}
