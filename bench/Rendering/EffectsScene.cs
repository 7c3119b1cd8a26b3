/*
 * Lays out a complete stage in code: camera, sun, floor, then as many still bodies and orbiting
 * effects as the caller asks for. The two counts are independent, so a caller can pass zero for
 * either and measure the other alone. Placement depends only on each index, so equal arguments
 * give the same layout. Build only assembles the stage; the orbits begin when the caller runs its
 * frames.
 */
using System.Numerics;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;

namespace Mergefall.Bench.Rendering;

/// <summary>Scenes for the drawing figures: many mesh renderers of a few shapes, looping bursts and moving trails.</summary>
internal static class EffectsScene
{
    /// <summary>
    /// Build cycles through these by index, so 500 bodies give 84 each of the first two shapes and
    /// 83 of each other.
    /// </summary>
    public static readonly MeshShape[] Shapes =
        [MeshShape.RoundedBox, MeshShape.Sphere, MeshShape.Cylinder, MeshShape.Diamond, MeshShape.Capsule, MeshShape.Crystal];

    public static Stage Build(int bodies, int effects, int viewWidth, int viewHeight)
    {
        var stage = new Stage();
        stage.Input.SetScreenSize(viewWidth, viewHeight);
        var camera = stage.CreateObject("camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0f, 12f, 10f);
        camera.AddComponent<Camera>().LookAt(Vector3.Zero);
        stage.CreateObject("sun").AddComponent<DirectionalLight>().Transform.EulerAngles = new Vector3(55f, -35f, 0f);

        var floor = stage.CreateObject("floor").AddComponent<MeshRenderer>();
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.Size = new Vector3(10f, 1f, 14f);

        for (var i = 0; i < bodies; i++)
        {
            var mesh = stage.CreateObject($"thing {i}").AddComponent<MeshRenderer>();
            // Fills layers of 100, 20 across and 5 deep: body 347 is column 7, row 2, layer 3, at
            // (-1.15, 1.55, -0.4). The 0.45 spacing keeps bodies of size 0.4 apart.
            mesh.Transform.Position = new Vector3((i % 20 * 0.45f) - 4.3f, 0.2f + (i / 100 * 0.45f), (i / 20 % 5 * 1.3f) - 3f);
            mesh.Shape = Shapes[i % Shapes.Length];
            mesh.Size = new Vector3(0.4f);
            mesh.Color = new Vector4((i % 7) / 7f, (i % 5) / 5f, 0.6f, 1f);
        }

        for (var i = 0; i < effects; i++)
        {
            var obj = stage.CreateObject($"effect {i}");
            // A grid of 5 by 4 spots; effect 20 would share the spot of effect 0.
            obj.Transform.Position = new Vector3((i % 5) - 2f, 2f, (i / 5 % 4) - 2f);
            var burst = obj.AddComponent<ParticleSystem>();
            burst.Loop = true;
            burst.Duration = 0.5f;
            burst.EmissionRate = 40f;
            obj.AddComponent<TrailRenderer>();
            obj.AddComponent<Orbit>().Phase = i;
        }

        return stage;
    }

    /// <summary>Moves its object round a small circle so its trail keeps laying points.</summary>
    internal sealed class Orbit : Component, IUpdatable
    {
        private Vector3 _centre;
        private float _angle;

        public float Phase { get; set; }

        protected internal override void Start()
        {
            // The centre is read here, not on creation, so Build can still set the position and
            // Phase after adding components.
            _centre = Transform.Position;
            _angle = Phase;
        }

        public void Update()
        {
            // Three radians a second at radius 1, so a round takes about 2.1 seconds.
            _angle += Stage.Time.DeltaTime * 3f;
            Transform.Position = _centre + new Vector3(MathF.Cos(_angle), 0f, MathF.Sin(_angle));
        }
    }
}
