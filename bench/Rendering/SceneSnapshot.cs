/*
 * Flattens a stage's object tree into a list of meshes plus camera and light values, which
 * PlainLitFrame redraws without the stage. Take reads the camera and light first, then passes each
 * root to Collect, which recurses through the children and appends to Parts.
 */
using System.Numerics;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;

namespace Mergefall.Bench.Rendering;

/// <summary>
/// What a stage's 3D view shows at one moment: every drawn mesh renderer (the same walk as the scene renderer's:
/// active branches, enabled renderers, interface layers left out) with its world transform and colour, the main
/// camera and the light's direction.
/// </summary>
internal sealed class SceneSnapshot
{
    /// <summary>
    /// In walk order, a parent before its children; PlainLitFrame groups these by mesh and reverses
    /// the groups, so this order decides its draw order.
    /// </summary>
    public List<(MeshDescription Mesh, Matrix4x4 World, Vector4 Color)> Parts { get; } = [];

    public Vector3 Eye { get; private set; }

    public Vector3 Target { get; private set; }

    public Vector3 Up { get; private set; }

    public float FieldOfView { get; private set; }

    public float Near { get; private set; }

    public float Far { get; private set; }

    public Vector4 Background { get; private set; }

    public Vector3 LightDirection { get; private set; }

    public static SceneSnapshot? Take(Stage stage)
    {
        // PlainLitFrame builds a perspective camera from the field of view, so an orthographic
        // view gives null, as does a missing camera.
        if (Camera.FindMain(stage) is not { } camera || camera.Orthographic)
        {
            return null;
        }

        var view = camera.Transform;
        // Target is a point, as raylib's Camera3D expects, so the view direction is added to the
        // eye position.
        var snapshot = new SceneSnapshot
        {
            Eye = view.Position,
            Target = view.Position + camera.ViewDirection,
            Up = view.Up,
            FieldOfView = camera.FieldOfView,
            Near = camera.NearPlane,
            Far = camera.FarPlane,
            Background = camera.Background,
            LightDirection = DirectionalLight.Find(stage)?.Direction ?? DirectionalLight.DefaultDirection,
        };
        foreach (var root in stage.Roots)
        {
            snapshot.Collect(root);
        }

        return snapshot;
    }

    private void Collect(SceneObject obj)
    {
        // Returning here drops the whole branch, children included; a Canvas does so only on a
        // root object.
        if (!obj.ActiveSelf || obj.IsDestroyed || (obj.Transform.Parent is null && obj.GetComponent<Canvas>() is not null))
        {
            return;
        }

        foreach (var component in obj.Components)
        {
            if (component is MeshRenderer { Enabled: true, IsDestroyed: false } renderer)
            {
                Parts.Add((renderer.Description, renderer.Transform.LocalToWorld, renderer.Color));
            }
        }

        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            Collect(obj.Transform.GetChild(i).Object);
        }
    }
}
