using Mergefall.Engine.Input;
using Mergefall.Game.Model;
using Mergefall.Game.Services;
using Mergefall.Game.Tests.Flow;
using Mergefall.Game.UI;

namespace Mergefall.Game.Tests.Board;

/// <summary>Stars by time against a par that grows with the level's things, from the rule to the popup and the reports.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class LevelStarsTests
{
    private const int FrameLimit = 60 * 600;

    private static readonly StarRule Shipped = new() { ByTime = true, ParSeconds = 10f, ParSecondsPerThing = 1.25f, ThreeStarsWithin = 1f, TwoStarsWithin = 2f };

    public static TheoryData<StarRule, int, double, int> Thresholds => new()
    {
        // 20 things: a par of 10 + 25 = 35 s.
        { Shipped, 20, 12.0, 3 },
        { Shipped, 20, 35.0, 3 },
        { Shipped, 20, 35.01, 2 },
        { Shipped, 20, 70.0, 2 },
        { Shipped, 20, 70.01, 1 },
        { Shipped, 20, 5000.0, 1 },

        // 3 things: 13.75 s, a par of whole seconds, 14, the one the popup shows.
        { Shipped, 3, 13.9, 3 },
        { Shipped, 3, 14.01, 2 },

        // The par grows with the things: what is slow for a small level is quick for a big one.
        { Shipped, 2, 40.0, 1 },
        { Shipped, 60, 40.0, 3 },

        // Thresholds of their own: three within half a par, two within one and a half.
        { Shipped with { ThreeStarsWithin = 0.5f, TwoStarsWithin = 1.5f }, 20, 17.5, 3 },
        { Shipped with { ThreeStarsWithin = 0.5f, TwoStarsWithin = 1.5f }, 20, 17.6, 2 },
        { Shipped with { ThreeStarsWithin = 0.5f, TwoStarsWithin = 1.5f }, 20, 52.6, 1 },

        // Off, as a rule without settings is: every level earns three, however long it took.
        { new StarRule(), 20, 5000.0, 3 },
        { Shipped with { ByTime = false }, 0, 0.0, 3 },
    };

    [Theory]
    [MemberData(nameof(Thresholds))]
    public void Stars_follow_the_time_against_the_par_and_the_popup_lights_as_many(StarRule rule, int things, double seconds, int stars)
    {
        var result = new LevelResult(new Config { LevelAssets = new LevelAssets { StarRule = rule } });
        result.Grade(seconds, things);

        Assert.Equal(stars, result.Stars);
        Assert.Equal(stars, StarsActivator.StarsFor(result.Progress));
    }

    public static TheoryData<float, float, int> Pars => new()
    {
        // A par of an hour: the bot's level is well within it.
        { 3600f, 2f, 3 },

        // A par of a second, two stars within a hundred of them: the level takes longer than one and less than a hundred.
        { 1f, 100f, 2 },
        { 1f, 1f, 1 },
    };

    [Theory]
    [MemberData(nameof(Pars))]
    public void A_played_level_earns_its_stars_on_the_popup_in_the_autoplay_report_and_the_analytics_event(float parSeconds, float twoStarsWithin, int stars)
    {
        var rule = new StarRule { ByTime = true, ParSeconds = parSeconds, ThreeStarsWithin = 1f, TwoStarsWithin = twoStarsWithin };
        var scene = new BoardScene(bought: [0, 1, 2], minSpawnCategory: 3, botLevels: 1, tune: c => c with { LevelAssets = c.LevelAssets with { StarRule = rule } });
        var bot = scene.Bot!;
        var things = scene.Level.LevelThingCount;
        bot.HoldsLastPopup = true;
        var stopped = false;
        bot.Stopped += () => stopped = true;

        Assert.True(scene.Host.RunUntil(() => stopped, FrameLimit), "the bot did not finish");

        Assert.Null(bot.Failure);
        var report = Assert.Single(bot.Reports);
        var result = scene.Container.Resolve<LevelResult>();
        Assert.True(result.IsGraded);
        Assert.Equal(stars, report.Stars);
        Assert.Equal(stars, result.Stars);
        Assert.Equal(parSeconds, result.Par);

        // Timed from the level's start to its empty board: the report's time less the two waits before the popup.
        Assert.InRange(result.Seconds, report.SimSeconds - 3.2, report.SimSeconds - 2.4);
        Assert.Equal(report.Things, things);

        Assert.Equal(stars, scene.Ui._starsActivator!._stars.Count(s => s.ActiveSelf));
        var time = scene.Ui._levelTimeText!;
        Assert.True(time.Object.ActiveSelf);
        Assert.Equal(UiTexts.LevelTime(result.Seconds, result.Par), time.Value);

        var analytics = (MemoryAnalyticsSdk)scene.Container.Resolve<IAnalyticsSdk>();
        Assert.Equal([("Level - 1", stars)], analytics.Scores);
    }

    [Fact]
    public void The_par_counts_the_level_s_own_things_and_bought_ones_but_not_what_merges_make()
    {
        var scene = new BoardScene(gradeCounts: [4, 3], minSpawnCategory: 2);
        var own = scene.Level.LevelThingCount;
        Assert.Equal(scene.Things.Count + scene.Level.PendingThingCount, own);

        // A bought category of three grades brings its chain: grade 0 twice and grade 1.
        scene.Ui.BuyCategory(1);
        Assert.Equal(own + 3, scene.Level.LevelThingCount);

        scene.Settle();
        var pair = scene.Things.Where(t => t.CategoryIndex == 1 && t.GradeIndex == 0).ToList();
        scene.DragOnto(pair[0], pair[1]);
        scene.Host.RunSeconds(2f);
        Assert.Equal(own + 3, scene.Level.LevelThingCount);
    }

    [Fact]
    public void A_level_completed_by_the_testers_key_is_not_graded_and_shows_three_stars_without_a_time()
    {
        var game = new GameFixture(storedRecord: "{\"LevelIndex\":3,\"IsTutorialComplete\":true}");
        game.Host.Input.Tap(Key.W);
        game.Host.RunFrame();

        Assert.False(game.Container.Resolve<LevelResult>().IsGraded);
        Assert.Contains("ShowCompletePopup 1", game.Ui.Calls);
        Assert.False(game.Ui._levelTimeText!.Object.ActiveSelf);
    }
}
