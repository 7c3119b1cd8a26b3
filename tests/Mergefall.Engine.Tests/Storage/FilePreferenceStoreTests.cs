/*
 * Exercises the JSON-backed preference store against real files in temporary folders: round trips,
 * damaged content, leftovers of interrupted writes and paths that are not regular files. Tests
 * mostly open a second store on the same path, so that values are read from disk and not from
 * memory. A file that cannot be used is moved to SetAsidePath and reported by one warning, after
 * which the store starts empty and stays writable.
 */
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

        var reopened = new FilePreferenceStore(path);
        Assert.Equal("three", reopened.GetString("b"));
        Assert.False(reopened.HasKey("a"));
        Assert.Equal(string.Empty, reopened.GetString("a"));
        // The folder must hold the store file alone, so saving leaves no temporary file behind.
        Assert.Equal(["prefs.json"], Directory.GetFiles(folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void Writing_creates_the_missing_folder()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "deep", "er", "prefs.json");
        new FilePreferenceStore(path).SetString("k", "v");
        Assert.Equal("v", new FilePreferenceStore(path).GetString("k"));
    }

    /// <summary>
    /// Valid JSON is not enough: the root must be an object and its values strings. A single null
    /// or number therefore sets the whole file aside, just as text cut off midway does.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"SaveData_KEY\":\"{\\\"LevelIn")]
    [InlineData("[\"a\",\"b\"]")]
    [InlineData("null")]
    [InlineData("{\"k\":null}")]
    [InlineData("{\"k\":12}")]
    [InlineData("")]
    public void An_unreadable_file_is_kept_aside_logged_and_the_store_starts_empty(string content)
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        File.WriteAllText(path, content);
        var logger = new ListLogger();

        var store = new FilePreferenceStore(path, logger);

        Assert.Equal(string.Empty, store.GetString("k"));
        Assert.NotNull(store.SetAsidePath);
        Assert.Equal(content, File.ReadAllText(store.SetAsidePath!));
        // The file is moved, not copied, which frees the path for the next save.
        Assert.False(File.Exists(path));
        var warning = Assert.Single(logger.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(store.SetAsidePath!, warning.Message, StringComparison.Ordinal);

        store.SetString("k", "fresh");
        Assert.Equal("fresh", new FilePreferenceStore(path).GetString("k"));
        // The copy set aside must still be intact after a new save, since it is the only remaining
        // trace of the old data.
        Assert.Equal(content, File.ReadAllText(store.SetAsidePath!));
    }

    [Fact]
    public void A_second_unreadable_file_does_not_overwrite_the_first_one_kept_aside()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        File.WriteAllText(path, "first");
        var first = new FilePreferenceStore(path).SetAsidePath!;
        // Both files are set aside in quick succession, so the name chosen must differ even when
        // hardly any time has passed.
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
        new FilePreferenceStore(path).SetString("k", "old");
        // Imitates a writer killed midway: the temporary file is cut off while the real one is
        // whole. Opening the store must ignore the fragment's content and delete it.
        File.WriteAllText(path + ".tmp-4242-deadbeef", "{\"k\":\"ne");

        var store = new FilePreferenceStore(path);

        Assert.Equal("old", store.GetString("k"));
        Assert.Equal(["prefs.json"], Directory.GetFiles(folder.Path).Select(Path.GetFileName));
    }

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
        // A constructor blocked on a read cannot be cancelled, so it runs on another thread, and
        // the 20 s delay turns a hang into a failed assertion.
        Assert.True(await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(20))) == open, $"opening a store on {what} did not return");
        var store = await open;

        Assert.Equal(string.Empty, store.GetString("k"));
        Assert.NotNull(store.SetAsidePath);
        Assert.False(File.Exists(path));
        var warning = Assert.Single(logger.Entries);
        Assert.Contains("not a regular file", warning.Message, StringComparison.Ordinal);
        Assert.Contains(store.SetAsidePath!, warning.Message, StringComparison.Ordinal);

        // Saving afterwards has to create a regular file at the path, which works only because the
        // FIFO or link itself was moved away.
        store.SetString("k", "fresh");
        Assert.Equal("fresh", new FilePreferenceStore(path).GetString("k"));
    }

    /// <summary>
    /// Calls the system's mkfifo tool, as the base class library offers no way to make a FIFO.
    /// Other storage tests use it too, and callers keep it to Linux. A non-zero exit code fails the
    /// test at once, before it could run without its fixture.
    /// </summary>
    internal static void MakeFifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
