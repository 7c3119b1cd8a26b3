using System.Numerics;
using Mergefall.Engine.Input;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;

namespace Mergefall.Kits.Motion;

/// <summary>
/// An on-screen joystick: while the pointer is held, the outer ring stands where the press began and the inner
/// knob follows the finger, never further from the ring's centre than <see cref="maxLengthFromCenter"/>.
/// </summary>
/// <remarks>
/// The ring sits on a screen-space canvas, so its world position is in screen pixels, and the knob is its child.
/// The knob's local offset is taken as pixels, which holds when the canvas draws one unit per pixel. The ring's
/// object starts inactive; this component should live elsewhere, since hiding the ring would stop it.
/// </remarks>
public sealed class FingerDirection : Component, IUpdatable
{
    [Setting]
    public Image? internalCircle;

    [Setting]
    public Image? externalCircle;

    [Setting]
    public float maxLengthFromCenter;

    [Setting]
    public bool useFingerDirection = true;

    public void Update()
    {
        if (!useFingerDirection || internalCircle is null || externalCircle is null)
        {
            return;
        }

        var input = Stage.Input;
        var pointer = input.PointerPosition;
        var ring = externalCircle.Transform;
        var knob = internalCircle.Transform;

        // A press and a release in one frame run all that applies, so the ring shows and hides again.
        if (input.GetButtonDown(PointerButton.Primary))
        {
            externalCircle.Object.SetActive(true);
            ring.Position = new Vector3(pointer, 0f);
        }

        if (input.GetButton(PointerButton.Primary))
        {
            var centre = ring.Position;
            var offset = pointer - new Vector2(centre.X, centre.Y);
            var dz = 0f;
            if (offset.Length() > maxLengthFromCenter)
            {
                offset = PlayerControlTypes.Normalise(offset) * maxLengthFromCenter;
            }
            else
            {
                dz = 0f - centre.Z;
            }

            knob.LocalPosition = new Vector3(offset, dz);
        }

        if (input.GetButtonUp(PointerButton.Primary))
        {
            externalCircle.Object.SetActive(false);
            knob.LocalPosition = Vector3.Zero;
        }
    }
}
