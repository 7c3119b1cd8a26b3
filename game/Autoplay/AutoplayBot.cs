using System.Numerics;
using Mergefall.Engine.Physics;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;
using Mergefall.Game.Board;
using Mergefall.Game.Model;
using Mergefall.Game.Progress;
using Mergefall.Game.UI;

namespace Mergefall.Game.Autoplay;

/// <summary>
/// Plays levels the way a player does, through the pointer: it waits until the board is still, picks two resting
/// twins, presses on one where it shows on screen, drags it over several frames onto the other and lets go. When a
/// level completes it goes on to the next one. Every level it finishes is reported with the money the rules say it
/// should have paid.
/// </summary>
/// <remarks>
/// Waiting for a still board before each drag means no two top-grade things are ever in the air together, so each
/// mission is completed by exactly one arrival and the expected earnings follow from what happened: the category's
/// payout for every top-grade thing made, plus twice the payout for every mission completed (the completing arrival
/// is paid double and the mission pays once).
/// </remarks>
public sealed partial class AutoplayBot : Component, IUpdatable
{
    public const int DragFrames = 10;
    public const float RestingSpeed = 0.25f;
    public const float StillTimeout = 3f;
    public const float NextLevelDelay = 1f;

    /// <summary>Simulated seconds allowed between one level's end and the next one's start (the popup, the tap).</summary>
    public const float BetweenLevels = 10f;

    /// <summary>
    /// Simulated seconds a level may take per thing it holds, where that is longer than <see cref="LevelTimeout"/>: the
    /// bot waits for a still board before every drag, some 2.5 s a merge, so a level of 1,000 things takes it ~1,700 s.
    /// </summary>
    public const float SecondsPerThing = 3f;

    /// <summary>Frames between the taps of a purchase, for the shop window to open and settle.</summary>
    public const int TapPause = 20;

    /// <summary>The longest the bot holds its stop for the last complete popup (<see cref="HoldsLastPopup"/>), in simulated seconds.</summary>
    public const float PopupWait = 5f;

    private readonly List<Thing> _candidates = [];
    private readonly Dictionary<(Thing, Thing), int> _failures = [];
    private readonly List<NextLevelButton> _nextButtons = [];
    private readonly Queue<Func<Button?>> _taps = new();
    private IAutoplayPointer? _pointer;
    private ShapePointerDispatcher? _shapes;
    private GameManager? _gameManager;
    private SaveSystem? _saveSystem;
    private Merger? _merger;
    private LevelCreator? _levelCreator;
    private UIMediator? _uiMediator;
    private Config? _config;
    private Camera? _camera;

    private LevelPrefab? _level;
    private LevelPrefab? _seenLevel;
    private AutoplayLevelStats _stats = new();
    private Thing? _dragged;
    private Thing? _target;
    private Vector2 _from;
    private Vector2 _to;
    private int _dragFrame = -1;
    private int _cooldown;
    private float _stillWait;
    private double _completedAt = -1;
    private int _tapFrame = -1;
    private bool _tapPressed;
    private int _tapWait;
    private int _buying = -1;
    private int _levelsBegun;
    private double _limitsSoFar;
    private double _holdingSince = -1;

    /// <summary>Levels to play; the bot stops once it has completed this many.</summary>
    public int LevelsToPlay { get; set; } = 1;

    /// <summary>Simulated seconds a level may take before it counts as stuck, more for a big level (<see cref="SecondsPerThing"/>).</summary>
    public float LevelTimeout { get; set; } = 900f;

    /// <summary>
    /// Simulated seconds the whole run may take: the limits of the levels begun so far and of those still to come,
    /// with a little time between levels. A host stops running frames once they have passed.
    /// </summary>
    public double RunTimeLimit => _limitsSoFar + (Math.Max(LevelsToPlay - _levelsBegun, 0) * (LevelTimeout + BetweenLevels));

    public List<AutoplayLevelReport> Reports { get; } = [];

    /// <summary>
    /// When set, <see cref="Stopped"/> comes after the last level only once its complete popup has scaled in and
    /// counted its money up (or <see cref="PopupWait"/> has passed), so that a picture of the end shows the popup
    /// whole; a level that gets stuck still stops the bot at once.
    /// </summary>
    public bool HoldsLastPopup { get; set; }

    /// <summary>Set once every level has been played, or a level got stuck.</summary>
    public bool Finished { get; private set; }

    /// <summary>Why the bot stopped early; null when it played every level.</summary>
    public string? Failure { get; private set; }

    public event Action<AutoplayLevelReport>? LevelReported;

    /// <summary>Raised once, when the bot has played every level or has given up on one.</summary>
    public event Action? Stopped;

    /// <param name="camera">The main camera, through which the bot sees where things show on screen; it plays nothing without it.</param>
    public void Construct(GameManager gameManager, SaveSystem saveSystem, Merger merger, LevelCreator levelCreator, UIMediator uiMediator, Config config, Camera? camera = null)
    {
        _camera = camera;
        _gameManager = gameManager;
        _saveSystem = saveSystem;
        _merger = merger;
        _levelCreator = levelCreator;
        _uiMediator = uiMediator;
        _config = config;
        merger.OnMerge += CountMerge;
        gameManager.OnComplete += ReportLevel;
    }

    /// <summary>The pointer to drive, and the dispatcher its presses go through (with the interface that may cover parts of the screen).</summary>
    public void Use(IAutoplayPointer pointer, ShapePointerDispatcher shapes)
    {
        _pointer = pointer;
        _shapes = shapes;
    }

    public void Update()
    {
        if (_holdingSince >= 0)
        {
            ReleaseAfterPopup();
            return;
        }

        if (Finished || _pointer is null || _gameManager is null)
        {
            return;
        }

        var now = Stage.Time.Time;
        if (_gameManager.ActiveState == State.Complete)
        {
            GoOnAfterComplete(now);
            return;
        }

        var level = LevelCreator.CurrentLevel?.GetComponent<LevelPrefab>();
        if (level is null)
        {
            return;
        }

        // A level made during this frame (by the popup's button) starts in the next one: it is taken in from then.
        if (level != _seenLevel)
        {
            _seenLevel = level;
            return;
        }

        if (level != _level)
        {
            BeginLevel(level, now);
            return;
        }

        if (now - _stats.StartTime > LevelLimit)
        {
            Stop($"level {_stats.LevelIndex + 1} did not complete within {LevelLimit:0} simulated seconds");
            return;
        }

        if (_dragFrame >= 0)
        {
            StepDrag();
            return;
        }

        if (_cooldown > 0)
        {
            _cooldown--;
            return;
        }

        if (_taps.Count > 0 || _tapPressed || _buying >= 0)
        {
            StepTaps();
            return;
        }

        if (!BoardIsStill(level) || AwaitsTheHand(level) || PlanPurchase())
        {
            return;
        }

        if (!TryStartPair(level))
        {
            TryNudge(level);
        }
    }

    protected override void OnDestroyed()
    {
        if (_merger is not null)
        {
            _merger.OnMerge -= CountMerge;
        }

        if (_gameManager is not null)
        {
            _gameManager.OnComplete -= ReportLevel;
        }
    }

    /// <summary>The current level's limit: <see cref="LevelTimeout"/>, or more for a level of many things.</summary>
    private float LevelLimit => MathF.Max(LevelTimeout, SecondsPerThing * _stats.Things);

    private void ReleaseAfterPopup()
    {
        if (_uiMediator?.IsCompletePopupSettled == false && Stage.Time.Time - _holdingSince < PopupWait)
        {
            return;
        }

        _holdingSince = -1;
        Stopped?.Invoke();
    }

    private void Stop(string failure)
    {
        Failure = failure;
        Finished = true;
        Stopped?.Invoke();
    }

    private SaveSystem SaveSystem => this.Required(_saveSystem);

    private Config Config => this.Required(_config);

    private IAutoplayPointer Pointer => this.Required(_pointer);

    private UIMediator UiMediator => this.Required(_uiMediator);

    private LevelCreator LevelCreator => this.Required(_levelCreator);

    private ShapePointerDispatcher Shapes => this.Required(_shapes);
}
