/*
 * Checks collider geometry from the outside, by casting rays at it. The first test builds a shape
 * from its name in two steps, the component type and then the dimensions, and compares its
 * BoundingRadius with a worked value and with the farthest point that rays from Directions hit.
 * The second uses rays that hit or miss to tell which axis a capsule lies along. Both run the
 * stage's start pass before casting.
 */
using System.Numerics;
using Mergefall.Engine.Physics;
using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Tests.Physics;

public class ColliderBoundsTests
{
    /// <summary>
    /// The farthest point of the shape as rays see it, probing from every side towards the object's origin, must
    /// lie inside the bounding radius and come close to it: a radius too small lets spaced objects overlap, one much
    /// too large wastes space.
    /// </summary>
    [Theory]
    [InlineData("sphere", 1f, 0.5f)]
    [InlineData("sphere, scaled unevenly", 1f, 0.6f)]
    [InlineData("sphere, off centre", 1f, 0.55f)]
    [InlineData("box", 1f, 0.7071f)]
    [InlineData("box, scaled", 1.3f, 0.9192f)]
    [InlineData("capsule along y", 1f, 0.6f)]
    [InlineData("capsule along x", 1.3f, 0.78f)]
    [InlineData("capsule along z, turned", 1f, 0.6f)]
    [InlineData("hull", 1.3f, 0.6370f)]
    [InlineData("ellipsoid", 1.3f, 0.559f)]
    [InlineData("ellipsoid, turned", 1f, 0.43f)]
    public void The_bounding_radius_holds_the_shape_tightly(string shape, float scale, float expected)
    {
        var stage = new Stage();
        var obj = stage.CreateObject(shape);
        obj.Transform.Position = new Vector3(1f, 2f, -3f);
        obj.Transform.LocalScale = new Vector3(scale);
        // Names not listed fall through to a capsule, so a misspelt shape name would quietly test
        // the wrong collider.
        Collider collider = shape switch
        {
            "sphere" => obj.AddComponent<SphereCollider>(),
            "sphere, scaled unevenly" => obj.AddComponent<SphereCollider>(),
            "sphere, off centre" => obj.AddComponent<SphereCollider>(),
            "box" or "box, scaled" => obj.AddComponent<BoxCollider>(),
            "hull" => obj.AddComponent<ConvexHullCollider>(),
            "ellipsoid" or "ellipsoid, turned" => obj.AddComponent<EllipsoidCollider>(),
            _ => obj.AddComponent<CapsuleCollider>(),
        };
        // The plain sphere matches no case and keeps its default size, which its expected radius
        // of 0.5 relies on.
        switch (collider)
        {
            case SphereCollider when shape == "sphere, scaled unevenly":
                // Replaces the uniform scale. The largest axis decides: a radius of 0.5 times 1.2
                // gives 0.6.
                obj.Transform.LocalScale = new Vector3(0.5f, 1.2f, 1f);
                break;
            case SphereCollider sphere when shape == "sphere, off centre":
                sphere.Radius = 0.3f;
                // The bound is measured from the object's origin, not the sphere's centre: 0.25 of
                // offset plus 0.3 of radius gives 0.55.
                sphere.Center = new Vector3(0.25f, 0f, 0f);
                break;
            case BoxCollider box:
                // Half the diagonal: the squares 0.36, 0.64 and 1 add up to 2, and half its root
                // is 0.7071. Scaled by 1.3 it is 0.9192.
                box.Size = new Vector3(0.6f, 0.8f, 1f);
                break;
            case CapsuleCollider capsule:
                capsule.Radius = 0.2f;
                // The height includes the round ends, so the bound is half of it, 0.6, or 0.78 at
                // scale 1.3; the radius does not add to it.
                capsule.Height = 1.2f;
                capsule.Direction = shape.Contains("along x", StringComparison.Ordinal) ? 0 : shape.Contains("along z", StringComparison.Ordinal) ? 2 : 1;
                if (shape.EndsWith("turned", StringComparison.Ordinal))
                {
                    obj.Transform.EulerAngles = new Vector3(30f, 50f, 10f);
                }

                break;
            case EllipsoidCollider ellipsoid:
                // Half of the longest size, 0.43, is the bound, or 0.559 at scale 1.3. Turning the
                // object leaves it unchanged.
                ellipsoid.Size = new Vector3(0.86f, 0.62f, 0.5f);
                if (shape.EndsWith("turned", StringComparison.Ordinal))
                {
                    obj.Transform.EulerAngles = new Vector3(30f, 50f, 10f);
                }

                break;
            case ConvexHullCollider hull:
                // The farthest vertex decides: 0.49 times 1.3 is 0.637. The hull reaches only 0.39
                // downwards, so half its height would be too small, and the last point lies inside
                // and must not matter.
                hull.SetPoints([new(0.34f, 0, 0), new(-0.34f, 0, 0), new(0, 0.49f, 0), new(0, -0.39f, 0), new(0, 0, 0.34f), new(0, 0, -0.34f), new(0.1f, 0.1f, 0.1f)]);
                break;
        }

        stage.RunStartPass();

        Assert.Equal(expected, collider.BoundingRadius, 3);
        var farthest = 0f;
        foreach (var direction in Directions(400))
        {
            // Starting 10 units out is well clear of every shape here, and a length of 20 carries
            // the ray past the origin.
            var origin = obj.Transform.Position + (direction * 10f);
            if (stage.Physics.Raycast(origin, -direction, 20f, out var hit))
            {
                farthest = MathF.Max(farthest, Vector3.Distance(hit.Point, obj.Transform.Position));
            }
        }

        // The lower limit allows for corners that no ray strikes exactly. It also fails if every
        // ray misses, because the distance then stays 0.
        Assert.InRange(farthest, 0.9f * collider.BoundingRadius, collider.BoundingRadius + 1e-3f);
    }

    [Fact]
    public void A_capsule_lies_along_the_axis_it_names()
    {
        var stage = new Stage();
        var obj = stage.CreateObject("capsule");
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.25f;
        capsule.Height = 2f;
        capsule.Direction = 0;
        stage.RunStartPass();

        // From above: the long side reaches x = ±0.9 but not z = ±0.9.
        Assert.True(stage.Physics.Raycast(new Vector3(0.9f, 5f, 0f), -Vector3.UnitY, 10f, out _));
        Assert.False(stage.Physics.Raycast(new Vector3(0f, 5f, 0.9f), -Vector3.UnitY, 10f, out _));
        // This ray passes at y = 0.9 and would hit a capsule standing upright, so the miss rules
        // out the third axis.
        Assert.False(stage.Physics.Raycast(new Vector3(0f, 0.9f, 5f), -Vector3.UnitZ, 10f, out _));

        // The direction changes after the start pass and no second pass is run, so the rays must
        // see the new shape at once.
        capsule.Direction = 2;
        Assert.True(stage.Physics.Raycast(new Vector3(0f, 5f, 0.9f), -Vector3.UnitY, 10f, out _));
        Assert.False(stage.Physics.Raycast(new Vector3(0.9f, 5f, 0f), -Vector3.UnitY, 10f, out _));
        Assert.Throws<ArgumentOutOfRangeException>(() => capsule.Direction = 3);
    }

    /// <summary>Points spread evenly over the unit sphere (a Fibonacci lattice), the six axes among them.</summary>
    private static IEnumerable<Vector3> Directions(int count)
    {
        yield return Vector3.UnitX;
        yield return -Vector3.UnitX;
        yield return Vector3.UnitY;
        yield return -Vector3.UnitY;
        yield return Vector3.UnitZ;
        yield return -Vector3.UnitZ;
        // The golden angle, about 2.4 radians: turning by it at each step keeps neighbouring
        // points from lining up.
        var golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (var i = 0; i < count; i++)
        {
            // Equal steps in height cut the sphere into bands of equal area. The half step keeps
            // points off the poles: with 400 points y runs from 0.9975 to -0.9975.
            var y = 1f - (2f * (i + 0.5f) / count);
            var r = MathF.Sqrt(1f - (y * y));
            var (sin, cos) = MathF.SinCos(golden * i);
            yield return new Vector3(r * cos, y, r * sin);
        }
    }
}
