using System.Numerics;
using Mergefall.Engine.Physics;
using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Tests.Physics;

/// <summary>Small scenes for the physics tests: a floor whose top is the plane y = 0, and unit boxes.</summary>
internal static class PhysicsScene
{
    /// <summary>A 40 × 1 × 40 floor; with <paramref name="withBody"/> false it is a bare collider, static by default.</summary>
    public static SceneObject Floor(Stage stage, bool withBody = true)
    {
        var floor = stage.CreateObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        if (withBody)
        {
            floor.AddComponent<RigidBody>().IsStatic = true;
        }

        return floor;
    }

    public static RigidBody Box(Stage stage, string name, Vector3 position, Transform? parent = null)
    {
        var obj = stage.CreateObject(name, parent);
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>();
        return obj.AddComponent<RigidBody>();
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected} within {tolerance}, was {actual}");
    }
}
