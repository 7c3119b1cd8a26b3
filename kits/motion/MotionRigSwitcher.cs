using System.Numerics;
using Mergefall.Engine.Input;
using Mergefall.Engine.Physics;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;
using static Mergefall.Kits.Motion.PlayerControlTypes;

namespace Mergefall.Kits.Motion;

/// <summary>
/// Keys for trying the schemes on the rig scene's two rigs at once: 1 to 6 choose a scheme, 0 none, F switches
/// how a drag's length counts, M whether the press point follows the finger, R puts both targets back. The labels
/// name what is active in words.
/// </summary>
/// <remarks>
/// The body rig's gravity value follows the scheme: the joystick scales the vertical velocity by one plus the
/// value, so 0 leaves falling to the physics engine; the other schemes scale it by the value itself, so 1 does.
/// </remarks>
public sealed class MotionRigSwitcher : Component, IUpdatable
{
    private static readonly Key[] SchemeKeys = [Key.Digit0, Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6];

    [Setting]
    public TestMotion? bodyRig;

    [Setting]
    public TestMotion? plainRig;

    /// <summary>Names the scheme.</summary>
    [Setting]
    public Text? label;

    /// <summary>Names the two modes, with their keys.</summary>
    [Setting]
    public Text? detail;

    private Vector3 _bodyHome;
    private Vector3 _plainHome;

    public MotionRigScheme Scheme { get; private set; }

    public ForceApplyType ApplyType { get; private set; }

    public MotionType Motion { get; private set; }

    /// <summary>The current choice in words: the scheme, then its two modes.</summary>
    public string Describe() =>
        $"{MotionRigNames.Of(Scheme)}; {MotionRigNames.Of(ApplyType)}; {MotionRigNames.Of(Motion)}";

    public void Choose(MotionRigScheme scheme, ForceApplyType applyType, MotionType motion)
    {
        Scheme = scheme;
        ApplyType = applyType;
        Motion = motion;
        foreach (var rig in (ReadOnlySpan<TestMotion?>)[bodyRig, plainRig])
        {
            if (rig is not null)
            {
                rig.Scheme = scheme;
                rig.ApplyType = applyType;
                rig.Motion = motion;
            }
        }

        if (bodyRig is not null)
        {
            bodyRig.grv = scheme == MotionRigScheme.Joystick ? 0f : 1f;
        }

        label?.Value = $"{(int)scheme}  {MotionRigNames.Of(scheme)}";
        detail?.Value = $"F: {MotionRigNames.Of(applyType)}    M: {MotionRigNames.Of(motion)}";
    }

    protected override void Start()
    {
        _bodyHome = bodyRig?.rb?.Position ?? Vector3.Zero;
        _plainHome = plainRig?.objectToMove?.Transform.Position ?? Vector3.Zero;
        Choose(bodyRig?.Scheme ?? plainRig?.Scheme ?? MotionRigScheme.None, bodyRig?.ApplyType ?? default, bodyRig?.Motion ?? default);
    }

    public void Update()
    {
        var input = Stage.Input;
        for (var i = 0; i < SchemeKeys.Length; i++)
        {
            if (input.GetKeyDown(SchemeKeys[i]))
            {
                Choose((MotionRigScheme)i, ApplyType, Motion);
            }
        }

        if (input.GetKeyDown(Key.F))
        {
            Choose(Scheme, ApplyType == ForceApplyType.PermanentLength ? ForceApplyType.DependsOnSwipe : ForceApplyType.PermanentLength, Motion);
        }

        if (input.GetKeyDown(Key.M))
        {
            Choose(Scheme, ApplyType, Motion == MotionType.Infinitely ? MotionType.DependsOnFingerMotion : MotionType.Infinitely);
        }

        if (input.GetKeyDown(Key.R))
        {
            PutBack();
        }
    }

    private void PutBack()
    {
        if (bodyRig?.rb is RigidBody body)
        {
            body.Position = _bodyHome;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }

        if (plainRig?.objectToMove is SceneObject plain)
        {
            plain.Transform.Position = _plainHome;
        }
    }
}
