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
/// and a header naming the active scheme and modes.
/// </summary>
/// <remarks>
/// The camera stands high on the +z side and frames the whole floor and its walls below the header on a 9:16
/// screen. Both rigs read the screen through it, so a drag moves its target the way the screen shows: right to the
/// right, up away from the viewer (toward −z). The walls hold the ball; the cube, which nothing stops, is kept
/// inside them by its rig.
/// </remarks>
public sealed class MotionRigScene
{
    public static readonly Vector3 CameraPosition = new(0f, 26f, 9f);
    public static readonly Vector3 CameraTarget = new(0f, 0f, 1f);
    public static readonly Vector3 BallStart = new(-1.5f, 0.5f, 1.5f);
    public static readonly Vector3 CubeStart = new(1.5f, 0.5f, -1.5f);
    public const float FloorWidth = 10f;
    public const float FloorDepth = 14f;
    public const float WallHeight = 0.8f;
    public const float WallThickness = 0.5f;
    public const float CubeSize = 1f;

    /// <summary>The header's height in canvas units of the 1080×1920 layout, at the top of the screen.</summary>
    public const float HeaderHeight = 220f;

    private MotionRigScene(Camera camera, RigidBody ball, SceneObject cube, TestMotion ballRig, TestMotion cubeRig, FingerDirection finger, MotionRigSwitcher switcher, Text label)
    {
        Camera = camera;
        Ball = ball;
        Cube = cube;
        BallRig = ballRig;
        CubeRig = cubeRig;
        Finger = finger;
        Switcher = switcher;
        Label = label;
    }

    public Camera Camera { get; }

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
        var cameraObject = stage.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 45f;
        cameraObject.Transform.Position = CameraPosition;
        cameraObject.Transform.Rotation = Rotations.LookAlong(CameraTarget - CameraPosition);

        var light = stage.CreateObject("Directional Light");
        light.AddComponent<DirectionalLight>();
        light.Transform.Rotation = Rotations.LookAlong(-DirectionalLight.DefaultDirection);

        Block(stage, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(FloorWidth, 1f, FloorDepth), new Vector4(0.55f, 0.7f, 0.5f, 1f));
        // Walls and ball without friction: a ball pressed against a wall would climb it on its own spin, since the
        // schemes that set the steered speed outright keep the vertical one, and roll over the top.
        var wall = new Vector4(0.85f, 0.8f, 0.72f, 1f);
        const float Half = WallThickness * 0.5f;
        Block(stage, "Wall +X", new Vector3((FloorWidth * 0.5f) + Half, WallHeight * 0.5f, 0f), new Vector3(WallThickness, WallHeight, FloorDepth + (2f * WallThickness)), wall, friction: 0f);
        Block(stage, "Wall -X", new Vector3((-FloorWidth * 0.5f) - Half, WallHeight * 0.5f, 0f), new Vector3(WallThickness, WallHeight, FloorDepth + (2f * WallThickness)), wall, friction: 0f);
        Block(stage, "Wall +Z", new Vector3(0f, WallHeight * 0.5f, (FloorDepth * 0.5f) + Half), new Vector3(FloorWidth, WallHeight, WallThickness), wall, friction: 0f);
        Block(stage, "Wall -Z", new Vector3(0f, WallHeight * 0.5f, (-FloorDepth * 0.5f) - Half), new Vector3(FloorWidth, WallHeight, WallThickness), wall, friction: 0f);

        var ballObject = stage.CreateObject("Ball");
        ballObject.Transform.Position = BallStart;
        ballObject.AddComponent<SphereCollider>().Radius = 0.5f;
        var ballLook = ballObject.AddComponent<MeshRenderer>();
        ballLook.Shape = MeshShape.Sphere;
        ballLook.Color = new Vector4(0.9f, 0.35f, 0.3f, 1f);
        var ball = ballObject.AddComponent<RigidBody>();
        ball.Friction = 0f;

        var cube = stage.CreateObject("Cube");
        cube.Transform.Position = CubeStart;
        var cubeLook = cube.AddComponent<MeshRenderer>();
        cubeLook.Size = new Vector3(CubeSize);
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
        ballRig.view = camera;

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
        cubeRig.view = camera;
        var reach = new Vector3((FloorWidth - CubeSize) * 0.5f, 0f, (FloorDepth - CubeSize) * 0.5f);
        cubeRig.KeepsPlainInArea = true;
        cubeRig.PlainAreaMin = new Vector3(-reach.X, CubeStart.Y, -reach.Z);
        cubeRig.PlainAreaMax = new Vector3(reach.X, CubeStart.Y, reach.Z);

        var finger = BuildIndicator(stage);

        var hud = UiBuilder.Canvas(stage, "Rig Label", new Vector2(1080, 1920), sortOrder: 1);
        var bar = UiBuilder.Panel(hud.Object, "Bar", new Vector2(1020f, HeaderHeight - 20f), position: new Vector2(0f, 960f - (HeaderHeight * 0.5f)));
        bar.RaycastTarget = false;
        var label = UiBuilder.Label(bar.Object, "Scheme", string.Empty, 50f, bold: true, size: new Vector2(960f, 64f), position: new Vector2(0f, 52f));
        var detail = UiBuilder.Label(bar.Object, "Modes", string.Empty, 30f, size: new Vector2(960f, 44f), position: new Vector2(0f, -4f));
        UiBuilder.Label(bar.Object, "Keys", "Keys: 1-6 scheme   0 none   F, M modes   R put back", 30f, size: new Vector2(960f, 44f), position: new Vector2(0f, -56f));

        var switcher = stage.CreateObject("Rig Switcher").AddComponent<MotionRigSwitcher>();
        switcher.bodyRig = ballRig;
        switcher.plainRig = cubeRig;
        switcher.label = label;
        switcher.detail = detail;
        switcher.Choose(scheme, ForceApplyType.PermanentLength, MotionType.Infinitely);

        return new MotionRigScene(camera, ball, cube, ballRig, cubeRig, finger, switcher, label);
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

    private static void Block(Stage stage, string name, Vector3 centre, Vector3 size, Vector4 color, float friction = 0.2f)
    {
        var block = stage.CreateObject(name);
        block.Transform.Position = centre;
        block.AddComponent<BoxCollider>().Size = size;
        var body = block.AddComponent<RigidBody>();
        body.IsStatic = true;
        body.Friction = friction;
        var look = block.AddComponent<MeshRenderer>();
        look.Size = size;
        look.Color = color;
        look.CastsShadow = false;
    }
}
