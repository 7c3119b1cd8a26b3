/*
 * Checks how SaveSystem reads, repairs, changes and writes the progress record, which it keeps as
 * one JSON text under one key of a preference store. The tests put a SaveSystem over an in-memory
 * store, plant any starting text before Load, and call Load before they use the record. They then
 * compare the record, the raw stored text and, where a log is passed in, the warnings. Two tests
 * open a second SaveSystem on the same store to see what a later start of the game would read.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Mergefall.Engine.Core;
using Mergefall.Engine.Storage;
using Mergefall.Game.Model;
using Mergefall.Game.Tests.Flow;
using Microsoft.Extensions.Logging;

namespace Mergefall.Game.Tests.Progress;

public class SaveSystemTests
{
    /// <summary>
    /// The exact text of a default record. It is written out by hand and not built with Serialize,
    /// so a change in key order, spacing or defaults shows up as a failed comparison.
    /// </summary>
    private const string FirstSaveText = "{\"LevelIndex\":0,\"LevelSortIndex\":0,\"Money\":0,\"IsTutorialComplete\":false,\"BoughtCategoryIndex\":[0]}";

    /// <summary>
    /// The two cases are a key that is absent and a key that holds an empty text. Both count as
    /// nothing stored, so neither is treated as a damaged record.
    /// </summary>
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
        // GetString gives an empty text in both cases, so the line above cannot tell whether Load
        // created the key. The count can: 0 keys when none was planted, 1 when only the planted
        // one is there.
        Assert.Equal(storedEmptyText ? 1 : 0, store.Values.Count);
    }

    [Fact]
    public void The_first_save_stores_the_compact_record_with_keys_in_declaration_order()
    {
        var store = new MemoryPreferenceStore();
        var saves = new SaveSystem(store);
        saves.Load();
        saves.Save();
        // The key is spelled out here instead of taken from SaveSystem.SaveKey. Changing the
        // constant would leave players' stored progress under a name no longer read, and this line
        // fails if that happens.
        Assert.Equal(FirstSaveText, store.GetString("SaveData_KEY"));

        // Save is not called after these two changes, because each of them stores the record
        // itself.
        saves.AddMoney(35);
        saves.AddBoughtCategory(2);
        Assert.Equal(
            "{\"LevelIndex\":0,\"LevelSortIndex\":0,\"Money\":35,\"IsTutorialComplete\":false,\"BoughtCategoryIndex\":[0,2]}",
            store.GetString("SaveData_KEY"));
    }

    /// <summary>The stored text is the record's, byte for byte, whatever made it: the game's own changes or a record written whole.</summary>
    [Fact]
    public void The_stored_text_of_a_record_is_its_fields_in_order_as_compact_json()
    {
        // The values sit at the edges on purpose: a negative slot, the largest int, and a category
        // list that is unsorted and holds 3 twice. Serialize must write them as they stand, since
        // repair belongs to Load.
        var record = new SaveData { LevelIndex = 2999, LevelSortIndex = -1, Money = int.MaxValue, IsTutorialComplete = true, BoughtCategoryIndex = [0, 3, 3, 1] };
        Assert.Equal(
            "{\"LevelIndex\":2999,\"LevelSortIndex\":-1,\"Money\":2147483647,\"IsTutorialComplete\":true,\"BoughtCategoryIndex\":[0,3,3,1]}",
            SaveSystem.Serialize(record));

        var store = new MemoryPreferenceStore();
        var saves = new SaveSystem(store);
        saves.Load();
        // A price of 0 lets the purchase go through while Money is still 0, so the 40 added next
        // is the whole balance in the expected text. AdvanceLevel then takes LevelIndex from 0 to
        // 1.
        saves.BuyCategory(3, price: 0);
        saves.AddMoney(40);
        saves.CompleteTutorial();
        saves.AdvanceLevel();
        Assert.Equal(
            "{\"LevelIndex\":1,\"LevelSortIndex\":0,\"Money\":40,\"IsTutorialComplete\":true,\"BoughtCategoryIndex\":[0,3]}",
            store.GetString(SaveSystem.SaveKey));
    }

    /// <summary>Only the save system changes the progress, and each of its changes is saved at once, but for the slot.</summary>
    [Fact]
    public void The_record_cannot_be_changed_and_every_change_of_the_save_system_but_the_slot_is_saved_at_once()
    {
        foreach (var property in typeof(SaveData).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            // An init accessor carries IsExternalInit as a required modifier on its return
            // parameter, and an ordinary setter does not. A property without a setter makes the
            // chain null, and null != false is true, so it passes as well. Only a plain set gives
            // false and fails.
            Assert.True(property.SetMethod?.ReturnParameter.GetRequiredCustomModifiers().Contains(typeof(IsExternalInit)) != false, $"SaveData.{property.Name} can be set");
        }

        // The loop above looks at properties only, so a public field would slip past it.
        Assert.Empty(typeof(SaveData).GetFields(BindingFlags.Public | BindingFlags.Instance));
        var store = new CountingStore();
        var saves = new SaveSystem(store);
        saves.Load();
        // An init-only property protects the reference to the list but not what is in it, so the
        // list itself must refuse changes too.
        Assert.True(((ICollection<int>)saves.GetSaveData.BoughtCategoryIndex).IsReadOnly);

        // Choosing a slot changes the record in memory only. It reaches the store with the next
        // change that saves, which the last assertion of this test confirms.
        saves.ChooseLevelSlot(2);
        Assert.Equal(0, store.Writes);
        // The order matters. The 5 added first pays for category 1 at price 5, AdvanceLevel goes
        // from 0 to 1 so that StepBackLevel has a level to leave, and MoveToLevel(4) sets up the
        // four steps back counted below.
        Action[] changes = [() => saves.AddMoney(5), () => saves.BuyCategory(1, 5), () => saves.AddBoughtCategory(2), saves.CompleteTutorial, saves.AdvanceLevel, () => saves.StepBackLevel(), () => saves.MoveToLevel(4)];
        for (var i = 0; i < changes.Length; i++)
        {
            changes[i]();
            // Exactly one write per change: a change that forgot to save, or that saved twice,
            // breaks the count at its own index.
            Assert.Equal(i + 1, store.Writes);
        }

        // Four steps back from level 4 are saved; the one at level 0 changes nothing and saves nothing.
        while (saves.StepBackLevel())
        {
        }

        Assert.Equal(0, saves.GetSaveData.LevelIndex);
        // The seven changes and the four steps back from level 4 make 11 writes. A write by the
        // last call, which returns false at level 0, would make it 12.
        Assert.Equal(changes.Length + 4, store.Writes);
        Assert.Contains("\"LevelSortIndex\":2,", store.GetString(SaveSystem.SaveKey), StringComparison.Ordinal);
    }

    [Fact]
    public void A_save_then_a_load_gives_an_equal_record_field_by_field()
    {
        var store = new MemoryPreferenceStore();
        var saves = new SaveSystem(store);
        saves.Load();
        saves.MoveToLevel(7);
        // The slot does not save itself, so it is chosen before AddMoney, whose save carries it to
        // the store.
        saves.ChooseLevelSlot(3);
        saves.AddMoney(12);
        foreach (var category in (int[])[4, 1, 4])
        {
            saves.AddBoughtCategory(category);
        }

        var data = saves.GetSaveData;

        var again = new SaveSystem(store);
        again.Load();
        var loaded = again.GetSaveData;
        // A different object shows that the second SaveSystem built its record from the stored
        // text and does not share the first one's.
        Assert.NotSame(data, loaded);
        Assert.Equal(7, loaded.LevelIndex);
        Assert.Equal(3, loaded.LevelSortIndex);
        Assert.Equal(12, loaded.Money);
        // CompleteTutorial is not called in this test. The flag is true because level 7 lies past
        // the tutorial, which belongs to level 0.
        Assert.True(loaded.IsTutorialComplete);
        // The categories follow the initial 0 in the order they were added, with the second 4
        // kept. No Config is passed in, so there is no category count to check 4 against.
        Assert.Equal([0, 4, 1, 4], loaded.BoughtCategoryIndex);
    }

    /// <summary>
    /// A null list counts as a missing one, and an unknown key is ignored. The case with LevelIndex
    /// 3 also sets IsTutorialComplete, because a level above 0 with the flag left out would come
    /// back as true and not as the default false.
    /// </summary>
    [Theory]
    [InlineData("{}", 0, 0, 0, false, new[] { 0 })]
    [InlineData("{\"Money\":40}", 0, 0, 40, false, new[] { 0 })]
    [InlineData("{\"LevelIndex\":3,\"IsTutorialComplete\":true}", 3, 0, 0, true, new[] { 0 })]
    [InlineData("{\"BoughtCategoryIndex\":[0,2]}", 0, 0, 0, false, new[] { 0, 2 })]
    [InlineData("{\"BoughtCategoryIndex\":null,\"LevelSortIndex\":2}", 0, 2, 0, false, new[] { 0 })]
    [InlineData("{\"LevelSortIndex\":1,\"Unknown\":\"x\"}", 0, 1, 0, false, new[] { 0 })]
    public void A_record_missing_keys_takes_the_defaults_for_them(string stored, int level, int slot, int money, bool tutorial, int[] bought)
    {
        var store = new MemoryPreferenceStore();
        store.SetString(SaveSystem.SaveKey, stored);
        var saves = new SaveSystem(store);
        saves.Load();

        var data = saves.GetSaveData;
        Assert.Equal((level, slot, money, tutorial), (data.LevelIndex, data.LevelSortIndex, data.Money, data.IsTutorialComplete));
        Assert.Equal(bought, data.BoughtCategoryIndex);
        // Filling in defaults is no damage, so no copy of the text is set aside under a second
        // key.
        Assert.Single(store.Values);
    }

    /// <summary>
    /// Three kinds of text are refused: text that is not complete JSON, JSON that is not an object,
    /// and an object with a field of the wrong type. A single field of the wrong type discards the
    /// whole record, unlike a number out of range, which is repaired in place.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("{\"LevelIndex\":1,\"Mon")]
    [InlineData("[1,2,3]")]
    [InlineData("42")]
    [InlineData("null")]
    [InlineData("{\"Money\":\"lots\"}")]
    [InlineData("{\"IsTutorialComplete\":1}")]
    [InlineData("{\"BoughtCategoryIndex\":{\"0\":1}}")]
    [InlineData("{\"BoughtCategoryIndex\":[0,\"1\"]}")]
    [InlineData("{\"LevelIndex\":[3]}")]
    public void A_stored_text_that_is_no_record_is_kept_aside_logged_and_a_fresh_record_is_used(string stored)
    {
        var store = new MemoryPreferenceStore();
        store.SetString(SaveSystem.SaveKey, stored);
        var log = new ErrorLog();
        var saves = new SaveSystem(store, log);

        saves.Load();

        Assert.Equal(0, saves.GetSaveData.LevelIndex);
        Assert.Equal([0], saves.GetSaveData.BoughtCategoryIndex);
        // The end of the set-aside key is not fixed by the test, so the entry is found as the only
        // one whose key is not SaveKey.
        var aside = Assert.Single(store.Values, kv => kv.Key != SaveSystem.SaveKey);
        Assert.StartsWith("SaveData_KEY.unreadable-", aside.Key, StringComparison.Ordinal);
        Assert.Equal(stored, aside.Value);
        var warning = Assert.Single(log.Entries);
        // The warning must name the set-aside key, as that is how someone reading the log can find
        // the old text again.
        Assert.Contains(aside.Key, warning.Message, StringComparison.Ordinal);
        Assert.Equal(0, log.ErrorCount);

        saves.Save();
        Assert.Equal(FirstSaveText, store.GetString(SaveSystem.SaveKey));
        // The save has just replaced the text under SaveKey, and the copy set aside must outlive
        // it.
        Assert.Equal(stored, store.GetString(aside.Key));
    }

    /// <summary>
    /// The fields added to each case below. The slot of 1 shows that a repair leaves other fields
    /// alone, and the completed tutorial keeps levels above 0 from causing a second repair that the
    /// case does not expect.
    /// </summary>
    private const string Good = "\"LevelSortIndex\":1,\"IsTutorialComplete\":true";

    /// <summary>
    /// A record of valid JSON whose values the game cannot play: each is repaired to the nearest record it can, the
    /// other fields kept, with one warning naming what changed. The content here has three categories.
    /// </summary>
    [Theory]
    [InlineData("\"LevelIndex\":-1,\"Money\":40,\"BoughtCategoryIndex\":[0,2]", 0, 40, new[] { 0, 2 }, new[] { "LevelIndex -1 is below 0: 0 is used" })]
    [InlineData("\"LevelIndex\":-2147483648,\"BoughtCategoryIndex\":[0]", 0, 0, new[] { 0 }, new[] { "LevelIndex -2147483648 is below 0" })]
    [InlineData("\"LevelIndex\":2147483647,\"BoughtCategoryIndex\":[0]", SaveSystem.MaxLevelIndex, 0, new[] { 0 }, new[] { "LevelIndex 2147483647 is past the last level the game builds, index 2999: 2999 is used" })]
    [InlineData("\"LevelIndex\":3000,\"BoughtCategoryIndex\":[0]", SaveSystem.MaxLevelIndex, 0, new[] { 0 }, new[] { "LevelIndex 3000 is past the last level" })]
    [InlineData("\"LevelIndex\":1e30,\"BoughtCategoryIndex\":[0]", SaveSystem.MaxLevelIndex, 0, new[] { 0 }, new[] { "LevelIndex 1e30 is past the last level" })]
    [InlineData("\"LevelIndex\":7.5,\"BoughtCategoryIndex\":[0]", 7, 0, new[] { 0 }, new[] { "LevelIndex 7.5 is not a whole number: 7 is used" })]
    [InlineData("\"LevelIndex\":1,\"BoughtCategoryIndex\":[7]", 1, 0, new[] { 0 }, new[] { "BoughtCategoryIndex [7] becomes [0] (7 is not a category of the content, which has 3; category 0 is always owned)" })]
    [InlineData("\"LevelIndex\":1,\"BoughtCategoryIndex\":[0,-1]", 1, 0, new[] { 0 }, new[] { "BoughtCategoryIndex [0,-1] becomes [0] (-1 is not a category of the content, which has 3)" })]
    [InlineData("\"LevelIndex\":1,\"BoughtCategoryIndex\":[]", 1, 0, new[] { 0 }, new[] { "BoughtCategoryIndex [] becomes [0] (category 0 is always owned)" })]
    [InlineData("\"LevelIndex\":1,\"BoughtCategoryIndex\":[2,1]", 1, 0, new[] { 0, 2, 1 }, new[] { "BoughtCategoryIndex [2,1] becomes [0,2,1] (category 0 is always owned)" })]
    [InlineData("\"BoughtCategoryIndex\":[0,3,1,1.5,4294967296]", 0, 0, new[] { 0, 1 }, new[] { "BoughtCategoryIndex [0,3,1,1.5,4294967296] becomes [0,1] (3, 1.5, 4294967296 are not categories" })]
    [InlineData("\"Money\":2147483648,\"BoughtCategoryIndex\":[0]", 0, int.MaxValue, new[] { 0 }, new[] { "Money 2147483648 is more than the money can hold: 2147483647 is used" })]
    [InlineData("\"Money\":1e400,\"BoughtCategoryIndex\":[0]", 0, int.MaxValue, new[] { 0 }, new[] { "Money 1e400 is more than the money can hold" })]
    [InlineData("\"Money\":-5,\"BoughtCategoryIndex\":[0,1]", 0, 0, new[] { 0, 1 }, new[] { "Money -5 is below 0: 0 is used" })]
    [InlineData("\"Money\":-1e400,\"BoughtCategoryIndex\":[0]", 0, 0, new[] { 0 }, new[] { "Money -1e400 is below 0" })]
    [InlineData("\"LevelIndex\":-1,\"Money\":-1,\"BoughtCategoryIndex\":[]", 0, 0, new[] { 0 }, new[] { "LevelIndex -1 is below 0", "Money -1 is below 0", "BoughtCategoryIndex [] becomes [0]" })]
    [InlineData("\"LevelIndex\":2999,\"Money\":2147483647,\"BoughtCategoryIndex\":[0,2,2,1]", 2999, int.MaxValue, new[] { 0, 2, 2, 1 }, new string[0])]
    [InlineData("\"LevelIndex\":4.0,\"Money\":1e2,\"BoughtCategoryIndex\":[1,0]", 4, 100, new[] { 1, 0 }, new string[0])]
    public void A_stored_record_the_game_cannot_play_is_repaired_with_one_warning(string fields, int level, int money, int[] bought, string[] warned)
    {
        var store = new MemoryPreferenceStore();
        store.SetString(SaveSystem.SaveKey, "{" + fields + "," + Good + "}");
        var log = new ErrorLog();
        // Three entries make 0, 1 and 2 the valid categories. From [0,3,1,1.5,4294967296] the 3 is
        // one too high, 1.5 is not whole and 4294967296 is far out of range, which leaves [0,1].
        var config = new Config { TypeThingsConfigs = [new(), new(), new()] };
        var saves = new SaveSystem(store, log, config);

        saves.Load();

        var data = saves.GetSaveData;
        Assert.Equal((level, 1, money, true), (data.LevelIndex, data.LevelSortIndex, data.Money, data.IsTutorialComplete));
        Assert.Equal(bought, data.BoughtCategoryIndex);
        // A repaired record is still readable, so no copy is set aside as there is for unreadable
        // text.
        Assert.Single(store.Values);
        if (warned.Length == 0)
        {
            // These cases are unusual but valid: 4.0 and 1e2 are whole numbers, 2999 and
            // 2147483647 are the upper limits, and a list may repeat a category or have 0 in a
            // later place.
            Assert.Empty(log.Entries);
        }
        else
        {
            // Several repairs share one log entry. The case with a bad level, bad money and an
            // empty list expects three parts in the same message.
            var warning = Assert.Single(log.Entries);
            Assert.Equal(LogLevel.Warning, warning.Level);
            Assert.StartsWith("The stored progress under \"SaveData_KEY\" held values the game cannot play and was repaired: ", warning.Message, StringComparison.Ordinal);
            Assert.DoesNotContain('\n', warning.Message);
            foreach (var part in warned)
            {
                Assert.Contains(part, warning.Message, StringComparison.Ordinal);
            }
        }

        // The repaired record is the one the next save point stores, and it loads again without a word.
        saves.Save();
        var again = new SaveSystem(store, log, config);
        again.Load();
        // Both loads write to the same log, so a count still at 1 after a repair, or at 0 without
        // one, means the second load had nothing to report.
        Assert.Equal(warned.Length == 0 ? 0 : 1, log.Entries.Count);
        Assert.Equal((level, money), (again.GetSaveData.LevelIndex, again.GetSaveData.Money));
        Assert.Equal(bought, again.GetSaveData.BoughtCategoryIndex);
    }

    /// <summary>
    /// What the store and the game disagree on beyond a value out of range, each in the game's own words: a level past
    /// the tutorial's with the tutorial not done (the level the record asks for is kept and the tutorial counted as
    /// done, so it is not shown again there), a key given twice (the last copy is read, as before, but not silently),
    /// and text that is no record, named by its place rather than by the parser's or the serializer's words.
    /// </summary>
    [Theory]
    [InlineData("{\"LevelIndex\":2,\"IsTutorialComplete\":false}", 2, true, "repaired: IsTutorialComplete false at LevelIndex 2 is past the tutorial, which is level 0's: true is used.")]
    [InlineData("{\"LevelIndex\":2999}", 2999, true, "repaired: IsTutorialComplete left out at LevelIndex 2999 is past the tutorial, which is level 0's: true is used.")]
    [InlineData("{\"LevelIndex\":0,\"IsTutorialComplete\":false}", 0, false, null)]
    [InlineData("{\"LevelIndex\":-4,\"IsTutorialComplete\":false}", 0, false, "repaired: LevelIndex -4 is below 0: 0 is used.")]
    [InlineData("{\"Money\":5,\"Money\":70}", 0, false, "repaired: the key \"Money\" appears twice in one object; the last copy is read.")]
    [InlineData("{\"LevelIndex\":1,\"Mon", 0, false, "is not a valid record (not valid JSON: it breaks off at line 1, byte 21)")]
    [InlineData("{\"Money\":\"lots\"}", 0, false, "is not a valid record (Money is a text, not a number)")]
    [InlineData("[1]", 0, false, "is not a valid record (it is a list, not an object)")]
    [InlineData("{\"Money\":5 x}", 0, false, "is not a valid record (not valid JSON: something is out of place at line 1, byte 12)")]
    public void A_record_the_game_and_the_store_disagree_on_is_said_once_in_the_games_words(string stored, int level, bool tutorial, string? warned)
    {
        var store = new MemoryPreferenceStore();
        store.SetString(SaveSystem.SaveKey, stored);
        var log = new ErrorLog();
        var saves = new SaveSystem(store, log);

        saves.Load();

        Assert.Equal((level, tutorial), (saves.GetSaveData.LevelIndex, saves.GetSaveData.IsTutorialComplete));
        Assert.Equal(0, log.ErrorCount);
        if (warned is null)
        {
            Assert.Empty(log.Entries);
            return;
        }

        var warning = Assert.Single(log.Entries).Message;
        Assert.StartsWith("The stored progress under \"SaveData_KEY\" ", warning, StringComparison.Ordinal);
        // The warning is passed as the failure message so that a failed case prints it whole.
        // Positions in it count from 1: the x in {"Money":5 x} is byte 12, and a text that breaks
        // off after 20 bytes is reported at byte 21.
        Assert.True(warning.Contains(warned, StringComparison.Ordinal), warning);
        // LineNumber and System. are typical of System.Text.Json exception texts and .NET type
        // names, so either would mean that a raw exception message had leaked into the warning.
        Assert.DoesNotContain("LineNumber", warning, StringComparison.Ordinal);
        Assert.DoesNotContain("System.", warning, StringComparison.Ordinal);
    }

    [Fact]
    public void A_huge_damaged_list_gives_a_warning_of_one_short_line()
    {
        var store = new MemoryPreferenceStore();
        // The list holds the 100000 values from 100 to 100099, all invalid with two categories.
        // Written out in full it would take over half a million characters of log.
        store.SetString(SaveSystem.SaveKey, "{\"BoughtCategoryIndex\":[" + string.Join(",", Enumerable.Range(100, 100_000)) + "]}");
        var log = new ErrorLog();
        var saves = new SaveSystem(store, log, new Config { TypeThingsConfigs = [new(), new()] });

        saves.Load();

        Assert.Equal([0], saves.GetSaveData.BoughtCategoryIndex);
        var warning = Assert.Single(log.Entries).Message;
        Assert.InRange(warning.Length, 1, 400);
        // The first five bad values are named and the rest counted: 100000 - 5 = 99995.
        Assert.Contains("100, 101, 102, 103, 104 and 99995 more are not categories", warning, StringComparison.Ordinal);
    }

    /// <summary>
    /// The index goes up by one until it reaches 2999, where it stays.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2998, 2999)]
    [InlineData(2999, 2999)]
    public void Completing_a_level_advances_the_index_up_to_the_last_level_the_game_plays(int index, int next) =>
        Assert.Equal(next, SaveSystem.NextLevelIndex(index));

    [Fact]
    public void Bought_categories_start_with_zero_and_take_duplicates_each_saved_at_once()
    {
        var store = new MemoryPreferenceStore();
        var saves = new SaveSystem(store);
        saves.Load();

        Assert.True(saves.IsBoughtCategory(0));
        Assert.False(saves.IsBoughtCategory(1));
        // Adding does not look for an existing entry, so the second call appends another 1. A
        // caller that wants a single entry has to ask IsBoughtCategory first.
        saves.AddBoughtCategory(1);
        saves.AddBoughtCategory(1);
        Assert.True(saves.IsBoughtCategory(1));
        Assert.Equal([0, 1, 1], saves.GetSaveData.BoughtCategoryIndex);
        Assert.Equal("{\"LevelIndex\":0,\"LevelSortIndex\":0,\"Money\":0,\"IsTutorialComplete\":false,\"BoughtCategoryIndex\":[0,1,1]}", store.GetString(SaveSystem.SaveKey));
    }
}
