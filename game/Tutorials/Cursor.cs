using System.Numerics;
using Mergefall.Engine.Input;
using Mergefall.Engine.Scene;
using Mergefall.Engine.Tweening;

using Mergefall.Game.Model;

namespace Mergefall.Game.Tutorials;

/// <summary>
/// A pointer picture on an interface layer, drawn where the pointer is, with a tap marker that grows on a press
/// and shrinks on the release. It carries its own switch, off unless a scene turns it on: the game scene leaves it
/// off, so there both pictures stay hidden and nothing moves.
/// </summary>
public class Cursor : Component, IUpdatable
{
    private const float PressScale = 1.5f;
    private const float PressSeconds = 0.2f;
    private const float ReleaseScaleSeconds = 0.5f;
    private const float TurnDegrees = 20f;

    /// <summary>The pointer picture.</summary>
    [Setting]
    internal SceneObject? cursor;

    /// <summary>The tap marker.</summary>
    [Setting]
    internal SceneObject? click;

    /// <summary>Added to the pointer's screen position, in pixels.</summary>
    [Setting]
    internal Vector3 fixPosOnFinger;

    /// <summary>The switch; off unless a scene turns it on.</summary>
    [Setting]
    internal bool cursorInUse;

    /// <summary>Time scale of the tap animation in seconds; at 0 its tweens take no time.</summary>
    [Setting]
    internal float animSpeed;

    protected override void Start()
    {
        CursorObject.SetActive(cursorInUse);
        ClickObject.SetActive(cursorInUse);
    }

    public void Update()
    {
        if (!cursorInUse)
        {
            return;
        }

        var input = Stage.Input;
        var pointer = input.PointerPosition;
        CursorObject.Transform.Position = new Vector3(pointer.X + fixPosOnFinger.X, pointer.Y + fixPosOnFinger.Y, fixPosOnFinger.Z);

        var tweens = Stage.Tweens;
        if (input.GetButtonDown(PointerButton.Primary))
        {
            tweens.Scale(ClickObject.Transform, PressScale, PressSeconds * animSpeed).SetEase(Ease.OutQuad);
            tweens.Rotate(CursorObject.Transform, new Vector3(0f, 0f, TurnDegrees), PressSeconds * animSpeed);
        }

        if (input.GetButtonUp(PointerButton.Primary))
        {
            tweens.Scale(ClickObject.Transform, 0f, ReleaseScaleSeconds * animSpeed).SetEase(Ease.OutQuad);
            tweens.Rotate(CursorObject.Transform, Vector3.Zero, PressSeconds * animSpeed);
        }
    }

    private SceneObject CursorObject => this.Required(cursor);

    private SceneObject ClickObject => this.Required(click);
}
