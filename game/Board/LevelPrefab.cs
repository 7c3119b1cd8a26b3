using System.Numerics;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Routines;
using Mergefall.Engine.Scene;
using Mergefall.Game.Model;
using Mergefall.Game.Services;
using Mergefall.Game.UI;

namespace Mergefall.Game.Board;

/// <summary>
/// The component at the root of every level template; it runs the level: decides which things the level starts with
/// and where they fall (or lays out the tutorial pair), adds a chain for every purchase, pays for top-grade things,
/// draws the missions and notices when the board is empty.
/// </summary>
public partial class LevelPrefab : Component, IUpdatable, IBoard
{
    /// <summary>Seconds between the tutorial pair's appearance and the hand that shows the merge.</summary>
    public const float TutorialHandDelay = 1.5f;

    private readonly List<Thing> _things = [];
    private readonly List<MissionIcon> _missionIcons = [];
    private readonly List<int> _missionCategory = [];
    private ThingFactory? _thingFactory;
    private Config? _config;
    private Merger? _merger;
    private GameManager? _gameManager;
    private SaveSystem? _saveSystem;
    private UIMediator? _uiMediator;
    private SoundEffects? _soundEffects;
    private Camera? _camera;
    private DirectionalLight? _light;
    private LevelResult? _levelResult;
    private BoosterWallet? _wallet;
    private MergeCoach? _coach;
    private int _moneyForLevel;
    private int _levelThingCount;
    private int _chainCount;
    private int _mergesMade;
    private double _startedAt;
    private double _clearedAt;
    private Action<int>? _onBuy;

    /// <summary>Every live thing of the level, flying ones included; only the level adds and removes them.</summary>
    public IReadOnlyList<Thing> Things => _things;

    public IReadOnlyList<MissionIcon> MissionIcons => _missionIcons;

    /// <summary>All the money paid during this level.</summary>
    public int MoneyForLevel => _moneyForLevel;

    /// <summary>
    /// The things the level has brought in from its chains and from purchases, on the board or still waiting; the
    /// things merges make are not counted. The level's par grows with it.
    /// </summary>
    public int LevelThingCount => _levelThingCount;

    /// <summary>Merges that clear the board: each chain of the level, bought ones too, merges out in one fewer than its things.</summary>
    public int MergesToClear => _levelThingCount - _chainCount;

    /// <summary>Merges made on the level's board so far.</summary>
    public int MergesMade => _mergesMade;

    /// <summary>True when the level laid out the tutorial pair instead of its chains.</summary>
    public bool IsTutorialLevel { get; private set; }

    /// <summary>One entry per spawned chain: its category.</summary>
    public IReadOnlyList<int> MissionCategories => _missionCategory;

    /// <summary>How many times the container has injected this component.</summary>
    public int ConstructCount { get; private set; }

    /// <param name="levelResult">Graded when the board has been cleared.</param>
    /// <param name="wallet">The boosters the player owns, spent on the board.</param>
    /// <param name="soundEffects">Sounds every payout; silent when absent.</param>
    /// <param name="camera">The main camera, whose effect plays when the board has been cleared and which shows the arena's sky; optional.</param>
    /// <param name="light">The scene's light, which takes the arena's light (<see cref="ArenaLook"/>); optional.</param>
    /// <param name="coach">The merge coach, which the hint booster asks to point a pair out; without it the hint does nothing.</param>
    public void Construct(ThingFactory thingFactory, Config config, Merger merger, GameManager gameManager, SaveSystem saveSystem, UIMediator uiMediator, LevelResult levelResult, BoosterWallet wallet, SoundEffects? soundEffects = null, Camera? camera = null, DirectionalLight? light = null, MergeCoach? coach = null)
    {
        _wallet = wallet;
        _coach = coach;
        _light = light;
        _levelResult = levelResult;
        _thingFactory = thingFactory;
        _config = config;
        _merger = merger;
        _gameManager = gameManager;
        _saveSystem = saveSystem;
        _uiMediator = uiMediator;
        _soundEffects = soundEffects;
        _camera = camera;
        ConstructCount++;
    }

    /// <summary>The level's things, in the order drawn; as many as the arena holds fall at once, the rest as it empties.</summary>
    public void SpawnThings()
    {
        foreach (var entry in CalculateLevelThings())
        {
            _pending.Add(entry);
            _levelThingCount++;
        }

        _chainCount += _missionCategory.Count;

        SpawnPending(StartSpawnAttempts());
    }

    public List<ThingSpawnConfig> CalculateLevelThings()
    {
        var assets = Config.LevelAssets;
        var list = new List<ThingSpawnConfig>();
        var chains = Chain.Count(assets.SpawnCoefficient, SaveSystem.GetSaveData.LevelIndex, assets.MinSpawnCategory);
        for (var i = 0; i < chains; i++)
        {
            var category = GetRandomTypeIndex();
            _missionCategory.Add(category);
            var startGrade = GetRandomThingIndex(category);
            AppendChain(list, category, startGrade);
        }

        list.Shuffle();
        return list;
    }

    public ThingSpawnConfig CreateThingSpawnConfig(int typeIndex, int thingIndex) => new()
    {
        TypeIndex = typeIndex,
        ThingIndex = thingIndex,
        ThingPrefab = Config.TypeThingsConfigs[typeIndex].Things[thingIndex],
    };

    public int GetRandomTypeIndex()
    {
        var bought = SaveSystem.GetSaveData.BoughtCategoryIndex;
        return bought[Stage.Random.Range(0, bought.Count)];
    }

    public int GetRandomThingIndex(int randomType) =>
        Stage.Random.Range(0, Chain.HighestStartGrade(GradeCount(randomType)) + 1);

    /// <summary>The two-thing tutorial: the pair below the top grade of category 0, then the hand that shows the merge.</summary>
    public IEnumerator<Wait> SpawnTutorialLevel()
    {
        var grade = GradeCount(0) - 2;
        var template = Config.TypeThingsConfigs[0].Things[grade]!;
        var first = AddThing(template, new Vector3(-2, 5, 0), Quaternion.Identity, 0, grade);
        var second = AddThing(template, new Vector3(2, 5, 0), Quaternion.Identity, 0, grade);
        _levelThingCount += 2;
        _chainCount++;
        ShowProgress();
        yield return new Wait(TutorialHandDelay);

        var hand = Config.LevelAssets.Hand3DTutorial;
        if (hand is not null)
        {
            var tutorial = Stage.Instantiate(hand, Transform).GetComponent<IFirstMergeHand>()!;
            tutorial.Init(Merger, SaveSystem);
            if (first.IsDestroyed || first.IsMerging || second.IsDestroyed || second.IsMerging)
            {
                // The player merged the pair before the hand came to show it: that was the tutorial's merge, and
                // without this the same tutorial level would come back forever for a quick player.
                tutorial.CompleteTutorial(0, grade + 1);
                yield break;
            }

            tutorial.StartTutorial(first.Transform, second.Transform);
        }
    }

    /// <summary>A bought category joins the running level with one chain from grade 0; it brings no mission now.</summary>
    public void SpawnCategoryAfterBuy(int categoryIndex)
    {
        var list = new List<ThingSpawnConfig>();
        AppendChain(list, categoryIndex, 0);
        list.Shuffle();

        // The player paid for these: they come before any of the level's own things still waiting for room.
        _pending.InsertRange(_pendingHead, list);
        _levelThingCount += list.Count;
        _chainCount++;
        ShowProgress();
        SpawnPending(StartSpawnAttempts());
    }

    /// <summary>Pays for a thing that leaves the board, if it is of the top grade.</summary>
    public void CheckPayout(Thing thing, int multiplier)
    {
        if (thing.GradeIndex + 1 != GradeCount(thing.CategoryIndex))
        {
            return;
        }

        Pay(MoneyMath.Multiply(Config.TypeThingsConfigs[thing.CategoryIndex].Payout, multiplier), ScreenPointOf(thing.Transform.Position));
    }

    /// <summary>The twins of a merge met at <paramref name="point"/>: the burst plays and the thing of the next grade appears there.</summary>
    public void PairMerged(int categoryIndex, int gradeIndex, Vector3 point)
    {
        var particle = Config.LevelAssets.MergeParticle;
        if (particle is not null)
        {
            Stage.Instantiate(particle, point, Quaternion.Identity, Transform);
        }

        _mergesMade++;
        ShowProgress();
        var category = Config.TypeThingsConfigs[categoryIndex];
        var created = AddThing(category.Things[gradeIndex]!, point, Euler.ToQuaternion(category.MergeRotation), categoryIndex, gradeIndex);
        if (gradeIndex + 1 == category.Things.Count)
        {
            created.DestroyThing(Merger.TopGradeHold);
        }
    }

    /// <summary>A thing has left the board: it is paid for if of the top grade, and the board is checked for emptiness.</summary>
    public void ThingLeft(Thing thing, int multiplier)
    {
        _things.Remove(thing);
        if (_things.Count == 0 && PendingThingCount == 0)
        {
            _clearedAt = Stage.Time.Time;
        }

        CheckPayout(thing, multiplier);
        CheckComplete();
    }

    /// <summary>A new thing of the level, made from <paramref name="template"/> under the level's object.</summary>
    internal Thing AddThing(SceneObject template, Vector3 position, Quaternion rotation, int typeIndex, int gradeIndex)
    {
        var thing = ThingFactory.Create(template, position, rotation, Transform, this, typeIndex, gradeIndex);
        _things.Add(thing);
        return thing;
    }

    /// <summary>Takes every thing off the board at once, for a board laid out anew.</summary>
    internal void RemoveAllThings()
    {
        foreach (var thing in _things)
        {
            Stage.DestroyImmediate(thing.Object);
        }

        _things.Clear();
    }

    protected override void Start()
    {
        var save = SaveSystem.GetSaveData;
        _startedAt = Stage.Time.Time;
        LevelResult.Begin();
        ArenaLook.Apply(Object.GetComponent<ArenaLook>(), _camera, _light);
        UiMediator.SetMoney(save.Money);
        Merger.Init(this);
        if (save.IsTutorialComplete)
        {
            SpawnThings();
            ShowProgress();
        }
        else
        {
            IsTutorialLevel = true;
            StartRoutine(SpawnTutorialLevel());
        }

        _onBuy = SpawnCategoryAfterBuy;
        UiMediator.OnBuyCategory += _onBuy;
        SubscribeBoosters();
        _onMerge = (_, _) => NoteProgress();
        Merger.OnMerge += _onMerge;
        CreateMissions();
    }

    protected override void OnDestroyed()
    {
        if (_uiMediator is not null && _onBuy is not null)
        {
            UiMediator.OnBuyCategory -= _onBuy;
        }

        UnsubscribeBoosters();

        if (_merger is not null && _onMerge is not null)
        {
            Merger.OnMerge -= _onMerge;
        }
    }

    private void AppendChain(List<ThingSpawnConfig> list, int category, int startGrade)
    {
        list.Add(CreateThingSpawnConfig(category, startGrade));
        var top = GradeCount(category) - 1;
        for (var grade = startGrade; grade < top; grade++)
        {
            list.Add(CreateThingSpawnConfig(category, grade));
        }
    }

    /// <summary>Pays <paramref name="amount"/>, saved at once; the coins fly to the money pill from <paramref name="from"/>, where the money was earned on screen.</summary>
    private void Pay(int amount, Vector2? from)
    {
        NoteProgress();
        _moneyForLevel = MoneyMath.Add(_moneyForLevel, amount);
        SaveSystem.AddMoney(amount);
        var money = SaveSystem.GetSaveData.Money;
        if (from is { } point)
        {
            UiMediator.PayOut(amount, money, point);
        }
        else
        {
            UiMediator.SetMoneyAnimate(money);
        }

        _soundEffects?.PlayCoin();
    }

    /// <summary>Where a point of the board shows on the screen, in pixels; unknown without a camera.</summary>
    private Vector2? ScreenPointOf(Vector3 world)
    {
        if (_camera is not { } camera)
        {
            return null;
        }

        var screen = camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    private void ShowProgress() => UiMediator.SetLevelProgress(_mergesMade, MergesToClear);

    private int GradeCount(int category) => Config.TypeThingsConfigs[category].Things.Count;

    private Config Config => this.Required(_config);

    private SaveSystem SaveSystem => this.Required(_saveSystem);

    private UIMediator UiMediator => this.Required(_uiMediator);

    private ThingFactory ThingFactory => this.Required(_thingFactory);

    private Merger Merger => this.Required(_merger);

    private GameManager GameManager => this.Required(_gameManager);

    private LevelResult LevelResult => this.Required(_levelResult);
}
