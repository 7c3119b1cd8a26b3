using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Mergefall.Engine.Content;
using Mergefall.Engine.Input;
using Mergefall.Engine.Scene;
using Mergefall.Engine.Tweening;
using Mergefall.Engine.UI;

namespace Mergefall.Game.Tutorials.Trajectories;

/// <summary>
/// Moves a hand picture on the interface layer along an authored trajectory: a closed loop of points that repeats
/// until a stop point ends a pass. It can also glide the hand to any target, where it then presses endlessly. It
/// starts by playing its third trajectory file; the middle pointer button restarts the trajectory loaded.
/// </summary>
/// <remarks>
/// <para>A pass is one sequence built in full before it plays: from the point after <see cref="_currentPoint"/> up
/// to the leg that closes the loop on the first point, or up to the first stop point. <see cref="_currentPoint"/>
/// holds the last point queued, so a new pass after a stop resumes with the next leg, and after a full lap it is 0
/// and the loop starts over. Stopping, hiding or loading never reset it.</para>
/// <para>All motion is in world coordinates; on a screen-space canvas those are screen pixels. A point's
/// <see cref="PointSetting.ease"/> goes to the tween as it stands (see <see cref="Ease"/> for 0, 36 and 37), a
/// number outside the list as Linear; a negative or undefined duration plays as no time at all. A file may hold
/// such values: its warnings about them are logged the first time it is loaded.</para>
/// </remarks>
public class CustomTutorial : Component, ITargetTutorial, IUpdatable
{
    private const float PressSeconds = 0.5f;

    /// <summary>The hand picture.</summary>
    [Setting]
    internal RectTransform? _cursor;

    /// <summary>The trajectory files, indexed by <see cref="CustomTutorialType"/>.</summary>
    [Setting]
    internal TextAsset[] _jsons = [];

    /// <summary>A marker put at the trajectory's first point at every pass.</summary>
    [Setting]
    internal Transform? _startPos;

    /// <summary>Length of the press animation's stroke, in world units.</summary>
    [Setting]
    internal float _handMove;

    internal int _currentPoint;

    internal PointSetting[]? _pointSettings;

    internal Sequence _sequence;

    private readonly HashSet<TextAsset> _warnedAssets = [];
    private readonly Action _repeatPass;
    private readonly Action _pressAgain;
    private PointSetting[] _passPoints = [];
    private Vector3 _passStart;

    /// <summary>The trajectory playing, or last played; empty when none was loaded.</summary>
    public IReadOnlyList<PointSetting> Trajectory => _pointSettings ?? [];

    public CustomTutorial()
    {
        _repeatPass = () => MoveTraektory(_passPoints, _passStart);
        _pressAgain = HandAnimate;
    }

    protected override void Start() => ShowCustomTutorialType(CustomTutorialType.TYPE3);

    public void Update()
    {
        if (!Stage.Input.GetButtonDown(PointerButton.Middle))
        {
            return;
        }

        KillMotion();
        if (_pointSettings is not null)
        {
            MoveTraektory(_pointSettings);
        }
    }

    /// <summary>Loads the trajectory file of <paramref name="customTutorialType"/> and plays it.</summary>
    public void ShowCustomTutorialType(CustomTutorialType customTutorialType)
    {
        var index = (int)customTutorialType;
        if (index < 0 || index >= _jsons.Length || _jsons[index] is not { } asset)
        {
            Stage.Errors.Error($"{nameof(CustomTutorial)} on '{Object.Name}' has no trajectory file for {customTutorialType}");
            return;
        }

        var helper = new TutorialJsonHelper();
        try
        {
            _pointSettings = helper.GetPointSettingsFromJson(asset);
        }
        catch (TrajectoryFileException ex)
        {
            Stage.Errors.Error($"{nameof(CustomTutorial)} on '{Object.Name}': the trajectory file '{asset.Name}' is not valid: {ex.Message}");
            return;
        }

        // A file played again says nothing new: its warnings are told the first time only.
        if (helper.Warnings.Count > 0 && _warnedAssets.Add(asset))
        {
            foreach (var warning in helper.Warnings)
            {
                Stage.Errors.Warning($"{nameof(CustomTutorial)} on '{Object.Name}': the trajectory file '{asset.Name}': {warning}");
            }
        }

        MoveTraektory(_pointSettings);
    }

    /// <summary>Plays a trajectory from its first point; an empty one changes nothing.</summary>
    public void MoveTraektory(PointSetting[] pointSettings)
    {
        ArgumentNullException.ThrowIfNull(pointSettings);
        if (pointSettings.Length == 0)
        {
            return;
        }

        MoveTraektory(pointSettings, new Vector3(pointSettings[0].XPos, pointSettings[0].YPos, 0f));
    }

    /// <summary>Builds and starts one pass; when it plays to its end without a stop, the next pass follows.</summary>
    public void MoveTraektory(PointSetting[] pointSettings, Vector3 startPos)
    {
        ArgumentNullException.ThrowIfNull(pointSettings);
        _pointSettings = pointSettings;
        if (_startPos is not null)
        {
            _startPos.Position = startPos;
        }

        if (pointSettings.Length == 0)
        {
            return;
        }

        _sequence = Stage.Tweens.Sequence().SetOwner(this);
        var first = pointSettings[0];
        var offset = new Vector3(startPos.X - first.XPos, startPos.Y - first.YPos, startPos.Z);
        Object.SetActive(true);
        if (_currentPoint == 0)
        {
            Hand.Position = GetPos(first, offset);
        }

        var count = pointSettings.Length;
        for (var i = _currentPoint + 1; i <= count; i++)
        {
            var closing = i == count;
            if (!AddPointPass(closing ? first : pointSettings[i], offset, closing ? 0 : i))
            {
                return;
            }
        }

        _passPoints = pointSettings;
        _passStart = startPos;
        _sequence.OnComplete(_repeatPass);
    }

    /// <summary>Queues the leg to <paramref name="pointSetting"/>; false when the pass ends there.</summary>
    public bool AddPointPass(PointSetting pointSetting, Vector3 offset, int currentPoint)
    {
        ArgumentNullException.ThrowIfNull(pointSetting);
        var tweens = Stage.Tweens;
        var duration = Seconds(pointSetting.Duration);
        var ease = Easing.IsDefined(pointSetting.ease) ? pointSetting.ease : Ease.Linear;
        _sequence
            .Append(tweens.Move(Hand, GetPos(pointSetting, offset), duration).SetEase(ease))
            .Join(tweens.Rotate(Hand, new Vector3(0f, 0f, pointSetting.Rotate), duration).SetEase(ease));
        _currentPoint = currentPoint;
        if (!pointSetting.StopPoint)
        {
            return true;
        }

        if (pointSetting.AnimatePoint)
        {
            _sequence.OnComplete(_pressAgain);
        }

        return false;
    }

    /// <summary>Where the hand stands at <paramref name="pointSetting"/>: on the plane z = 0.</summary>
    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "The game's contract makes this a member of the tutorial.")]
    public Vector3 GetPos(PointSetting pointSetting, Vector3 offset)
    {
        ArgumentNullException.ThrowIfNull(pointSetting);
        return new Vector3(offset.X + pointSetting.XPos, offset.Y + pointSetting.YPos, 0f);
    }

    /// <summary>Presses where the hand stands, without end: a stroke down its own right-and-down diagonal and back.</summary>
    public void HandAnimate()
    {
        var tweens = Stage.Tweens;
        var hand = Hand;
        var home = hand.Position;
        var stroke = Vector3.Transform(hand.Right * _handMove, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 4f));
        _sequence = tweens.Sequence().SetOwner(this)
            .Append(tweens.Move(hand, home + stroke, PressSeconds))
            .Append(tweens.Move(hand, home, PressSeconds))
            .OnComplete(_pressAgain);
    }

    /// <summary>Brings the hand to <paramref name="pos"/> and presses there: a glide when shown, at once when hidden.</summary>
    public void ShowTargetTutorial(Transform pos, float duration)
    {
        ArgumentNullException.ThrowIfNull(pos);
        KillMotion();
        var hand = Hand;
        if (Object.ActiveSelf)
        {
            var tweens = Stage.Tweens;
            var seconds = Seconds(duration);
            _sequence = tweens.Sequence().SetOwner(this)
                .Append(tweens.Move(hand, pos.Position, seconds).SetEase(Ease.Linear))
                .Join(tweens.Rotate(hand, pos.EulerAngles, seconds).SetEase(Ease.Linear))
                .OnComplete(_pressAgain);
            return;
        }

        hand.SetPositionAndRotation(pos.Position, pos.Rotation);
        Object.SetActive(true);
        HandAnimate();
    }

    /// <summary>Stops the hand where it stands; nothing else changes.</summary>
    public void StopMove() => KillMotion();

    public void HideTotorial()
    {
        StopMove();
        Object.SetActive(false);
    }

    private Transform Hand => (_cursor ?? throw new InvalidOperationException($"{nameof(CustomTutorial)} on '{Object.Name}' has no hand picture.")).Transform;

    private static float Seconds(float duration) => duration > 0f && float.IsFinite(duration) ? duration : 0f;

    private void KillMotion()
    {
        if (_cursor is not null)
        {
            Stage.Tweens.KillTweensOf(_cursor.Transform, complete: false);
        }

        _sequence.Kill(complete: false);
    }
}
