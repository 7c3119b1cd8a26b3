/*
 * Checks how objects in a Stage keep their place in the parent tree and in world space, and how
 * Euler angles become quaternions and come back. Each test builds its own Stage, so no state
 * carries over between them. The tests act through SetParent and the Transform setters, then read
 * the roots, components or world values that follow. Vectors are compared within a small distance,
 * because rotations in floats rarely land exactly on the expected numbers.
 */
using System.Numerics;
using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Tests.Scene;

public class TransformTests
{
    [Fact]
    public void Reparenting_a_live_object_keeps_the_stages_roots_exact_so_each_object_is_found_once()
    {
        var stage = new Stage();
        var a = stage.CreateObject("a");
        var b = stage.CreateObject("b");
        var child = stage.CreateObject("child", a.Transform);
        child.AddComponent<Marker>();

        // b was created as a root, so this has to take it out of Roots as well as put it under a;
        // an object left in both places would be walked twice.
        b.Transform.SetParent(a.Transform);
        Assert.Equal([a], stage.Roots);
        var found = new List<Marker>();
        stage.FindComponents(found);
        Assert.Single(found);

        // Detached objects join the end of the roots in the order they are detached, which gives
        // a, child, b although b was created before child.
        child.Transform.SetParent(null);
        b.Transform.SetParent(null);
        Assert.Equal([a, child, b], stage.Roots);
        Assert.Same(child.GetComponent<Marker>(), stage.FindComponent<Marker>());

        stage.DestroyImmediate(child);
        Assert.Equal([a, b], stage.Roots);
    }

    private sealed class Marker : Component
    {
    }

    /// <summary>
    /// Angles come back in the form they went in: 200 and 350 must not return as -160 and -10.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(10f, 200f, 350f)]
    [InlineData(80f, 0f, 10f)]
    [InlineData(0f, 0f, 10f)]
    public void Euler_angles_read_back_as_written(float x, float y, float z)
    {
        var back = Euler.FromQuaternion(Euler.ToQuaternion(x, y, z));
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(z, back.Z, 2);
    }

    [Fact]
    public void Euler_turns_about_z_then_x_then_y()
    {
        // (90, 90, 0): +x about x leaves x; then about y turns it to -z.
        var q = Euler.ToQuaternion(90, 90, 0);
        var v = Vector3.Transform(Vector3.UnitX, q);
        Assert.Equal(0, v.X, 4);
        Assert.Equal(-1, v.Z, 4);
        // (0, 90, 90): +x about z goes to +y, and y about y stays.
        var w = Vector3.Transform(Vector3.UnitX, Euler.ToQuaternion(0, 90, 90));
        Assert.Equal(1, w.Y, 4);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_and_children_follow_their_parent()
    {
        var stage = new Stage();
        var parent = stage.CreateObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = stage.CreateObject("c");
        child.Transform.Position = new Vector3(1, 2, 3);

        child.Transform.SetParent(parent.Transform);
        AssertNear(new Vector3(1, 2, 3), child.Transform.Position);

        // The parent moves 10 along x, so the child goes from x = 1 to 11. Its local scale is 1 /
        // 2 = 0.5, which under the parent's 2 keeps its world scale at 1.
        parent.Transform.Position = new Vector3(20, 0, 0);
        AssertNear(new Vector3(11, 2, 3), child.Transform.Position);
        AssertNear(Vector3.One, child.Transform.LossyScale);
        AssertNear(new Vector3(0.5f, 0.5f, 0.5f), child.Transform.LocalScale);
    }

    [Fact]
    public void World_axes_turn_with_the_rotation()
    {
        var stage = new Stage();
        var obj = stage.CreateObject("o");
        obj.Transform.EulerAngles = new Vector3(0, 90, 0);
        AssertNear(new Vector3(0, 0, -1), obj.Transform.Right);
        AssertNear(new Vector3(1, 0, 0), obj.Transform.Forward);
        AssertNear(Vector3.UnitY, obj.Transform.Up);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
