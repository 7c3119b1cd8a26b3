using System.Numerics;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;

namespace Mergefall.Game.Tutorials.Editor;

/// <summary>
/// Keeps the camera on its object orthographic and framed so that one world unit is one screen pixel, with the world
/// origin at the screen's bottom-left corner: the units of a screen-space canvas. Screen-to-world conversion is then
/// the identity on x and y, whatever the screen size.
/// </summary>
/// <remarks>Refitted in its frame update, ahead of every other component's, so that those converting through the camera see it fitted.</remarks>
[UpdateOrder(-100)]
public sealed class ScreenPixelCamera : Component, IUpdatable
{
    /// <summary>How far in front of the plane z = 0 the camera stands.</summary>
    [Setting]
    public float Distance = 100f;

    public void Update() => Fit();

    protected override void OnCreated() => Fit();

    private void Fit()
    {
        var camera = Object.GetComponent<Camera>();
        if (camera is null)
        {
            return;
        }

        var screen = camera.ScreenSize;
        camera.Orthographic = true;
        camera.OrthographicSize = screen.Y * 0.5f;
        camera.FarPlane = MathF.Max(camera.FarPlane, Distance * 2f);
        var position = new Vector3(screen.X * 0.5f, screen.Y * 0.5f, Distance);
        if (Transform.Position != position)
        {
            Transform.Position = position;
        }

        if (Transform.Rotation != Quaternion.Identity)
        {
            Transform.Rotation = Quaternion.Identity;
        }
    }
}
