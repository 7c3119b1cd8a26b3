/*
 * Checks that FilePreferenceStore keeps text values by key in memory and carries them to a JSON
 * file, whatever state that file is in. Changes go to memory first and are written behind the
 * caller through a temporary file that is renamed into place; Flush and Dispose wait for that
 * writing, so tests call one of them before they look at the disk. A second store opened on the
 * same path shows what really reached the file. Content that cannot be used is moved to
 * SetAsidePath with one warning, which the tests read from a ListLogger. Folder listings at the
 * end of several tests prove that no temporary file stays behind.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Mergefall.Engine.Storage;
using Microsoft.Extensions.Logging;

namespace Mergefall.Engine.Tests.Storage;

public class FilePreferenceStoreTests
{
    [Fact]
    public void Values_survive_a_reopen_and_missing_keys_read_empty()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        var store = new FilePreferenceStore(path);
        store.SetString("a", "{\"x\":1}");
        store.SetString("b", "two");
        store.SetString("b", "three");
        store.DeleteKey("a");
        store.Dispose();

        var reopened = new FilePreferenceStore(path);
        Assert.Equal("three", reopened.GetString("b"));
        Assert.False(reopened.HasKey("a"));
        Assert.Equal(string.Empty, reopened.GetString("a"));
        // The listing covers the whole folder, so a temporary file left by any of the writes would
        // fail here.
        Assert.Equal(["prefs.json"], Directory.GetFiles(folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void Rapid_changes_reach_the_file_in_order_by_dispose_and_a_change_after_it_is_written_at_once()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        var store = new FilePreferenceStore(path);
        var expected = new MemoryPreferenceStore();
        // Both stores get the same changes, so the in-memory one is the reference for the order.
        // The last delete, at i = 1995, removes k2, and i = 1997 sets it again; the end state is
        // k0 = v1995 up to k4 = v1999. A write that landed out of order would leave an older value
        // or a missing key.
        for (var i = 0; i < 2_000; i++)
        {
            foreach (var target in new IPreferenceStore[] { store, expected })
            {
                target.SetString($"k{i % 5}", $"v{i}");
                if (i % 7 == 0)
                {
                    target.DeleteKey($"k{(i + 2) % 5}");
                }
            }
        }

        store.Dispose();
        var reopened = new FilePreferenceStore(path);
        // HasKey filters first because GetString gives an empty text for a missing key, which
        // would otherwise show up as a pair the reference does not have.
        Assert.Equal(expected.Values.OrderBy(p => p.Key), Enumerable.Range(0, 5).Select(k => $"k{k}").Where(reopened.HasKey).Select(k => KeyValuePair.Create(k, reopened.GetString(k))));

        // The store is already disposed and nothing flushes it afterwards, so the value can only
        // be found by the next store if SetString itself wrote the file.
        store.SetString("late", "kept");
        Assert.Equal("kept", new FilePreferenceStore(path).GetString("late"));
        Assert.Equal(["prefs.json"], Directory.GetFiles(folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public async Task A_change_returns_while_a_write_is_held_before_its_rename_and_the_changes_behind_it_are_written_as_one()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        using var entered = new SemaphoreSlim(0);
        using var gate = new ManualResetEventSlim(false);
        var written = new ConcurrentQueue<string>();
        // The callback runs when the temporary file is complete but not yet renamed. It records
        // the content, signals that a write has begun and then holds it there until the gate
        // opens.
        var store = new FilePreferenceStore(path, null, temp =>
        {
            written.Enqueue(File.ReadAllText(temp));
            entered.Release();
            gate.Wait();
        });
        try
        {
            // The disk holds the first write: changes made meanwhile go to memory and return. A store that wrote
            // on the caller's thread would stop in the first call, so the calls run beside the test.
            var changes = Task.Run(() =>
            {
                store.SetString("k", "0");
                // Waiting here pins the first write to k = 0 alone. Without it, later changes
                // could slip into that write and the two expected contents would no longer be
                // certain.
                Assert.True(entered.Wait(TimeSpan.FromSeconds(20)), "the first write never started");
                for (var i = 1; i <= 100; i++)
                {
                    store.SetString("k", i.ToString(CultureInfo.InvariantCulture));
                }

                store.SetString("other", "x");
                store.DeleteKey("other");
            });
            Assert.True(await Task.WhenAny(changes, Task.Delay(TimeSpan.FromSeconds(20))) == changes, "a change waited for the held write");
            await changes;
            // Reads are answered from memory, so the newest value shows even though the file does
            // not exist until the held rename happens.
            Assert.Equal("100", store.GetString("k"));
            Assert.False(File.Exists(path));
        }
        finally
        {
            // Opened in finally so that a failed assertion does not leave the writer blocked. The
            // event stays set, so the second write passes the callback without stopping.
            gate.Set();
        }

        // Dispose waits for the outstanding write, which makes the queue complete before it is
        // compared.
        store.Dispose();
        // The 102 changes made during the held write end up in one further write. It holds only
        // their outcome: the values 1 to 99 never reach the disk, and neither does "other", which
        // was set and deleted in between.
        Assert.Equal(["{\"k\":\"0\"}", "{\"k\":\"100\"}"], written);
        Assert.Equal("100", new FilePreferenceStore(path).GetString("k"));
    }

    [Fact]
    public void A_write_the_disk_refuses_is_logged_once_and_the_values_stay_in_memory()
    {
        using var folder = new TempFolder();
        // A plain file stands where the store needs a folder, so the folder cannot be created and
        // each write fails, whatever rights the test runs with.
        File.WriteAllText(folder.File("not a folder"), "");
        var logger = new ListLogger();
        var store = new FilePreferenceStore(Path.Combine(folder.File("not a folder"), "prefs.json"), logger);

        for (var i = 0; i < 3; i++)
        {
            store.SetString("k", $"v{i}");
            // Flushing on each turn forces separate attempts; otherwise the three changes could
            // merge into one write, and a single warning would prove nothing.
            store.Flush();
        }

        store.Dispose();
        var warning = Assert.Single(logger.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("could not be written", warning.Message, StringComparison.Ordinal);
        Assert.Equal("v2", store.GetString("k"));
        Assert.Equal(["not a folder"], Directory.GetFiles(folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void Writing_creates_the_missing_folder()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "deep", "er", "prefs.json");
        // Leaving the block disposes the store, which is what makes sure the value is on disk
        // before the next store reads it.
        using (var store = new FilePreferenceStore(path))
        {
            store.SetString("k", "v");
        }

        Assert.Equal("v", new FilePreferenceStore(path).GetString("k"));
    }

    /// <summary>A file that is no store file and the reason the one warning gives, in the store's words.</summary>
    [Theory]
    [InlineData("not json at all", "it is not JSON: something is out of place at line 1, byte 2")]
    [InlineData("{\"SaveData_KEY\":\"{\\\"LevelIn", "it is not JSON: it breaks off at line 1, byte 28")]
    [InlineData("{\"k\":\"v\"}\n}", "it is not JSON: something is out of place at line 2, byte 1")]
    [InlineData("[\"a\",\"b\"]", "it holds a list, not an object of texts by key")]
    [InlineData("null", "it holds null, not an object of texts by key")]
    [InlineData("{\"k\":null}", "the value of \"k\" is null, not a text")]
    [InlineData("{\"SaveData_KEY\":12}", "the value of \"SaveData_KEY\" is a number, not a text")]
    [InlineData("{\"SaveData_KEY\":{\"LevelIndex\":1}}", "the value of \"SaveData_KEY\" is an object, not a text")]
    [InlineData("{/* note */\"k\":\"v\"}", "it is not JSON: something is out of place at line 1, byte 2")]
    [InlineData("", "it is empty")]
    public void An_unreadable_file_is_kept_aside_logged_and_the_store_starts_empty(string content, string reason)
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        File.WriteAllText(path, content);
        var logger = new ListLogger();

        var store = new FilePreferenceStore(path, logger);

        Assert.Equal(string.Empty, store.GetString("k"));
        Assert.NotNull(store.SetAsidePath);
        // The content is compared in full, because the player's data may still be recoverable by
        // hand from the copy kept aside.
        Assert.Equal(content, File.ReadAllText(store.SetAsidePath!));
        Assert.False(File.Exists(path));
        var warning = Assert.Single(logger.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(store.SetAsidePath!, warning.Message, StringComparison.Ordinal);
        Assert.True(warning.Message.Contains($"({reason})", StringComparison.Ordinal), warning.Message);
        // The JSON reader's own exception text carries words such as LineNumber and type names;
        // the warning has to use the store's wording instead.
        Assert.DoesNotContain("LineNumber", warning.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("System.", warning.Message, StringComparison.Ordinal);

        // Setting the file aside frees the path, so the store goes on working there, and the new
        // write must not touch the copy kept aside.
        store.SetString("k", "fresh");
        store.Flush();
        Assert.Equal("fresh", new FilePreferenceStore(path).GetString("k"));
        Assert.Equal(content, File.ReadAllText(store.SetAsidePath!));
    }

    [Fact]
    public void A_file_holding_a_key_twice_is_read_with_one_warning_naming_the_keys_and_the_last_copy_of_each()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        File.WriteAllText(path, "{\"SaveData_KEY\":\"old\",\"Settings_MasterVolume\":\"0.5\",\"SaveData_KEY\":\"new\",\"Settings_MasterVolume\":\"0.7\",\"SaveData_KEY\":\"newest\"}");
        var logger = new ListLogger();

        var store = new FilePreferenceStore(path, logger);

        Assert.Equal(("newest", "0.7"), (store.GetString("SaveData_KEY"), store.GetString("Settings_MasterVolume")));
        // Repeated keys are no reason to set the file aside: it stays in place and its values are
        // used.
        Assert.Null(store.SetAsidePath);
        var warning = Assert.Single(logger.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        // SaveData_KEY occurs three times and Settings_MasterVolume twice, yet each is named once,
        // in a single warning for the file.
        Assert.Contains("holds \"SaveData_KEY\", \"Settings_MasterVolume\" more than once; the last copy of each is used", warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_larger_than_a_store_file_may_be_is_kept_aside_whole_without_being_read()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");

        // A legal store file in every other way: one key whose text is a list of categories twenty million long.
        using (var stream = File.Create(path))
        {
            stream.Write("{\"SaveData_KEY\":\"{\\\"BoughtCategoryIndex\\\":["u8);
            var repeat = "0,"u8.ToArray();
            // Half the limit in two-byte pieces, plus one, is already past the limit before the
            // opening and closing text is counted. Deriving it from MaxFileBytes keeps the file
            // just too large if the limit changes.
            for (var i = 0; i < (FilePreferenceStore.MaxFileBytes / repeat.Length) + 1; i++)
            {
                stream.Write(repeat);
            }

            stream.Write("0]}\"}"u8);
        }

        var length = new FileInfo(path).Length;
        var logger = new ListLogger();

        var store = new FilePreferenceStore(path, logger);

        Assert.Equal("", store.GetString("SaveData_KEY"));
        // Equal length shows that the file was moved whole and not cut at the limit.
        Assert.Equal(length, new FileInfo(store.SetAsidePath!).Length);
        Assert.False(File.Exists(path));
        var warning = Assert.Single(logger.Entries);
        // The file is only a few bytes over, so its size and the limit both round to 16 MB in the
        // message.
        Assert.Contains("(it is 16 MB, larger than the 16 MB a store file may be)", warning.Message, StringComparison.Ordinal);
    }

    /// <summary>A store file that is a link (to a file, through another link, or to where a file is yet to be) stays a link: the file it names is written.</summary>
    [Theory]
    [InlineData("link to a file")]
    [InlineData("link to a link")]
    [InlineData("dangling link")]
    public void A_store_file_that_is_a_link_is_written_through_to_the_file_it_names(string what)
    {
        using var folder = new TempFolder();
        var elsewhere = Directory.CreateDirectory(folder.File("synced")).FullName;
        var real = Path.Combine(elsewhere, "real-prefs.json");
        var path = folder.File("prefs.json");
        if (what != "dangling link")
        {
            File.WriteAllText(real, "{\"k\":\"old\",\"other\":\"kept\"}");
        }

        if (what == "link to a link")
        {
            File.CreateSymbolicLink(folder.File("middle.json"), real);
            // The target is relative, so it has to be resolved against the folder the link is in,
            // not the current directory of the process.
            File.CreateSymbolicLink(path, "middle.json");
        }
        else
        {
            File.CreateSymbolicLink(path, real);
        }

        var logger = new ListLogger();
        using (var store = new FilePreferenceStore(path, logger))
        {
            // A dangling link counts as a store that does not exist yet: it reads empty, and no
            // warning is logged for it.
            Assert.Equal(what == "dangling link" ? "" : "old", store.GetString("k"));
            store.SetString("k", "new");
        }

        Assert.True(logger.Entries.Count == 0, string.Join("\n", logger.Entries));
        // Renaming a temporary file over the path would have replaced the link with a plain file,
        // and LinkTarget would then be null.
        Assert.NotNull(new FileInfo(path).LinkTarget);
        var written = new FilePreferenceStore(real);
        // The key that was not changed must survive too, which shows that the old content was
        // loaded through the link before it was rewritten.
        Assert.Equal(("new", what == "dangling link" ? "" : "kept"), (written.GetString("k"), written.GetString("other")));
        // Checked in the real file's folder, where a temporary file must not be left either.
        Assert.Equal(["real-prefs.json"], Directory.GetFiles(elsewhere).Select(Path.GetFileName));
    }

    [Fact]
    public void A_second_unreadable_file_does_not_overwrite_the_first_one_kept_aside()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        File.WriteAllText(path, "first");
        var first = new FilePreferenceStore(path).SetAsidePath!;
        // Opening the first store moved the bad file away, so this creates a new one at the same
        // path and forces a second name to be chosen.
        File.WriteAllText(path, "second");
        var second = new FilePreferenceStore(path).SetAsidePath!;

        Assert.NotEqual(first, second);
        Assert.Equal("first", File.ReadAllText(first));
        Assert.Equal("second", File.ReadAllText(second));
    }

    [Fact]
    public void Temporary_files_left_by_a_killed_writer_are_swept_and_the_last_good_file_is_read()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        using (var old = new FilePreferenceStore(path))
        {
            old.SetString("k", "old");
        }

        // The name is the store file's own plus a .tmp- ending, and the content stops in the
        // middle of a value, as after a write that was cut short.
        File.WriteAllText(path + ".tmp-4242-deadbeef", "{\"k\":\"ne");

        var store = new FilePreferenceStore(path);

        // Opening alone has to do the sweep, since this store never writes anything.
        Assert.Equal("old", store.GetString("k"));
        Assert.Equal(["prefs.json"], Directory.GetFiles(folder.Path).Select(Path.GetFileName));
    }

    /// <summary>
    /// Outside Linux the list is empty, so neither mkfifo nor /dev/zero is needed there.
    /// </summary>
    public static TheoryData<string> NotRegularFiles => OperatingSystem.IsLinux() ? ["a FIFO", "a link to a FIFO", "a link to /dev/zero"] : [];

    [Theory]
    [MemberData(nameof(NotRegularFiles))]
    public async Task A_store_file_that_is_no_regular_file_is_set_aside_without_being_opened(string what)
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        switch (what)
        {
            case "a FIFO":
                File.Delete(path);
                MakeFifo(path);
                break;
            case "a link to a FIFO":
                MakeFifo(folder.File("pipe"));
                File.CreateSymbolicLink(path, folder.File("pipe"));
                break;
            default:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
        }

        var logger = new ListLogger();

        // Opening a FIFO for reading waits for a writer, and /dev/zero never ends: either would hang here.
        var open = Task.Run(() => new FilePreferenceStore(path, logger));
        Assert.True(await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(20))) == open, $"opening a store on {what} did not return");
        var store = await open;

        Assert.Equal(string.Empty, store.GetString("k"));
        Assert.NotNull(store.SetAsidePath);
        // The path itself must be free again. If a link were left in place, the write below would
        // follow it into the pipe or device.
        Assert.False(File.Exists(path));
        var warning = Assert.Single(logger.Entries);
        Assert.Contains("not a regular file", warning.Message, StringComparison.Ordinal);
        Assert.Contains(store.SetAsidePath!, warning.Message, StringComparison.Ordinal);

        store.SetString("k", "fresh");
        store.Flush();
        Assert.Equal("fresh", new FilePreferenceStore(path).GetString("k"));
    }

    /// <summary>
    /// Shared with DataFolderLockTests. It waits for the command to end, so the FIFO exists on
    /// return, and checks the exit code so that a failed mkfifo is not mistaken for a store or lock
    /// that behaves.
    /// </summary>
    internal static void MakeFifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
