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
    private int _moneyForLevel;
    private Action<int>? _onBuy;

    /// <summary>Every live thing of the level, flying ones included; only the level adds and removes them.</summary>
    public IReadOnlyList<Thing> Things => _things;

    public IReadOnlyList<MissionIcon> MissionIcons => _missionIcons;

    /// <summary>All the money paid during this level.</summary>
    public int MoneyForLevel => _moneyForLevel;

    /// <summary>True when the level laid out the tutorial pair instead of its chains.</summary>
    public bool IsTutorialLevel { get; private set; }

    /// <summary>One entry per spawned chain: its category.</summary>
    public IReadOnlyList<int> MissionCategories => _missionCategory;

    /// <summary>How many times the container has injected this component.</summary>
    public int ConstructCount { get; private set; }

    /// <param name="soundEffects">Sounds every payout; silent when absent.</param>
    /// <param name="camera">The main camera, whose effect plays when the board has been cleared; optional.</param>
    public void Construct(ThingFactory thingFactory, Config config, Merger merger, GameManager gameManager, SaveSystem saveSystem, UIMediator uiMediator, SoundEffects? soundEffects = null, Camera? camera = null)
    {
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
        }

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
        SpawnPending(StartSpawnAttempts());
    }

    /// <summary>Pays for a thing that leaves the board, if it is of the top grade.</summary>
    public void CheckPayout(Thing thing, int multiplier)
    {
        if (thing.GradeIndex + 1 != GradeCount(thing.CategoryIndex))
        {
            return;
        }

        Pay(MoneyMath.Multiply(Config.TypeThingsConfigs[thing.CategoryIndex].Payout, multiplier));
    }

    /// <summary>The twins of a merge met at <paramref name="point"/>: the burst plays and the thing of the next grade appears there.</summary>
    public void PairMerged(int categoryIndex, int gradeIndex, Vector3 point)
    {
        var particle = Config.LevelAssets.MergeParticle;
        if (particle is not null)
        {
            Stage.Instantiate(particle, point, Quaternion.Identity, Transform);
        }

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
        UiMediator.SetMoney(save.Money);
        Merger.Init(this);
        if (save.IsTutorialComplete)
        {
            SpawnThings();
        }
        else
        {
            IsTutorialLevel = true;
            StartRoutine(SpawnTutorialLevel());
        }

        _onBuy = SpawnCategoryAfterBuy;
        UiMediator.OnBuyCategory += _onBuy;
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

    private void Pay(int amount)
    {
        NoteProgress();
        _moneyForLevel = MoneyMath.Add(_moneyForLevel, amount);
        SaveSystem.AddMoney(amount);
        UiMediator.SetMoneyAnimate(SaveSystem.GetSaveData.Money);
        _soundEffects?.PlayCoin();
    }

    private int GradeCount(int category) => Config.TypeThingsConfigs[category].Things.Count;

    private Config Config => this.Required(_config);

    private SaveSystem SaveSystem => this.Required(_saveSystem);

    private UIMediator UiMediator => this.Required(_uiMediator);

    private ThingFactory ThingFactory => this.Required(_thingFactory);

    private Merger Merger => this.Required(_merger);

    private GameManager GameManager => this.Required(_gameManager);
}
