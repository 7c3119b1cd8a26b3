using System.Numerics;

namespace Mergefall.Engine.Scene;

/// <summary>Rotations that point an object's axis along a direction, keeping world +y up.</summary>
public static class Rotations
{
    /// <summary>A rotation whose local −z, where a camera looks, points along <paramref name="direction"/>.</summary>
    public static Quaternion LookAlong(Vector3 direction) =>
        Quaternion.CreateFromRotationMatrix(Matrix4x4.CreateWorld(Vector3.Zero, Vector3.Normalize(direction), Vector3.UnitY));

    /// <summary>A rotation whose local +z, a light's forward, points along <paramref name="direction"/>.</summary>
    public static Quaternion FaceAlong(Vector3 direction) => LookAlong(-direction);
}
