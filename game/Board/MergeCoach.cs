using System.Numerics;
using Mergefall.Engine.Scene;
using Mergefall.Game.Model;
using Mergefall.Game.Services;
using Mergefall.Game.UI;

namespace Mergefall.Game.Board;

/// <summary>
/// Shows the player what merges. While a thing is held, the HUD shows its category's chain with the next grade,
/// and rings on the board light the twins it would merge with if let go now (gold), mark its other twins (faint)
/// and circle the reach of a merge. A drop that merges nothing sounds softly and jiggles the thing where it lands.
/// When no merge has happened for <see cref="HintDelay"/> seconds of play (and the last drop is a moment past), the
/// nearest pair of twins pulses until the player picks something up.
/// </summary>
/// <remarks>
/// The drag handler tells it of every press and release; its own frame only reads the board and moves what it
/// made, so a frame of a drag allocates nothing. Its rule for "in reach" is the merge rule itself: same category
/// and grade, not already merging, strictly closer than the merge distance.
/// </remarks>
public sealed class MergeCoach : Component, ILateUpdatable
{
    public const string ObjectName = "MergeCoach";

    /// <summary>Seconds of play without a merge before a pair of twins is pointed out.</summary>
    public const float HintDelay = 5f;

    /// <summary>Seconds after a drop before a hint may show, so the drop's own response is seen first.</summary>
    public const float HintAfterDrop = 1.5f;

    /// <summary>The longest a jiggle waits for its thing to land.</summary>
    public const float LandingWait = 0.8f;

    private const float LandingCheckAfter = 0.12f;
    private const float LandedSpeed = 0.3f;

    /// <summary>How much wider than its twin's ring a hinted thing's ring swells at the top of a pulse.</summary>
    private const float HintRingSwell = 0.15f;

    private const float InReachBreath = 0.06f;

    /// <summary>Seconds between looks for a pair on a board that had none, so a big board is not searched every frame.</summary>
    private const float PairSearchInterval = 1f;

    private readonly ScaleBeat _hintFirst = new(ScaleBeatKind.Pulse);
    private readonly ScaleBeat _hintSecond = new(ScaleBeatKind.Pulse);
    private readonly ScaleBeat _jiggle = new(ScaleBeatKind.Jiggle);
    private readonly List<Thing> _inReach = [];
    private UIMediator? _uiMediator;
    private GameManager? _gameManager;
    private Config? _config;
    private Merger? _merger;
    private SoundEffects? _soundEffects;
    private Action<int, int>? _onMerge;
    private TwinRings? _rings;
    private IBoard? _level;
    private Thing? _held;
    private float _sinceMerge;
    private float _hintClock;
    private float _nextPairSearch;
    private float _sinceDrop = HintAfterDrop;
    private Thing? _falling;
    private float _fallingFor;

    /// <summary>The thing the player holds, or null.</summary>
    public Thing? Held => _held;

    /// <summary>The held thing's twins within merge reach in this frame, in the level's order.</summary>
    public IReadOnlyList<Thing> InReach => _inReach;

    /// <summary>The pair the hint points out, or nulls while there is no hint.</summary>
    public (Thing? First, Thing? Second) HintedPair => (_hintFirst.Target, _hintSecond.Target);

    /// <summary>The thing jiggling after a drop that merged nothing, or null.</summary>
    public Thing? Jiggling => _jiggle.Target;

    /// <summary>The thing dropped without a merge that is still falling to where it will jiggle, or null.</summary>
    public Thing? Landing => _falling;

    public TwinRings Rings => _rings ??= new TwinRings(Transform);

    /// <summary>Seconds of play since the last merge (or the level's start).</summary>
    public float SinceMerge => _sinceMerge;

    /// <param name="soundEffects">Sounds a drop that merges nothing; silent when absent.</param>
    public void Construct(UIMediator uiMediator, GameManager gameManager, Merger merger, Config config, SoundEffects? soundEffects = null)
    {
        _soundEffects = soundEffects;
        _uiMediator = uiMediator;
        _gameManager = gameManager;
        _config = config;
        _merger = merger;
        _onMerge = Merged;
        merger.OnMerge += _onMerge;
    }

    /// <summary>The player picked <paramref name="thing"/> up.</summary>
    public void Lifted(Thing thing)
    {
        StopHint();
        _jiggle.Stop();
        _falling = null;
        _held = thing;
        var twins = 0;
        if (CurrentLevel() is { } level)
        {
            var things = level.Things;
            for (var i = 0; i < things.Count; i++)
            {
                twins += IsTwin(thing, things[i]) ? 1 : 0;
            }
        }

        Rings.Reserve(twins);
        _inReach.Capacity = Math.Max(_inReach.Capacity, twins + 4);
        _uiMediator?.ShowMergeChain(thing.CategoryIndex, thing.GradeIndex);
    }

    /// <summary>The player let go of <paramref name="thing"/>; <paramref name="merged"/> tells whether a merge began.</summary>
    public void Dropped(Thing thing, bool merged)
    {
        EndHold();
        _sinceDrop = 0f;
        if (!merged && !thing.IsDestroyed)
        {
            // Said at once by the sound; shown where the thing lands, as it falls from the drag height first.
            _soundEffects?.PlayNoMerge();
            _jiggle.Stop();
            _falling = thing;
            _fallingFor = 0f;
        }
    }

    public void LateUpdate()
    {
        var level = CurrentLevel();
        var seconds = Stage.Time.DeltaTime;
        if (_held is not null && (_held.IsDestroyed || _held.IsMerging || _held.Body is null || level is null))
        {
            // The held thing left without a release reaching us (its level was replaced, say).
            EndHold();
        }

        _sinceDrop += seconds;
        AdvanceLanding(seconds);
        _jiggle.Advance(seconds);
        if (level is null || _gameManager?.ActiveState != State.Playing)
        {
            StopHint();
            return;
        }

        _sinceMerge += seconds;
        if (_held is { } held)
        {
            ShowTwins(held, level);
            return;
        }

        if (_hintFirst.IsPlaying)
        {
            AdvanceHint(seconds);
        }
        else if (_sinceMerge >= HintDelay && _sinceDrop >= HintAfterDrop && _sinceMerge >= _nextPairSearch && !level.IsTutorialLevel)
        {
            // The tutorial level has its own hand; elsewhere the nearest pair is the easiest merge to make.
            if (!FindPair(level, out var first, out var second))
            {
                _nextPairSearch = _sinceMerge + PairSearchInterval;
                return;
            }

            _hintFirst.Play(first);
            _hintSecond.Play(second);
            _hintClock = 0f;
            Rings.Reserve(2);
            _uiMediator?.ShowMergeHint();
        }
    }

    protected override void OnDestroyed()
    {
        EndHold();
        if (_merger is not null && _onMerge is not null)
        {
            _merger.OnMerge -= _onMerge;
        }
    }

    /// <summary>Whether <paramref name="other"/> could merge with <paramref name="thing"/>: the merge rule without the distance.</summary>
    private static bool IsTwin(Thing thing, Thing other) =>
        other != thing && !other.IsMerging && other.Body is not null && other.CategoryIndex == thing.CategoryIndex && other.GradeIndex == thing.GradeIndex;

    private void Merged(int categoryIndex, int gradeIndex)
    {
        _sinceMerge = 0f;
        _nextPairSearch = 0f;
        StopHint();
        _jiggle.Stop();
        _falling = null;
    }

    /// <summary>Starts the jiggle once the dropped thing has come down (its fall stopped), or after <see cref="LandingWait"/>.</summary>
    private void AdvanceLanding(float seconds)
    {
        if (_falling is not { } thing)
        {
            return;
        }

        if (thing.IsDestroyed || thing.IsMerging || thing.Body is not { } body)
        {
            _falling = null;
            return;
        }

        // A free fall is past this speed within the first moment; slower than it afterwards, the thing has come down.
        _fallingFor += seconds;
        if ((_fallingFor >= LandingCheckAfter && body.Velocity.Y > -LandedSpeed) || _fallingFor >= LandingWait)
        {
            _falling = null;
            _jiggle.Play(thing);
        }
    }

    private void ShowTwins(Thing held, IBoard level)
    {
        var rings = Rings;
        var position = held.Transform.Position;

        // The rings of twins in reach breathe a little, so the eye finds them among the others.
        var breath = 1f + (InReachBreath * MathF.Sin(MathF.Tau * (float)Stage.Time.Time / ScaleBeat.PulseSeconds));
        _inReach.Clear();
        rings.Begin();
        rings.ReachCircle(position);
        var things = level.Things;
        for (var i = 0; i < things.Count; i++)
        {
            var other = things[i];
            if (!IsTwin(held, other))
            {
                continue;
            }

            var inReach = Vector3.Distance(other.Transform.Position, position) < BoardGeometry.MergeDistance;
            if (inReach)
            {
                _inReach.Add(other);
            }

            rings.Ring(other, inReach ? TwinRings.InReachColor : TwinRings.OutOfReachColor, inReach ? breath : 1f);
        }

        rings.End();
    }

    private void AdvanceHint(float seconds)
    {
        var first = _hintFirst.Target;
        var second = _hintSecond.Target;
        if (first is null || second is null || first.IsMerging || second.IsMerging || first.Body is null || second.Body is null)
        {
            StopHint();
            return;
        }

        _hintFirst.Advance(seconds);
        _hintSecond.Advance(seconds);
        _hintClock += seconds;
        var grow = 1f + (HintRingSwell * (ScaleBeat.Factor(ScaleBeatKind.Pulse, _hintClock).X - 1f) / ScaleBeat.PulseSwell);
        var rings = Rings;
        rings.Begin();
        rings.Ring(first, TwinRings.InReachColor, grow);
        rings.Ring(second, TwinRings.InReachColor, grow);
        rings.End();
    }

    /// <summary>The closest two things on the board that would merge if one were dropped on the other.</summary>
    private bool FindPair(IBoard level, out Thing first, out Thing second)
    {
        first = null!;
        second = null!;
        var best = float.PositiveInfinity;
        var things = level.Things;
        for (var i = 0; i < things.Count; i++)
        {
            var a = things[i];
            if (a.IsMerging || a.Body is null || a.GradeIndex + 1 >= this.Required(_config).TypeThingsConfigs[a.CategoryIndex].Things.Count)
            {
                continue;
            }

            for (var j = i + 1; j < things.Count; j++)
            {
                var b = things[j];
                if (!IsTwin(a, b))
                {
                    continue;
                }

                var distance = Vector3.DistanceSquared(a.Transform.Position, b.Transform.Position);
                if (distance < best)
                {
                    best = distance;
                    first = a;
                    second = b;
                }
            }
        }

        return first is not null;
    }

    private void StopHint()
    {
        if (!_hintFirst.IsPlaying && !_hintSecond.IsPlaying)
        {
            return;
        }

        _hintFirst.Stop();
        _hintSecond.Stop();
        _rings?.Clear();
        _uiMediator?.HideMergeGuide();
    }

    private void EndHold()
    {
        if (_held is null)
        {
            return;
        }

        _held = null;
        _inReach.Clear();
        _rings?.Clear();
        _uiMediator?.HideMergeGuide();
    }

    /// <summary>The running level, the one the merger is bound to; a new level starts the wait for a hint afresh.</summary>
    private IBoard? CurrentLevel()
    {
        var level = _merger?.Board;
        if (level != _level)
        {
            _level = level;
            _sinceMerge = 0f;
            _nextPairSearch = 0f;
            StopHint();
            _jiggle.Stop();
            _falling = null;
        }

        return _level is { IsDestroyed: false } live ? live : null;
    }
}
