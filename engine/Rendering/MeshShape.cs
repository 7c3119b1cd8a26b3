namespace Mergefall.Engine.Rendering;

/// <summary>The procedural shapes a <see cref="MeshRenderer"/> can draw. Every shape fills the box of its size.</summary>
public enum MeshShape
{
    Box = 0,

    /// <summary>A box whose edges and corners are rounded by the corner radius.</summary>
    RoundedBox = 1,

    /// <summary>A sphere, or an ellipsoid when the size is not uniform.</summary>
    Sphere = 2,

    /// <summary>An upright cylinder: diameter x by z, height y.</summary>
    Cylinder = 3,

    /// <summary>An upright cone with its tip at the top.</summary>
    Cone = 4,

    /// <summary>An upright capsule: a cylinder with hemispherical ends, total height y.</summary>
    Capsule = 5,

    /// <summary>A ring lying flat: outer diameter x by z, tube thickness y.</summary>
    Torus = 6,

    /// <summary>Eight triangular faces between the six points on the axes.</summary>
    Octahedron = 7,

    /// <summary>A cut gem: a table on top, a crown, a thin girdle and a pointed pavilion below.</summary>
    Diamond = 8,

    /// <summary>A six-sided prism with a pyramid at each end.</summary>
    Crystal = 9,
}
