using System.Numerics;
using Mergefall.Engine.Physics;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;
using static Mergefall.Kits.Motion.PlayerControlTypes;

namespace Mergefall.Kits.Motion;

/// <summary>
/// A walled floor with a physical ball and a plain cube, each steered by its own <see cref="TestMotion"/> rig with
/// the scheme a <see cref="MotionRigSwitcher"/> chooses, the finger ring and knob on a one-pixel-per-unit canvas,
/// and a label naming the active scheme.
/// </summary>
/// <remarks>
/// The camera stands on the +z side, as the game's does, so dragging right steers to the right on the screen. The
/// forward axis (+z), which dragging up steers, then points toward the viewer: in a right-handed world no view
/// from above shows +x to the right and +z upward at once.
/// </remarks>
public sealed class MotionRigScene
{
    public static readonly Vector3 CameraPosition = new(0f, 21f, 16.5f);
    public static readonly Vector3 BallStart = new(-1.5f, 0.5f, 0f);
    public static readonly Vector3 CubeStart = new(1.5f, 0.5f, 0f);
    public const float FloorWidth = 10f;
    public const float FloorDepth = 14f;

    private MotionRigScene(RigidBody ball, SceneObject cube, TestMotion ballRig, TestMotion cubeRig, FingerDirection finger, MotionRigSwitcher switcher, Text label)
    {
        Ball = ball;
        Cube = cube;
        BallRig = ballRig;
        CubeRig = cubeRig;
        Finger = finger;
        Switcher = switcher;
        Label = label;
    }

    public RigidBody Ball { get; }

    public SceneObject Cube { get; }

    public TestMotion BallRig { get; }

    public TestMotion CubeRig { get; }

    public FingerDirection Finger { get; }

    public MotionRigSwitcher Switcher { get; }

    public Text Label { get; }

    public static MotionRigScene Build(Stage stage, MotionRigScheme scheme = MotionRigScheme.Joystick)
    {
        ArgumentNullException.ThrowIfNull(stage);
        var camera = stage.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>().FieldOfView = 45f;
        camera.Transform.Position = CameraPosition;
        camera.Transform.Rotation = Looking(new Vector3(0f, 0f, -0.4f) - CameraPosition);

        var light = stage.CreateObject("Directional Light");
        light.AddComponent<DirectionalLight>();
        light.Transform.Rotation = Looking(-DirectionalLight.DefaultDirection);

        Block(stage, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(FloorWidth, 1f, FloorDepth), new Vector4(0.55f, 0.7f, 0.5f, 1f));
        var wall = new Vector4(0.85f, 0.8f, 0.72f, 1f);
        Block(stage, "Wall +X", new Vector3((FloorWidth * 0.5f) + 0.25f, 0.4f, 0f), new Vector3(0.5f, 0.8f, FloorDepth + 1f), wall);
        Block(stage, "Wall -X", new Vector3((-FloorWidth * 0.5f) - 0.25f, 0.4f, 0f), new Vector3(0.5f, 0.8f, FloorDepth + 1f), wall);
        Block(stage, "Wall +Z", new Vector3(0f, 0.4f, (FloorDepth * 0.5f) + 0.25f), new Vector3(FloorWidth, 0.8f, 0.5f), wall);
        Block(stage, "Wall -Z", new Vector3(0f, 0.4f, (-FloorDepth * 0.5f) - 0.25f), new Vector3(FloorWidth, 0.8f, 0.5f), wall);

        var ballObject = stage.CreateObject("Ball");
        ballObject.Transform.Position = BallStart;
        ballObject.AddComponent<SphereCollider>().Radius = 0.5f;
        var ballLook = ballObject.AddComponent<MeshRenderer>();
        ballLook.Shape = MeshShape.Sphere;
        ballLook.Color = new Vector4(0.9f, 0.35f, 0.3f, 1f);
        var ball = ballObject.AddComponent<RigidBody>();
        ball.Friction = 0.3f;

        var cube = stage.CreateObject("Cube");
        cube.Transform.Position = CubeStart;
        var cubeLook = cube.AddComponent<MeshRenderer>();
        cubeLook.Shape = MeshShape.RoundedBox;
        cubeLook.Color = new Vector4(0.3f, 0.5f, 0.9f, 1f);

        var ballRig = stage.CreateObject("Ball Rig").AddComponent<TestMotion>();
        ballRig.Target = MotionRigTarget.Body;
        ballRig.rb = ball;
        ballRig.sens = 1f;
        ballRig.grv = 1f;
        ballRig.forceRb = 250f;
        ballRig.forceVerticalRb = 12f;
        ballRig.forceHorizontalRb = 12f;
        ballRig.velocityLimitXRb = 6f;
        ballRig.velocityLimitYRb = 10f;
        ballRig.velocityLimitZRb = 6f;

        var cubeRig = stage.CreateObject("Cube Rig").AddComponent<TestMotion>();
        cubeRig.Target = MotionRigTarget.Plain;
        cubeRig.objectToMove = cube;
        cubeRig.sens = 1f;
        cubeRig.grv = 0f;
        cubeRig.forceTr = 8f;
        cubeRig.forceVerticalTr = 5f;
        cubeRig.forceHorizontalTr = 5f;
        cubeRig.velocityLimitXTr = 0.15f;
        cubeRig.velocityLimitYTr = 0.15f;
        cubeRig.velocityLimitZTr = 0.15f;

        var finger = BuildIndicator(stage);

        var hud = UiBuilder.Canvas(stage, "Rig Label", new Vector2(1080, 1920), sortOrder: 1);
        var bar = UiBuilder.Panel(hud.Object, "Bar", new Vector2(1000f, 170f), position: new Vector2(0f, 840f));
        bar.RaycastTarget = false;
        var label = UiBuilder.Label(bar.Object, "Scheme", string.Empty, 46f, bold: true, size: new Vector2(940f, 70f), position: new Vector2(0f, 32f));
        UiBuilder.Label(bar.Object, "Keys", "1-6 scheme   0 none   F force   M motion   R reset", 32f, size: new Vector2(940f, 50f), position: new Vector2(0f, -40f));

        var switcher = stage.CreateObject("Rig Switcher").AddComponent<MotionRigSwitcher>();
        switcher.bodyRig = ballRig;
        switcher.plainRig = cubeRig;
        switcher.label = label;
        switcher.Choose(scheme, ForceApplyType.PermanentLength, MotionType.Infinitely);

        return new MotionRigScene(ball, cube, ballRig, cubeRig, finger, switcher, label);
    }

    private static FingerDirection BuildIndicator(Stage stage)
    {
        // One unit per pixel, so the knob's offset from the ring is in screen pixels.
        var canvas = UiBuilder.Canvas(stage, "Finger Canvas", mode: CanvasScaleMode.ConstantPixelSize, sortOrder: 2);
        var ring = UiBuilder.Shape(canvas.Object, "External Circle", ImageShape.Ring, new Vector2(260f, 260f), new Vector4(1f, 1f, 1f, 0.85f));
        ring.Thickness = 10f;
        var knob = UiBuilder.Shape(ring.Object, "Internal Circle", ImageShape.Circle, new Vector2(110f, 110f), new Vector4(1f, 1f, 1f, 0.7f));
        ring.Object.SetActive(false);

        var finger = canvas.Object.AddComponent<FingerDirection>();
        finger.externalCircle = ring;
        finger.internalCircle = knob;
        finger.maxLengthFromCenter = 130f;
        return finger;
    }

    private static void Block(Stage stage, string name, Vector3 centre, Vector3 size, Vector4 color)
    {
        var block = stage.CreateObject(name);
        block.Transform.Position = centre;
        block.AddComponent<BoxCollider>().Size = size;
        block.AddComponent<RigidBody>().IsStatic = true;
        var look = block.AddComponent<MeshRenderer>();
        look.Size = size;
        look.Color = color;
        look.CastsShadow = false;
    }

    /// <summary>A rotation whose local −z (where cameras look) points along <paramref name="direction"/>, y up.</summary>
    private static Quaternion Looking(Vector3 direction) =>
        Quaternion.CreateFromRotationMatrix(Matrix4x4.CreateWorld(Vector3.Zero, Vector3.Normalize(direction), Vector3.UnitY));
}
