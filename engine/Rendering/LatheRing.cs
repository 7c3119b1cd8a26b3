using System.Numerics;

namespace Mergefall.Engine.Rendering;

/// <summary>
/// One ring of a surface of revolution about the y axis: its radius, its height and the surface normal in the
/// (radius, height) plane. A ring of radius 0 is a pole.
/// </summary>
internal readonly record struct LatheRing(float Radius, float Y, Vector2 Normal);
