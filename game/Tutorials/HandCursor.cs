using System.Numerics;
using Mergefall.Engine.Input;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;
using Mergefall.Engine.Tweening;

using Mergefall.Game.Model;

namespace Mergefall.Game.Tutorials;

/// <summary>
/// A hand in the scene that follows the pointer and tips over while the primary button is down. The pointer is
/// taken through the camera at depth 0, on the camera's own plane, so the hand follows it under an orthographic
/// camera; under a perspective one every screen point maps to the camera's position.
/// </summary>
public class HandCursor : Component, IUpdatable
{
    private const float TipDegrees = 10f;
    private const float TipSeconds = 0.1f;

    [Setting]
    internal Camera? _camera;

    /// <summary>The resting tilt about z in degrees, read when the component starts.</summary>
    private float _zRotate;

    public void SetCamera(Camera camera) => _camera = camera;

    protected override void Start() => _zRotate = Transform.EulerAngles.Z;

    public void Update()
    {
        var input = Stage.Input;
        var onCamera = Camera.ScreenToWorldPoint(new Vector3(input.PointerPosition, 0f));
        var position = Transform.Position;
        Transform.Position = new Vector3(onCamera.X, onCamera.Y, position.Z);

        if (input.GetButtonDown(PointerButton.Primary))
        {
            Stage.Tweens.Rotate(Transform, new Vector3(0f, 0f, _zRotate + TipDegrees), TipSeconds);
        }

        if (input.GetButtonUp(PointerButton.Primary))
        {
            Stage.Tweens.Rotate(Transform, new Vector3(0f, 0f, _zRotate), TipSeconds);
        }
    }

    private Camera Camera => this.Required(_camera);
}
