using System.Numerics;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Physics;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;
using Mergefall.Game.Flow;
using Mergefall.Game.Model;

namespace Mergefall.Game.Tests.Board;

/// <summary>The shipped things as physics sees them: cheap to simulate, and shaped like what is drawn.</summary>
public sealed class ThingTemplateTests
{
    /// <summary>Enough for the duck, whose head and round body sink a tenth of a unit into the floor with 12.</summary>
    private const int MaxHullPoints = 16;

    private static readonly Config Shipped = ConfigLoader.Load(RepoContent.Folder, clips: RepoContent.Clips).Config;

    private static IEnumerable<string> Names => Shipped.TypeThingsConfigs.SelectMany(c => c.Things).Select(t => t!.Name);

    public static TheoryData<string> Things => [.. Names];

    public static TheoryData<string, string> Drops
    {
        get
        {
            var drops = new TheoryData<string, string>();
            foreach (var thing in Names)
            {
                foreach (var pose in Poses.Keys)
                {
                    drops.Add(thing, pose);
                }
            }

            return drops;
        }
    }

    private static readonly Dictionary<string, Vector3> Poses = new()
    {
        ["upright"] = Vector3.Zero,
        ["on its side"] = new Vector3(0f, 0f, 90f),
        ["on its front"] = new Vector3(90f, 0f, 0f),
        ["upside down"] = new Vector3(180f, 0f, 0f),
        ["tilted"] = new Vector3(35f, 20f, 50f),
    };

    [Theory]
    [MemberData(nameof(Things))]
    public void Every_shipped_thing_has_one_cheap_shape_and_lands_with_continuous_detection(string name)
    {
        var template = Template(name);

        var collider = Assert.Single(template.GetComponents<Collider>());
        var points = collider is ConvexHullCollider hull ? hull.Points.Count : 0;
        Assert.True(collider is SphereCollider or BoxCollider or CapsuleCollider or EllipsoidCollider || points is >= 4 and <= MaxHullPoints, $"{name}: a {collider.GetType().Name} of {points} points");
        Assert.True(template.GetComponent<RigidBody>()!.ContinuousCollision, $"{name} may sink into the floor on landing");
    }

    /// <summary>
    /// Dropped in any pose, a thing comes to rest with its drawn body on the floor: its shape neither lets it sink
    /// into the floor by more than a few hundredths of a unit (the facets a hull leaves out) nor holds it above it.
    /// Thin parts drawn without a shadow (stems, leaves, stripes) may poke into the floor.
    /// </summary>
    [Theory]
    [MemberData(nameof(Drops))]
    public void A_shipped_thing_comes_to_rest_with_its_drawn_body_on_the_floor(string name, string pose)
    {
        var host = new HeadlessHost();
        var stage = host.Stage;
        var floor = stage.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.2f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(11.6f, 0.4f, 18.1f);
        var thing = stage.Instantiate(Template(name), new Vector3(0f, 2f, 0f), Quaternion.CreateFromYawPitchRoll(Rad(Poses[pose].Y), Rad(Poses[pose].X), Rad(Poses[pose].Z)));

        host.RunSeconds(6f);

        var lowest = float.MaxValue;
        var renderers = new List<MeshRenderer>();
        thing.GetComponentsInChildren(renderers);
        foreach (var renderer in renderers.Where(r => r.CastsShadow))
        {
            var toWorld = renderer.Transform.LocalToWorld;
            foreach (var vertex in MeshGenerator.Generate(renderer.Description).Positions)
            {
                lowest = MathF.Min(lowest, Vector3.Transform(vertex, toWorld).Y);
            }
        }

        Assert.InRange(lowest, -0.09f, 0.03f);
    }

    private static float Rad(float degrees) => degrees * MathF.PI / 180f;

    private static SceneObject Template(string name) =>
        Shipped.TypeThingsConfigs.SelectMany(c => c.Things).First(t => t!.Name == name)!;
}
