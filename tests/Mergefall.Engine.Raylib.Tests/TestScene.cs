/*
 * Builds the 3D scene that the window tests share. Arena returns a stage with a camera, a sun and
 * a static floor, and Body then drops shapes into that same stage. The view size given to Arena
 * should match the host's, because the camera maps between world and screen points with it in the
 * tests that drag.
 */
using System.Numerics;
using Mergefall.Engine.Physics;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Raylib.Tests;

/// <summary>A small lit arena: a floor whose top is y = 0, a camera looking down at it and a sun.</summary>
internal static class TestScene
{
    public static Stage Arena(int viewWidth, int viewHeight)
    {
        var stage = new Stage();
        stage.Input.SetScreenSize(viewWidth, viewHeight);

        var camera = stage.CreateObject("camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0f, 11f, 9f);
        var lens = camera.AddComponent<Camera>();
        lens.FieldOfView = 45f;
        lens.Background = new Vector4(0.55f, 0.74f, 0.9f, 1f);
        lens.LookAt(new Vector3(0f, 0f, 0.5f));

        var sun = stage.CreateObject("sun");
        sun.Transform.EulerAngles = new Vector3(55f, -35f, 0f);
        sun.AddComponent<DirectionalLight>();

        var floor = stage.CreateObject("floor");
        // The box is 1 high and centred at -0.5, so its top lies at -0.5 + 0.5 = 0.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var floorMesh = floor.AddComponent<MeshRenderer>();
        floorMesh.Shape = MeshShape.RoundedBox;
        floorMesh.Size = new Vector3(9f, 1f, 13f);
        floorMesh.CornerRadius = 0.3f;
        floorMesh.Color = new Vector4(0.93f, 0.88f, 0.78f, 1f);
        // Taken from the mesh size, so what is drawn and what bodies land on stay the same box.
        floor.AddComponent<BoxCollider>().Size = floorMesh.Size;
        floor.AddComponent<RigidBody>().IsStatic = true;
        return stage;
    }

    /// <summary>A falling body with a mesh and a matching collider.</summary>
    public static SceneObject Body(Stage stage, MeshShape shape, Vector3 size, Vector4 color, Vector3 position, Vector3 euler)
    {
        var obj = stage.CreateObject(shape.ToString());
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        var mesh = obj.AddComponent<MeshRenderer>();
        mesh.Shape = shape;
        mesh.Size = size;
        mesh.Color = color;
        mesh.CornerRadius = 0.12f;
        switch (shape)
        {
            case MeshShape.Sphere:
                // Size is a full extent, so a sphere of size 1.3 gets radius 0.65; Y and Z are
                // ignored here.
                obj.AddComponent<SphereCollider>().Radius = size.X * 0.5f;
                break;
            case MeshShape.Box or MeshShape.RoundedBox:
                obj.AddComponent<BoxCollider>().Size = size;
                break;
            default:
                // The remaining shapes collide as the convex hull of their own mesh points, so a
                // torus has its hole closed. The mesh's shape, size and corner radius must be set
                // before its description is read here.
                obj.AddComponent<ConvexHullCollider>().SetPoints(MeshGenerator.Generate(mesh.Description).Positions);
                break;
        }

        obj.AddComponent<RigidBody>();
        return obj;
    }
}
