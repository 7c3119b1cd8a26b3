/*
 * Checks that DataFolderLock gives a folder to one holder at a time, and that a folder in use is
 * reported differently from one that cannot be locked. TryAcquire answers in three parts: the lock
 * or null, whether another holder has it, and a problem text when there is no lock. Each test
 * works in its own TempFolder.
 */
using Mergefall.Engine.Storage;

namespace Mergefall.Engine.Tests.Storage;

public sealed class DataFolderLockTests
{
    private const string FileName = "app.lock";

    [Fact]
    public void A_folder_held_by_one_run_is_refused_to_the_next_until_the_first_lets_go()
    {
        using var folder = new TempFolder();

        var first = DataFolderLock.TryAcquire(folder.Path, FileName, out var firstHeld, out var firstProblem);
        Assert.NotNull(first);
        Assert.False(firstHeld);
        Assert.Null(firstProblem);

        Assert.Null(DataFolderLock.TryAcquire(folder.Path, FileName, out var held, out var problem));
        Assert.True(held);
        Assert.Contains(FileName, problem, StringComparison.Ordinal);

        // The release has to come before the next attempt, which uses the same folder and file
        // name and must now succeed.
        first.Dispose();
        using var again = DataFolderLock.TryAcquire(folder.Path, FileName, out held, out problem);
        Assert.NotNull(again);
        Assert.False(held);
    }

    [Theory]
    [InlineData("a lock file left by a run that died", true)]
    [InlineData("a FIFO where the lock file goes", false)]
    [InlineData("no folder", false)]
    public void What_is_at_the_lock_file_s_place_never_blocks_and_is_held_by_no_one(string what, bool locks)
    {
        using var folder = new TempFolder();
        var path = folder.File(FileName);
        var dataFolder = folder.Path;
        switch (what)
        {
            case "a lock file left by a run that died":
                File.WriteAllText(path, "4242");
                break;
            case "a FIFO where the lock file goes":
                if (!OperatingSystem.IsLinux())
                {
                    return;
                }

                FilePreferenceStoreTests.MakeFifo(path);
                break;
            default:
                // This path is never created, so the attempt has no folder to put the lock file
                // in.
                dataFolder = folder.File("missing");
                break;
        }

        using var taken = DataFolderLock.TryAcquire(dataFolder, FileName, out var held, out var problem);

        // A problem is given exactly when no lock is. The FIFO yields null, held false and a text,
        // which tells it apart from a folder in use.
        Assert.Equal(locks, taken is not null);
        Assert.False(held);
        Assert.Equal(locks, problem is null);
    }
}
