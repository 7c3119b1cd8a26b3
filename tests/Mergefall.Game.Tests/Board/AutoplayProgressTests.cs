using Mergefall.Engine.Scene;
using Mergefall.Game.Board;
using Mergefall.Game.Model;
using Mergefall.Game.Progress;

namespace Mergefall.Game.Tests.Board;

/// <summary>The bot stops, naming both levels, when the level on the board is not the one the stored progress asks for.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class AutoplayProgressTests
{
    private const int FrameLimit = 60 * 600;

    public static TheoryData<int, bool, int, int, string?> Runs => new()
    {
        // Without the hand nothing ends the tutorial: the level after it is the tutorial pair again.
        { 0, false, 2, 1, "the stored progress asks for level 2 (slot 0, Level0), but the game shows the tutorial level (Level0)" },

        // A stored record past level 0 whose tutorial was never finished is repaired as it is loaded: the level it
        // asks for is a generated one, and the bot plays it.
        { 4, true, 1, 1, null },

        // The tutorial as a first level, and the generated level after it, are what the progress asks for.
        { 0, true, 2, 2, null },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_tutorial_level_is_accepted_only_where_the_progress_asks_for_it(int levelIndex, bool withHand, int levels, int played, string? failure)
    {
        // Every category is owned, so the bot never turns to the shop, which this scene does not stock.
        var scene = new BoardScene(levelIndex: levelIndex, tutorialDone: false, bought: [0, 1, 2], withHand: withHand, minSpawnCategory: 2, botLevels: levels);
        var bot = scene.Bot!;

        Assert.True(scene.Host.RunUntil(() => bot.Finished, FrameLimit), "the bot did not finish");

        Assert.Equal(failure, bot.Failure);
        Assert.Equal(played, bot.Reports.Count);
    }

    [Fact]
    public void A_level_built_from_another_slot_than_the_progress_asks_for_stops_the_bot()
    {
        var scene = new BoardScene(minSpawnCategory: 2, botLevels: 1, tune: c => c with { LevelAssets = c.LevelAssets with { LevelPrefabs = [.. c.LevelAssets.LevelPrefabs, new SceneObject("Level1").AddComponent<LevelPrefab>().Object] } });
        var bot = scene.Bot!;
        scene.Host.RunFrames(3);
        Assert.False(bot.Finished);

        // A restart rebuilds the stored slot; one that disagrees with the level index is a level the progress did not ask for.
        scene.Container.Resolve<SaveSystem>().ChooseLevelSlot(1);
        scene.Container.Resolve<LevelLauncher>().RestartLevel();
        Assert.True(scene.Host.RunUntil(() => bot.Finished, 10), "the bot played on");

        Assert.Equal("the stored progress asks for level 1 (slot 0, Level0), but the game shows a generated level (Level1)", bot.Failure);
        Assert.Empty(bot.Reports);
    }
}
