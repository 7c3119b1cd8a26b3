using System.Numerics;
using Mergefall.Engine.Routines;
using Mergefall.Engine.Scene;
using Mergefall.Game.Flow;
using Mergefall.Game.Progress;
using Mergefall.Game.Services;
using Mergefall.Game.Tutorials;
using Mergefall.Game.UI;

namespace Mergefall.Game.Board;

/// <summary>
/// The component at the root of every level template; it runs the level: decides which things the level starts with
/// and where they fall (or lays out the tutorial pair), adds a chain for every purchase, pays for top-grade things,
/// draws the missions and notices when the board is empty.
/// </summary>
public partial class LevelPrefab : Component, IUpdatable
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
    private int _moneyForLevel;
    private Action<int>? _onBuy;

    /// <summary>Every live thing of the level, flying ones included.</summary>
    public List<Thing> Things => _things;

    public List<MissionIcon> MissionIcons => _missionIcons;

    /// <summary>All the money paid during this level.</summary>
    public int MoneyForLevel => _moneyForLevel;

    /// <summary>True when the level laid out the tutorial pair instead of its chains.</summary>
    public bool IsTutorialLevel { get; private set; }

    /// <summary>One entry per spawned chain: its category.</summary>
    public IReadOnlyList<int> MissionCategories => _missionCategory;

    /// <summary>How many times the container has injected this component.</summary>
    public int ConstructCount { get; private set; }

    public void Construct(ThingFactory thingFactory, Config config, Merger merger, GameManager gameManager, SaveSystem saveSystem, UIMediator uiMediator)
    {
        _thingFactory = thingFactory;
        _config = config;
        _merger = merger;
        _gameManager = gameManager;
        _saveSystem = saveSystem;
        _uiMediator = uiMediator;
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
        var assets = _config!.LevelAssets;
        var list = new List<ThingSpawnConfig>();
        var chains = Chain.Count(assets.SpawnCoefficient, _saveSystem!.GetSaveData.LevelIndex, assets.MinSpawnCategory);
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
        ThingPrefab = _config!.TypeThingsConfigs[typeIndex].Things[thingIndex],
    };

    public int GetRandomTypeIndex()
    {
        var bought = _saveSystem!.GetSaveData.BoughtCategoryIndex;
        return bought[Stage.Random.Range(0, bought.Count)];
    }

    public int GetRandomThingIndex(int randomType) =>
        Stage.Random.Range(0, Chain.HighestStartGrade(GradeCount(randomType)) + 1);

    /// <summary>The two-thing tutorial: the pair below the top grade of category 0, then the hand that shows the merge.</summary>
    public IEnumerator<Wait> SpawnTutorialLevel()
    {
        var grade = GradeCount(0) - 2;
        var template = _config!.TypeThingsConfigs[0].Things[grade]!;
        var first = _thingFactory!.Create(template, new Vector3(-2, 5, 0), Quaternion.Identity, this, 0, grade);
        _things.Add(first);
        var second = _thingFactory.Create(template, new Vector3(2, 5, 0), Quaternion.Identity, this, 0, grade);
        _things.Add(second);
        yield return new Wait(TutorialHandDelay);

        var hand = _config.LevelAssets.Hand3DTutorial;
        if (hand is not null)
        {
            var tutorial = Stage.Instantiate(hand.Object, Transform).GetComponent<Hand3DTutorial>()!;
            tutorial.Init(_merger!, _saveSystem!);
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

        Pay(MoneyMath.Multiply(_config!.TypeThingsConfigs[thing.CategoryIndex].Payout, multiplier));
    }

    protected override void Start()
    {
        var save = _saveSystem!.GetSaveData;
        _uiMediator!.SetMoney(save.Money);
        _merger!.Init(this, _thingFactory!);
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
        _uiMediator.OnBuyCategory += _onBuy;
        _onMerge = (_, _) => NoteProgress();
        _merger.OnMerge += _onMerge;
        CreateMissions();
    }

    protected override void OnDestroyed()
    {
        if (_uiMediator is not null && _onBuy is not null)
        {
            _uiMediator.OnBuyCategory -= _onBuy;
        }

        if (_merger is not null && _onMerge is not null)
        {
            _merger.OnMerge -= _onMerge;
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
        var save = _saveSystem!.GetSaveData;
        _moneyForLevel = MoneyMath.Add(_moneyForLevel, amount);
        save.Money = MoneyMath.Add(save.Money, amount);
        _saveSystem.Save();
        _uiMediator!.SetMoneyAnimate(save.Money);
        SoundEffects.In(Stage)?.PlayCoin();
    }

    private int GradeCount(int category) => _config!.TypeThingsConfigs[category].Things.Length;
}
