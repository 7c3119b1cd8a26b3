using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Mergefall.Engine.Input;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;
using Mergefall.Engine.Tweening;
using Mergefall.Engine.UI;
using Mergefall.Game.Board;
using Mergefall.Game.Model;

namespace Mergefall.Game.Tutorials;

/// <summary>
/// Shows one gesture with a hand picture on the interface layer, <see cref="Gesture"/>, which is the configuration's
/// <see cref="Config.TutorialType"/> unless a demo picks another: an
/// endless figure, a swipe in one of four directions, a sweep from side to side, or a tap. It starts with the
/// scene and again at every level start, repeats until the player puts a finger down, and then stays away until
/// the next level start. It never plays on a level that shows the first-merge hand, so one hand teaches at a time.
/// </summary>
/// <remarks>
/// Every motion is of <see cref="handCursor"/> in its parent's units. The steps of a cycle are one sequence; the
/// callbacks that show the hand, toggle the tap marker and start the next cycle hang on its tweens, so killing the
/// hand's tweens and the sequence stops a cycle with none of them left to run. Every way into a cycle leaves the
/// hand hidden, which is why <see cref="Cursor"/> and <see cref="Click"/> can be plain toggles.
/// </remarks>
[SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case", Justification = "The game's contract names both the fields (click, isTutorialActive) and the members (Click, IsTutorialActive).")]
public class TutorialCursor : Component, IUpdatable
{
    /// <summary>Where the hand waits, hidden, once the tutorial is removed.</summary>
    public static readonly Vector3 RestPosition = new(0f, -340f, 0f);

    /// <summary>Where the endless figure and the sweep begin each lap.</summary>
    public static readonly Vector3 LapStart = new(0f, -330f, 0f);

    /// <summary>The hand's tilt while it presses, in degrees.</summary>
    public static readonly Vector3 Tilt = new(0f, 0f, 10f);

    /// <summary>
    /// The configuration's way of saying "no gesture"; every value outside the seven gestures shows nothing, and the
    /// content names this one "None".
    /// </summary>
    public const TutorialType NoGesture = (TutorialType)(-1);

    public const float ShowDelay = 1f;
    public const float TiltSeconds = 0.3f;
    public const float SwipeSeconds = 0.7f;
    public const float TapHoldSeconds = 0.5f;
    public const float LapSeconds = 2f;

    private const int LapCurveResolution = 5;
    private const int SwipeCurveResolution = 10;

    /// <summary>The hand picture.</summary>
    [Setting]
    internal Transform? handCursor;

    /// <summary>Markers shown only while the sweep runs.</summary>
    [Setting]
    internal SceneObject[] arrows = [];

    /// <summary>The tap marker under the finger; hidden in the scene.</summary>
    [Setting]
    internal Image? click;

    [Setting]
    internal TrailRenderer? trailInfinitive;

    [Setting]
    internal TrailRenderer? trailUpDown;

    [Setting]
    internal Vector3[] infinitiveMotion = [];

    [Setting]
    internal Vector3[] downMotion = [];

    [Setting]
    internal Vector3[] upMotion = [];

    [Setting]
    internal Vector3[] rightMotion = [];

    [Setting]
    internal Vector3[] leftMotion = [];

    [Setting]
    internal Vector3[] rightLeftMotion = [];

    /// <summary>The sequence of the cycle that is playing.</summary>
    internal Sequence sequence;

    /// <summary>True while a gesture plays.</summary>
    internal bool isTutorialActive;

    private GameManager? _gameManager;

    // Made once, so a new cycle allocates no delegates.
    private readonly Action _cursorToggle;
    private readonly Action _clickToggle;
    private readonly Action _moveInfinitive;
    private readonly Action _moveRightLeft;
    private readonly Action _moveDownRepeat;
    private readonly Action _moveUpRepeat;
    private readonly Action _moveRightRepeat;
    private readonly Action _moveLeftRepeat;
    private readonly Action _clickMoveRepeat;

    public TutorialCursor()
    {
        _cursorToggle = Cursor;
        _clickToggle = Click;
        _moveInfinitive = MoveInfinitiveTutorial;
        _moveRightLeft = MoveRightLeftTutorial;
        _moveDownRepeat = MoveDownRepeat;
        _moveUpRepeat = MoveUpRepeat;
        _moveRightRepeat = MoveRightRepeat;
        _moveLeftRepeat = MoveLeftRepeat;
        _clickMoveRepeat = ClickMoveRepeat;
    }

    public bool IsTutorialActive => isTutorialActive;

    /// <summary>The gesture each level start plays; the configuration's until something picks another.</summary>
    public TutorialType Gesture { get; set; } = NoGesture;

    public void Construct(Config config, GameManager gameManager)
    {
        Gesture = config.TutorialType;
        _gameManager = gameManager;
    }


    protected override void Start()
    {
        Hand.Object.SetActive(false);
        GameManager.OnStart += StartTutorial;
        StartTutorial();
    }

    public void Update()
    {
        if (isTutorialActive && Stage.Input.GetButton(PointerButton.Primary))
        {
            RemoveTutorial();
            TrailInfinitive.Clear();
            TrailUpDown.Clear();
        }
    }

    public void StartTutorial()
    {
        // The first-merge hand already shows the tutorial level's one gesture on the things themselves; a second
        // hand on the interface would compete with it, so this one waits for a level without it.
        if (FirstMergeHandDue())
        {
            if (isTutorialActive)
            {
                RemoveTutorial();
            }

            return;
        }

        switch (Gesture)
        {
            case TutorialType.MoveInfinitive:
                MoveInfinitiveTutorial();
                break;
            case TutorialType.DownSwipe:
                DownSwipeTutorial();
                break;
            case TutorialType.UpSwipe:
                UpSwipeTutorial();
                break;
            case TutorialType.RightSwipe:
                RightSwipeTutorial();
                break;
            case TutorialType.LeftSwipe:
                LeftSwipeTutorial();
                break;
            case TutorialType.MoveRightLeft:
                MoveRightLeftTutorial();
                break;
            case TutorialType.Click:
                ClickTutorial();
                break;
        }
    }

    public void RemoveTutorial()
    {
        ClickMarker.Object.SetActive(false);
        isTutorialActive = false;
        Stage.Tweens.KillTweensOf(Hand, complete: false);
        sequence.Kill(complete: false);
        Hand.LocalPosition = RestPosition;
        Hand.Object.SetActive(false);
        ArrowsCondition(false);
    }

    public void ArrowsCondition(bool activeCondition)
    {
        foreach (var arrow in arrows)
        {
            arrow.SetActive(activeCondition);
        }
    }

    /// <summary>Shows the tap marker when it is hidden and hides it when it is shown.</summary>
    public void Click()
    {
        var marker = ClickMarker.Object;
        marker.SetActive(!marker.ActiveSelf);
    }

    /// <summary>Shows the hand when it is hidden and hides it when it is shown.</summary>
    public void Cursor()
    {
        var hand = Hand.Object;
        hand.SetActive(!hand.ActiveSelf);
    }

    public void MoveInfinitiveTutorial()
    {
        if (isTutorialActive)
        {
            RemoveTutorial();
        }

        TrailUpDown.Object.SetActive(false);
        TrailInfinitive.Object.SetActive(true);
        Hand.LocalPosition = LapStart;
        isTutorialActive = true;
        Hand.Object.SetActive(true);
        sequence = NewSequence().Append(Lap(infinitiveMotion).OnComplete(_moveInfinitive));
    }

    public void DownSwipeTutorial() => SwipeTutorial(downMotion, _moveDownRepeat);

    public void UpSwipeTutorial() => SwipeTutorial(upMotion, _moveUpRepeat);

    public void RightSwipeTutorial() => SwipeTutorial(rightMotion, _moveRightRepeat);

    public void LeftSwipeTutorial() => SwipeTutorial(leftMotion, _moveLeftRepeat);

    public void MoveDownRepeat()
    {
        Hand.Object.SetActive(false);
        DownSwipeTutorial();
    }

    public void MoveUpRepeat()
    {
        Hand.Object.SetActive(false);
        UpSwipeTutorial();
    }

    public void MoveRightRepeat()
    {
        Hand.Object.SetActive(false);
        RightSwipeTutorial();
    }

    public void MoveLeftRepeat()
    {
        Hand.Object.SetActive(false);
        LeftSwipeTutorial();
    }

    public void MoveRightLeftTutorial()
    {
        if (isTutorialActive)
        {
            RemoveTutorial();
        }

        isTutorialActive = true;
        HideTrails();
        Hand.LocalPosition = LapStart;
        Hand.LocalEulerAngles = Tilt;
        Hand.Object.SetActive(true);
        ClickMarker.Object.SetActive(true);
        ArrowsCondition(true);
        sequence = NewSequence().Append(Lap(rightLeftMotion).OnComplete(_moveRightLeft));
    }

    public void ClickTutorial()
    {
        if (isTutorialActive)
        {
            RemoveTutorial();
        }

        isTutorialActive = true;
        HideTrails();

        // The position is left alone: after a removal the hand stands at its resting place.
        var tweens = Stage.Tweens;
        var beforeTilt = Hand.LocalRotation;
        sequence = NewSequence()
            .Append(tweens.LocalRotate(Hand, beforeTilt, 0f).SetDelay(ShowDelay).OnComplete(_cursorToggle))
            .Append(tweens.LocalRotate(Hand, Tilt, TiltSeconds).OnComplete(_clickToggle))
            .Append(tweens.LocalRotate(Hand, beforeTilt, 0f).SetDelay(TapHoldSeconds).OnComplete(_clickToggle))
            .Append(tweens.LocalRotate(Hand, Vector3.Zero, TiltSeconds).OnComplete(_clickMoveRepeat));
    }

    public void ClickMoveRepeat()
    {
        Cursor();
        ClickTutorial();
    }

    private Transform Hand => this.Required(handCursor);

    private Image ClickMarker => this.Required(click);

    private TrailRenderer TrailInfinitive => this.Required(trailInfinitive);

    private TrailRenderer TrailUpDown => this.Required(trailUpDown);

    private GameManager GameManager => this.Required(_gameManager);

    /// <summary>Whether the running level shows, or is about to show, the first-merge hand.</summary>
    private bool FirstMergeHandDue() => Stage.FindComponent<LevelPrefab>() is { ShowsFirstMergeHand: true };

    private void SwipeTutorial(Vector3[] motion, Action repeat)
    {
        if (isTutorialActive)
        {
            RemoveTutorial();
        }

        Hand.LocalPosition = motion[0];
        TrailUpDown.Clear();
        TrailInfinitive.Object.SetActive(false);
        TrailUpDown.Object.SetActive(true);
        isTutorialActive = true;

        var tweens = Stage.Tweens;
        var captured = Hand.LocalRotation;
        sequence = NewSequence()
            .Append(tweens.LocalRotate(Hand, captured, 0f).SetDelay(ShowDelay).OnComplete(_cursorToggle))
            .Append(tweens.LocalRotate(Hand, Tilt, TiltSeconds).OnComplete(_clickToggle))
            .Append(tweens.LocalPath(Hand, motion, SwipeSeconds, PathType.Linear, SwipeCurveResolution).SetEase(Ease.InQuad).OnComplete(_clickToggle))
            .Append(tweens.LocalRotate(Hand, Vector3.Zero, TiltSeconds).OnComplete(repeat));
    }

    private Tween Lap(Vector3[] motion) =>
        Stage.Tweens.LocalPath(Hand, motion, LapSeconds, PathType.CatmullRom, LapCurveResolution).SetEase(Ease.Linear);

    private Sequence NewSequence() => Stage.Tweens.Sequence().SetOwner(this);

    private void HideTrails()
    {
        TrailInfinitive.Object.SetActive(false);
        TrailUpDown.Object.SetActive(false);
    }
}
