using System.Numerics;
using Mergefall.Engine.Injection;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;
using Mergefall.Game.Model;
using Mergefall.Game.Tutorials;

namespace Mergefall.Game.Flow;

/// <summary>
/// A scene for seeing the pointer kits at work: a 3D hand that follows the pointer under an orthographic camera and
/// tips while the button is down, three shapes spinning at their own rates, the pointer picture with its tap
/// marker switched on, and the cursor tutorial stepping through its gestures at a key.
/// </summary>
public sealed class PointerDemoScene
{
    /// <summary>Half the camera's view height in world units.</summary>
    public const float ViewHalfHeight = 5f;

    private PointerDemoScene(Container container, PointerDemo demo, TutorialCursor tutorial, Transform hand)
    {
        Container = container;
        Demo = demo;
        Tutorial = tutorial;
        Hand = hand;
    }

    public Container Container { get; }

    public PointerDemo Demo { get; }

    public TutorialCursor Tutorial { get; }

    /// <summary>The object <see cref="HandCursor"/> moves.</summary>
    public Transform Hand { get; }

    /// <param name="handModel">The moving part of the tutorial hand's template, shown here as the pointer's hand.</param>
    /// <param name="firstGesture">The gesture on show at the start.</param>
    public static PointerDemoScene Build(Stage stage, SceneObject? handModel, TutorialType firstGesture)
    {
        ArgumentNullException.ThrowIfNull(stage);
        var cameraObject = stage.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Position = new Vector3(0f, 0f, 10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = ViewHalfHeight;
        camera.Background = new Vector4(0.2f, 0.24f, 0.36f, 1f);

        var light = stage.CreateObject("Directional Light");
        light.AddComponent<DirectionalLight>();
        // From over the viewer's right shoulder, into the screen.
        light.Transform.Rotation = Rotations.FaceAlong(Vector3.Normalize(new Vector3(-0.35f, -0.55f, -1f)));

        Spinner(stage, "Gem", MeshShape.Diamond, new Vector4(0.95f, 0.85f, 0.35f, 1f), new Vector3(-2f, 2.6f, 0f), new Vector3(0f, 90f, 0f), 1f);
        Spinner(stage, "Crystal", MeshShape.Crystal, new Vector4(0.55f, 0.8f, 1f, 1f), new Vector3(0f, 2.6f, 0f), new Vector3(30f, 60f, 0f), 1.5f);
        Spinner(stage, "Ring", MeshShape.Torus, new Vector4(0.95f, 0.5f, 0.6f, 1f), new Vector3(2f, 2.6f, 0f), new Vector3(90f, 0f, 45f), 0.75f);

        var hand = stage.CreateObject("Hand Cursor");
        hand.Transform.EulerAngles = new Vector3(0f, 0f, 12f);
        if (handModel is not null)
        {
            var model = stage.Instantiate(handModel, hand.Transform);
            model.SetActive(true);
            model.Transform.LocalPosition = Vector3.Zero;

            // The template points its finger down at the board; here it points up at the screen's top.
            model.Transform.LocalRotation = Euler.ToQuaternion(122f, 0f, 0f);
            model.Transform.LocalScale = new Vector3(0.55f);
        }

        hand.AddComponent<HandCursor>().SetCamera(camera);

        var overlay = UiBuilder.Canvas(stage, "Demo Overlay", TutorialCursorLayer.ReferenceResolution, sortOrder: TutorialCursorLayer.SortOrder + 1);
        var caption = UiBuilder.Label(overlay.Object, "Gesture", string.Empty, 60f, new Vector4(1f, 1f, 1f, 1f), bold: true, size: new Vector2(1000f, 90f), position: new Vector2(0f, 860f));
        UiBuilder.Label(overlay.Object, "Keys", "Space: next gesture   Left: previous   Press: tip the hand", 34f, new Vector4(0.85f, 0.9f, 1f, 1f), size: new Vector2(1040f, 60f), position: new Vector2(0f, 780f));
        PointerPicture(overlay.Object);

        var tutorial = TutorialCursorLayer.Create(stage);
        var demo = stage.CreateObject("Pointer Demo").AddComponent<PointerDemo>();
        demo._caption = caption;
        demo._tutorial = tutorial;

        var installer = stage.CreateObject("SceneContext").AddComponent<PointerDemoInstaller>();
        installer.SetSceneReferences(new Config { TutorialType = firstGesture });
        var container = SceneSetUp.Run(stage, installer);
        return new PointerDemoScene(container, demo, tutorial, hand.Transform);
    }

    private static void Spinner(Stage stage, string name, MeshShape shape, Vector4 color, Vector3 position, Vector3 degreesPerSecond, float speed)
    {
        var obj = stage.CreateObject(name);
        obj.Transform.Position = position;
        var mesh = obj.AddComponent<MeshRenderer>();
        mesh.Shape = shape;
        mesh.Size = shape == MeshShape.Torus ? new Vector3(1.3f, 0.35f, 1.3f) : new Vector3(1.2f);
        mesh.Color = color;
        mesh.CastsShadow = false;
        obj.AddComponent<Rotate>().SetRate(degreesPerSecond, speed);
    }

    /// <summary>The pointer picture: an arrow that leans on a press, over a ring that swells under it.</summary>
    private static void PointerPicture(SceneObject canvas)
    {
        var root = UiBuilder.Child(canvas, "Cursor", Vector2.Zero);
        var picture = UiBuilder.Child(root, "Pointer", Vector2.Zero);
        var marker = UiBuilder.Shape(picture, "Click", ImageShape.Ring, new Vector2(70f, 70f), new Vector4(1f, 0.85f, 0.3f, 0.9f));
        marker.Transform.LocalScale = Vector3.Zero;
        var arrow = UiBuilder.Shape(picture, "Arrow", ImageShape.Triangle, new Vector2(44f, 60f), new Vector4(1f, 1f, 1f, 1f), new Vector2(0f, -30f));
        arrow.ShadowColor = new Vector4(0f, 0f, 0f, 0.35f);
        arrow.Transform.LocalEulerAngles = new Vector3(0f, 0f, 20f);

        var cursor = root.AddComponent<Cursor>();
        cursor.cursor = picture;
        cursor.click = marker.Object;
        cursor.cursorInUse = true;
        cursor.animSpeed = 1f;
    }
}
