namespace Mergefall.Engine.Rendering;

/// <summary>Directions particles leave the emitter in.</summary>
public enum ParticleShape
{
    /// <summary>Every direction alike.</summary>
    Sphere = 0,

    /// <summary>Every direction on the side of the emitter's up axis.</summary>
    Hemisphere = 1,

    /// <summary>Within <see cref="ParticleSystem.ConeAngle"/> degrees of the emitter's up axis.</summary>
    Cone = 2,
}
