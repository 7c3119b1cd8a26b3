using System.Diagnostics;
using System.Numerics;
using Mergefall.Engine.Input;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;
using Mergefall.Game.Flow;
using Mergefall.Game.Progress;
using Mergefall.Game.Tutorials;
using Mergefall.Game.UI;

namespace Mergefall.Game.Board.Autoplay;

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
public sealed class AutoplayBot : Component, IUpdatable
{
    public const int DragFrames = 10;
    public const float RestingSpeed = 0.25f;
    public const float StillTimeout = 3f;
    public const float NextLevelDelay = 1f;

    /// <summary>Frames between the taps of a purchase, for the shop window to open and settle.</summary>
    public const int TapPause = 20;

    private readonly List<Thing> _candidates = [];
    private readonly Dictionary<(Thing, Thing), int> _failures = [];
    private readonly List<NextLevelButton> _nextButtons = [];
    private IAutoplayPointer? _pointer;
    private IPointerBlocker? _blocker;
    private GameManager? _gameManager;
    private SaveSystem? _saveSystem;
    private Merger? _merger;
    private LevelCreator? _levelCreator;
    private UIMediator? _uiMediator;
    private Config? _config;

    private LevelPrefab? _level;
    private LevelPrefab? _seenLevel;
    private LevelStats _stats = new();
    private Thing? _dragged;
    private Thing? _target;
    private Vector2 _from;
    private Vector2 _to;
    private int _dragFrame = -1;
    private int _cooldown;
    private float _stillWait;
    private double _completedAt = -1;
    private int _nudges;
    private int _tapFrame = -1;
    private readonly Queue<Func<Button?>> _taps = new();
    private bool _tapPressed;
    private int _tapWait;
    private int _buying = -1;

    /// <summary>Levels to play; the bot stops once it has completed this many.</summary>
    public int LevelsToPlay { get; set; } = 1;

    /// <summary>Simulated seconds a level may take before it counts as stuck.</summary>
    public float LevelTimeout { get; set; } = 900f;

    public List<AutoplayLevelReport> Reports { get; } = [];

    /// <summary>Set once every level has been played, or a level got stuck.</summary>
    public bool Finished { get; private set; }

    /// <summary>Why the bot stopped early; null when it played every level.</summary>
    public string? Failure { get; private set; }

    public event Action<AutoplayLevelReport>? LevelReported;

    /// <summary>Raised once, when the bot has played every level or has given up on one.</summary>
    public event Action? Stopped;

    public void Construct(GameManager gameManager, SaveSystem saveSystem, Merger merger, LevelCreator levelCreator, UIMediator uiMediator, Config config)
    {
        _gameManager = gameManager;
        _saveSystem = saveSystem;
        _merger = merger;
        _levelCreator = levelCreator;
        _uiMediator = uiMediator;
        _config = config;
        merger.OnMerge += CountMerge;
        gameManager.OnComplete += ReportLevel;
    }

    /// <summary>The pointer to drive and, optionally, the interface that may cover parts of the screen.</summary>
    public void Use(IAutoplayPointer pointer, IPointerBlocker? blocker = null)
    {
        _pointer = pointer;
        _blocker = blocker;
    }

    public void Update()
    {
        if (Finished || _pointer is null || _gameManager is null)
        {
            return;
        }

        var now = World.Time.Time;
        if (_gameManager.ActiveState == State.Complete)
        {
            GoOnAfterComplete(now);
            return;
        }

        var level = _levelCreator!.CurrentLevel?.GetComponent<LevelPrefab>();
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

        if (now - _stats.StartTime > LevelTimeout)
        {
            Stop($"level {_stats.LevelIndex + 1} did not complete within {LevelTimeout:0} simulated seconds");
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

    private void BeginLevel(LevelPrefab level, double now)
    {
        var save = _saveSystem!.GetSaveData;
        _level = level;
        _stats = new LevelStats
        {
            LevelIndex = save.LevelIndex,
            Slot = save.LevelSortIndex,
            Things = level.Things.Count,
            Missions = level.MissionIcons.Count,
            StartMoney = save.Money,
            StartTime = now,
            BoughtAtStart = save.BoughtCategoryIndex.Count,
            Clock = Stopwatch.StartNew(),
        };
        _failures.Clear();
        _dragFrame = -1;
        _cooldown = 0;
        _stillWait = 0;
        _nudges = 0;
        _completedAt = -1;
    }

    private void CountMerge(int category, int grade)
    {
        _stats.Merges++;
        if (grade + 1 == _config!.TypeThingsConfigs[category].Things.Length)
        {
            _stats.ExpectedEarnings += _config.TypeThingsConfigs[category].Payout;
        }
    }

    private void ReportLevel()
    {
        var level = _level;
        if (level is null || Finished)
        {
            return;
        }

        var save = _saveSystem!.GetSaveData;
        var expected = _stats.ExpectedEarnings;
        foreach (var icon in level.MissionIcons)
        {
            if (icon.IsComplete)
            {
                expected += 2 * _config!.TypeThingsConfigs[icon.CategoryIndex].Payout;
            }
        }

        var purchases = 0;
        for (var i = _stats.BoughtAtStart; i < save.BoughtCategoryIndex.Count; i++)
        {
            purchases += _config!.TypeThingsConfigs[save.BoughtCategoryIndex[i]].BuyingPanelSitting.Price;
        }

        var report = new AutoplayLevelReport(
            _stats.LevelIndex + 1,
            _stats.Slot,
            _stats.Things,
            _stats.Merges,
            _stats.Missions,
            level.MoneyForLevel,
            save.Money,
            Math.Round(World.Time.Time + World.Time.DeltaTime - _stats.StartTime, 2),
            _stats.Clock?.ElapsedMilliseconds ?? 0)
        {
            ExpectedEarnings = expected,
            StartMoney = _stats.StartMoney,
            Purchases = purchases,
        };
        Reports.Add(report);
        LevelReported?.Invoke(report);
        if (Reports.Count >= LevelsToPlay)
        {
            Finished = true;
            Stopped?.Invoke();
        }
    }

    /// <summary>
    /// After a pause for the popup, on to the next level: a tap on the popup's next-level button where it shows, or,
    /// in a scene without one, what that button does.
    /// </summary>
    private void GoOnAfterComplete(double now)
    {
        if (_completedAt < 0)
        {
            _completedAt = now;
            _tapFrame = -1;
            return;
        }

        if (_tapFrame >= 0)
        {
            // The tap: pressed in one frame, released in the next.
            if (_tapFrame++ == 0)
            {
                _pointer!.Release();
            }
            else if (_tapFrame > 30)
            {
                Stop("the complete popup's next-level button did not take the tap");
            }

            return;
        }

        if (now - _completedAt < NextLevelDelay)
        {
            return;
        }

        var button = FindNextLevelButton();
        if (button is null)
        {
            _uiMediator!.NextLevel();
            return;
        }

        _pointer!.MovePointer(button.ScreenRect.Center);
        _pointer.Press();
        _tapFrame = 0;
    }

    private RectTransform? FindNextLevelButton()
    {
        _nextButtons.Clear();
        World.FindComponents(_nextButtons);
        foreach (var next in _nextButtons)
        {
            if (next._button is { IsActiveAndEnabled: true, Interactable: true } button && button.Object.GetComponent<RectTransform>() is { } rect)
            {
                return rect;
            }
        }

        return null;
    }

    private void Stop(string failure)
    {
        Failure = failure;
        Finished = true;
        Stopped?.Invoke();
    }

    /// <summary>
    /// Buys the cheapest category the money covers, as a player would once it can: taps the shop button, the
    /// category's buy button and the close button, each where it shows.
    /// </summary>
    private bool PlanPurchase()
    {
        var ui = _uiMediator!;
        if (ui._shopOpenButton is null || ui._shop is not { } shop)
        {
            return false;
        }

        var save = _saveSystem!.GetSaveData;
        var categories = _config!.TypeThingsConfigs;
        var wanted = -1;
        for (var c = 1; c < categories.Length; c++)
        {
            var price = categories[c].BuyingPanelSitting.Price;
            if (!_saveSystem.IsBoughtCategory(c) && price <= save.Money && (wanted < 0 || price < categories[wanted].BuyingPanelSitting.Price))
            {
                wanted = c;
            }
        }

        if (wanted < 0)
        {
            return false;
        }

        _buying = wanted;
        _taps.Enqueue(() => ui._shopOpenButton);
        _taps.Enqueue(() => FindBuyButton(shop, wanted));
        _taps.Enqueue(() => shop._closeShopButton);
        _tapWait = 0;
        return true;
    }

    private static Button? FindBuyButton(Shop shop, int category)
    {
        var list = shop._workersShop;
        if (list is null)
        {
            return null;
        }

        for (var i = 0; i < list.Transform.ChildCount; i++)
        {
            if (list.Transform.GetChild(i).Object.GetComponent<BuyingPanel>() is { } entry && entry.Index == category)
            {
                return entry._button;
            }
        }

        return null;
    }

    /// <summary>One tap of the planned sequence: a press where the widget shows, the release in the next frame.</summary>
    private void StepTaps()
    {
        if (_tapPressed)
        {
            _pointer!.Release();
            _tapPressed = false;
            _tapWait = TapPause;
            return;
        }

        if (_tapWait > 0)
        {
            _tapWait--;
            return;
        }

        if (_taps.Count == 0)
        {
            if (_buying >= 0 && !_saveSystem!.IsBoughtCategory(_buying))
            {
                Stop($"the purchase of category {_buying} through the shop did not go through");
            }

            _buying = -1;
            return;
        }

        var widget = _taps.Dequeue()();
        if (widget is not { IsInteractable: true } || widget.Object.GetComponent<RectTransform>() is not { } rect)
        {
            Stop($"the shop's {(widget is null ? "widget" : widget.Object.Name)} could not be tapped while buying category {_buying}");
            return;
        }

        _pointer!.MovePointer(rect.ScreenRect.Center);
        _pointer.Press();
        _tapPressed = true;
    }

    /// <summary>
    /// In the tutorial level the bot waits for the hand to show the merge, as a new player does: only a merge the
    /// hand sees ends the tutorial, and an earlier one would bring the tutorial level back.
    /// </summary>
    private bool AwaitsTheHand(LevelPrefab level) =>
        !_saveSystem!.GetSaveData.IsTutorialComplete
        && _config!.LevelAssets.Hand3DTutorial is not null
        && level.Object.GetComponentInChildren<Hand3DTutorial>(includeInactive: true) is null;

    /// <summary>Nothing is in the air and, unless that takes too long, everything has come to rest.</summary>
    private bool BoardIsStill(LevelPrefab level)
    {
        var resting = true;
        foreach (var thing in level.Things)
        {
            if (thing.Body is not { } body)
            {
                _stillWait = 0;
                return false;
            }

            resting &= body.IsSleeping || body.Velocity.Length() < RestingSpeed;
        }

        if (resting)
        {
            _stillWait = 0;
            return true;
        }

        _stillWait += World.Time.DeltaTime;
        return _stillWait >= StillTimeout;
    }

    /// <summary>The closest pair of twins the pointer can reach; the one that shows clearly on screen is dragged.</summary>
    private bool TryStartPair(LevelPrefab level)
    {
        var camera = Camera.FindMain(World);
        if (camera is null)
        {
            return false;
        }

        Thing? bestA = null;
        Thing? bestB = null;
        var bestDistance = float.PositiveInfinity;
        var things = level.Things;
        for (var i = 0; i < things.Count; i++)
        {
            var a = things[i];
            if (IsTop(a))
            {
                continue;
            }

            for (var j = i + 1; j < things.Count; j++)
            {
                var b = things[j];
                if (b.CategoryIndex != a.CategoryIndex || b.GradeIndex != a.GradeIndex || _failures.GetValueOrDefault((a, b)) >= 2)
                {
                    continue;
                }

                var distance = Vector3.Distance(a.Transform.Position, b.Transform.Position);
                if (distance < bestDistance && (CanPress(camera, a) || CanPress(camera, b)))
                {
                    bestA = a;
                    bestB = b;
                    bestDistance = distance;
                }
            }
        }

        if (bestA is null || bestB is null)
        {
            return false;
        }

        if (CanPress(camera, bestA))
        {
            StartDrag(camera, bestA, bestB);
        }
        else
        {
            StartDrag(camera, bestB, bestA);
        }

        return true;
    }

    /// <summary>With no reachable pair, moves a thing that can be reached to an open spot, to uncover what lies under it.</summary>
    private void TryNudge(LevelPrefab level)
    {
        var camera = Camera.FindMain(World);
        if (camera is null || level.Things.Count == 0)
        {
            return;
        }

        _candidates.Clear();
        foreach (var thing in level.Things)
        {
            if (CanPress(camera, thing))
            {
                _candidates.Add(thing);
            }
        }

        if (_candidates.Count == 0)
        {
            return;
        }

        _nudges++;
        _failures.Clear();
        var random = World.Random;
        var thingToMove = _candidates[random.Range(0, _candidates.Count)];
        var spot = new Vector3(random.Range(BoardGeometry.DragMinX, BoardGeometry.DragMaxX), 0f, random.Range(BoardGeometry.DragMinZ, BoardGeometry.DragMaxZ));
        BeginDrag(camera, thingToMove, null, spot);
    }

    private void StartDrag(Camera camera, Thing dragged, Thing target)
    {
        var position = target.Transform.Position;
        BeginDrag(camera, dragged, target, new Vector3(position.X, 0f, position.Z));
    }

    private void BeginDrag(Camera camera, Thing dragged, Thing? target, Vector3 boardPoint)
    {
        _dragged = dragged;
        _target = target;
        _from = Screen(camera, dragged.Transform.Position);
        _to = Screen(camera, boardPoint);
        _dragFrame = 0;
        _stats.MergesBeforeDrag = _stats.Merges;
        _pointer!.MovePointer(_from);
        _pointer.Press();
    }

    private void StepDrag()
    {
        _dragFrame++;
        if (_dragFrame <= DragFrames)
        {
            _pointer!.MovePointer(Vector2.Lerp(_from, _to, _dragFrame / (float)DragFrames));
            return;
        }

        if (_dragFrame == DragFrames + 1)
        {
            _pointer!.Release();
            return;
        }

        // The release has been handled: note a pair that did not merge so it is not tried for ever.
        if (_target is not null && _dragged is not null && _stats.Merges == _stats.MergesBeforeDrag)
        {
            var key = _failures.ContainsKey((_target, _dragged)) ? (_target, _dragged) : (_dragged, _target);
            _failures[key] = _failures.GetValueOrDefault(key) + 1;
        }

        _dragFrame = -1;
        _dragged = null;
        _target = null;
        _cooldown = 2;
    }

    /// <summary>Whether a press where the thing shows would land on it: on screen, not under the interface, not hidden.</summary>
    private bool CanPress(Camera camera, Thing thing)
    {
        if (thing.Body is null)
        {
            return false;
        }

        var screen = camera.WorldToScreenPoint(thing.Transform.Position);
        var size = camera.ScreenSize;
        if (screen.Z <= 0 || screen.X < 1 || screen.Y < 1 || screen.X > size.X - 1 || screen.Y > size.Y - 1)
        {
            return false;
        }

        var point = new Vector2(screen.X, screen.Y);
        if (_blocker is not null && _blocker.BlocksPointer(point))
        {
            return false;
        }

        var ray = camera.ScreenPointToRay(point);
        return World.Physics.Raycast(ray, camera.FarPlane, out var hit) && hit.Collider.Object == thing.Object;
    }

    private static Vector2 Screen(Camera camera, Vector3 world)
    {
        var screen = camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    private bool IsTop(Thing thing) => thing.GradeIndex + 1 >= _config!.TypeThingsConfigs[thing.CategoryIndex].Things.Length;

    private sealed class LevelStats
    {
        public int LevelIndex;
        public int Slot;
        public int Things;
        public int Merges;
        public int MergesBeforeDrag;
        public int Missions;
        public int StartMoney;
        public int ExpectedEarnings;
        public int BoughtAtStart;
        public double StartTime;
        public Stopwatch? Clock;
    }
}
