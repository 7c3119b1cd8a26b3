using Mergefall.Engine.Core;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Scene;
using Mergefall.Engine.Storage;
using Mergefall.Game.Autoplay;
using Mergefall.Game.Board;
using Mergefall.Game.Flow;
using Mergefall.Game.Model;
using Xunit.Abstractions;

namespace Mergefall.Game.Tests.Board;

/// <summary>
/// The shipped prices and payouts as a new player meets them, played by the autoplay bot (which buys the cheapest
/// kind as soon as the money covers it): a first kind within the first few levels, and kinds still to buy long after.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class ShippedEconomyTests(ITestOutputHelper output)
{
    private const int Levels = 12;

    private static readonly Config Shipped = ConfigLoader.Load(RepoContent.Folder, clips: RepoContent.Clips).Config;

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_new_player_buys_a_first_kind_within_five_levels_and_has_kinds_left_to_buy_after_twelve(int seed)
    {
        var stage = new Stage(random: new GameRandom(seed));
        Extended.Reseed(seed);
        var host = new HeadlessHost(stage);
        var bot = stage.CreateObject("Autoplay").AddComponent<AutoplayBot>();
        bot.LevelsToPlay = Levels;
        bot.Use(new ScriptedAutoplayPointer(host.Input), host.ShapePointer);
        var scene = GameScene.Build(stage, Shipped, new MemoryPreferenceStore(), clips: RepoContent.Clips);

        Assert.True(host.RunUntil(() => bot.Finished, (int)(bot.RunTimeLimit / host.FrameTime)), "the bot did not finish");

        bot.Reports.ForEach(r => output.WriteLine(r.ToJson()));
        Assert.True(bot.Failure is null, bot.Failure);
        var firstPurchase = bot.Reports.First(r => r.Spent > 0).Level;
        Assert.InRange(firstPurchase, 2, 5);
        Assert.True(bot.Reports.Count(r => r.Spent > 0) >= 2, "a second kind is not bought within twelve levels");
        var bought = scene.Container.Resolve<SaveSystem>().GetSaveData.BoughtCategoryIndex;
        Assert.True(bought.Count < Shipped.TypeThingsConfigs.Count, $"every kind is bought by level {Levels}: [{string.Join(", ", bought)}]");
    }
}
