using System.Numerics;
using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Rendering;

/// <summary>
/// Draws a procedural mesh on its object: the shape fills the box of <see cref="Size"/> centred on the object,
/// in the object's local space, lit by the scene's <see cref="DirectionalLight"/>.
/// </summary>
public sealed class MeshRenderer : Component
{
    [Setting]
    public MeshShape Shape { get; set; } = MeshShape.Box;

    /// <summary>Full size along local x, y and z.</summary>
    [Setting]
    [SettingRange(0, 1000)]
    public Vector3 Size { get; set => field = SettingGuard.NotNegative(value); } = Vector3.One;

    /// <summary>Radius of the rounded edges of a <see cref="MeshShape.RoundedBox"/>.</summary>
    [Setting]
    [SettingRange(0, 1000)]
    public float CornerRadius { get; set => field = SettingGuard.NotNegative(value); } = 0.1f;

    /// <summary>Segments around round shapes; more is smoother.</summary>
    [Setting]
    [SettingRange(MeshDescription.MinSegments, MeshDescription.MaxSegments)]
    public int Segments { get; set; } = 24;

    /// <summary>Material colour, r g b a in 0..1. An alpha below 1 draws the mesh see-through.</summary>
    [Setting]
    public Vector4 Color { get; set; } = new(0.8f, 0.8f, 0.8f, 1f);

    /// <summary>Whether a soft round shadow is drawn on the floor under the object.</summary>
    [Setting]
    public bool CastsShadow { get; set; } = true;

    public MeshDescription Description => MeshDescription.Create(Shape, Size, CornerRadius, Segments);

    /// <summary>
    /// Half extents of the world-space box that holds the mesh, and its centre: the local box of
    /// <see cref="Size"/> carried through the object's transform.
    /// </summary>
    public (Vector3 Centre, Vector3 HalfExtents) WorldBounds()
    {
        var m = Transform.LocalToWorld;
        var e = Size * 0.5f;
        var half = new Vector3(
            (MathF.Abs(m.M11) * e.X) + (MathF.Abs(m.M21) * e.Y) + (MathF.Abs(m.M31) * e.Z),
            (MathF.Abs(m.M12) * e.X) + (MathF.Abs(m.M22) * e.Y) + (MathF.Abs(m.M32) * e.Z),
            (MathF.Abs(m.M13) * e.X) + (MathF.Abs(m.M23) * e.Y) + (MathF.Abs(m.M33) * e.Z));
        return (m.Translation, half);
    }
}
