using Mergefall.Engine.Hosting;
using Mergefall.Engine.Storage;
using Mergefall.Game.Progress;

namespace Mergefall.Game.Tests.Progress;

public class SaveSystemTests
{
    private const string FirstSaveText = "{\"LevelIndex\":0,\"LevelSortIndex\":0,\"Money\":0,\"IsTutorialComplete\":false,\"BoughtCategoryIndex\":[0]}";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void First_start_with_nothing_stored_gives_the_default_record_and_writes_nothing(bool storedEmptyText)
    {
        var store = new MemoryPreferenceStore();
        if (storedEmptyText)
        {
            store.SetString(SaveSystem.SaveKey, string.Empty);
        }

        var saves = new SaveSystem(store);
        saves.Load();

        var data = saves.GetSaveData;
        Assert.Equal((0, 0, 0, false), (data.LevelIndex, data.LevelSortIndex, data.Money, data.IsTutorialComplete));
        Assert.Equal([0], data.BoughtCategoryIndex);
        Assert.Equal(string.Empty, store.GetString(SaveSystem.SaveKey));
        Assert.Equal(storedEmptyText ? 1 : 0, store.Values.Count);
    }

    [Fact]
    public void The_first_save_stores_the_compact_record_with_keys_in_declaration_order()
    {
        var store = new MemoryPreferenceStore();
        var saves = new SaveSystem(store);
        saves.Load();
        saves.Save();
        Assert.Equal(FirstSaveText, store.GetString("SaveData_KEY"));

        saves.GetSaveData.Money = 35;
        saves.AddBoughtCategory(2);
        saves.Save();
        Assert.Equal(
            "{\"LevelIndex\":0,\"LevelSortIndex\":0,\"Money\":35,\"IsTutorialComplete\":false,\"BoughtCategoryIndex\":[0,2]}",
            store.GetString("SaveData_KEY"));
    }

    [Fact]
    public void A_save_then_a_load_gives_an_equal_record_field_by_field()
    {
        var store = new MemoryPreferenceStore();
        var saves = new SaveSystem(store);
        saves.Load();
        var data = saves.GetSaveData;
        data.LevelIndex = 7;
        data.LevelSortIndex = 3;
        data.Money = -12;
        data.IsTutorialComplete = true;
        data.BoughtCategoryIndex.AddRange([4, 1, 4]);
        saves.Save();

        var again = new SaveSystem(store);
        again.Load();
        var loaded = again.GetSaveData;
        Assert.NotSame(data, loaded);
        Assert.Equal(7, loaded.LevelIndex);
        Assert.Equal(3, loaded.LevelSortIndex);
        Assert.Equal(-12, loaded.Money);
        Assert.True(loaded.IsTutorialComplete);
        Assert.Equal([0, 4, 1, 4], loaded.BoughtCategoryIndex);
    }

    [Theory]
    [InlineData("{}", 0, 0, 0, false, new[] { 0 })]
    [InlineData("{\"Money\":40}", 0, 0, 40, false, new[] { 0 })]
    [InlineData("{\"LevelIndex\":3,\"IsTutorialComplete\":true}", 3, 0, 0, true, new[] { 0 })]
    [InlineData("{\"BoughtCategoryIndex\":[0,2]}", 0, 0, 0, false, new[] { 0, 2 })]
    [InlineData("{\"BoughtCategoryIndex\":null,\"LevelSortIndex\":2}", 0, 2, 0, false, new[] { 0 })]
    [InlineData("{\"LevelIndex\":1,\"Unknown\":\"x\"}", 1, 0, 0, false, new[] { 0 })]
    public void A_record_missing_keys_takes_the_defaults_for_them(string stored, int level, int slot, int money, bool tutorial, int[] bought)
    {
        var store = new MemoryPreferenceStore();
        store.SetString(SaveSystem.SaveKey, stored);
        var saves = new SaveSystem(store);
        saves.Load();

        var data = saves.GetSaveData;
        Assert.Equal((level, slot, money, tutorial), (data.LevelIndex, data.LevelSortIndex, data.Money, data.IsTutorialComplete));
        Assert.Equal(bought, data.BoughtCategoryIndex);
        Assert.Single(store.Values);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("{\"LevelIndex\":1,\"Mon")]
    [InlineData("[1,2,3]")]
    [InlineData("42")]
    [InlineData("null")]
    [InlineData("{\"Money\":\"lots\"}")]
    public void A_stored_text_that_is_no_record_is_kept_aside_logged_and_a_fresh_record_is_used(string stored)
    {
        var store = new MemoryPreferenceStore();
        store.SetString(SaveSystem.SaveKey, stored);
        var log = new ErrorLog();
        var saves = new SaveSystem(store, log);

        saves.Load();

        Assert.Equal(0, saves.GetSaveData.LevelIndex);
        Assert.Equal([0], saves.GetSaveData.BoughtCategoryIndex);
        var aside = Assert.Single(store.Values, kv => kv.Key != SaveSystem.SaveKey);
        Assert.StartsWith("SaveData_KEY.unreadable-", aside.Key, StringComparison.Ordinal);
        Assert.Equal(stored, aside.Value);
        var warning = Assert.Single(log.Entries);
        Assert.Contains(aside.Key, warning.Message, StringComparison.Ordinal);
        Assert.Equal(0, log.ErrorCount);

        saves.Save();
        Assert.Equal(FirstSaveText, store.GetString(SaveSystem.SaveKey));
        Assert.Equal(stored, store.GetString(aside.Key));
    }

    [Fact]
    public void Bought_categories_start_with_zero_and_take_duplicates_without_saving()
    {
        var store = new MemoryPreferenceStore();
        var saves = new SaveSystem(store);
        saves.Load();

        Assert.True(saves.IsBoughtCategory(0));
        Assert.False(saves.IsBoughtCategory(1));
        saves.AddBoughtCategory(1);
        saves.AddBoughtCategory(1);
        Assert.True(saves.IsBoughtCategory(1));
        Assert.Equal([0, 1, 1], saves.GetSaveData.BoughtCategoryIndex);
        Assert.Empty(store.Values);
    }
}
