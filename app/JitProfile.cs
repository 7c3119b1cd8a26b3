using System.Runtime;

namespace Mergefall.App;

/// <summary>
/// Most of a start is the just-in-time compiler working through the code the first frame needs, one method at a
/// time on the thread that reaches it. The runtime can record which methods a start compiled and, on the next start,
/// compile them on spare cores ahead of the threads that will call them (<see cref="ProfileOptimization"/>); the
/// record is kept in the cache folder (<see cref="CacheFolderChoice"/>) beside the clips, one per way of running (window
/// or headless), as the two compile different code. On a first start the folder is made once the data folder is, and
/// the record is written at exit; it is only ever a hint, and a stale, damaged or unwritable one costs a little
/// time, not a fault.
/// </summary>
internal static class JitProfile
{
    /// <summary>Whether starts record and replay their profile; the program turns it on, in-process test runs leave it off.</summary>
    public static bool Enabled { get; set; }

    /// <summary>Starts replaying the last record for this way of running, and recording this start's, in <paramref name="cacheFolder"/>.</summary>
    public static void Start(string? cacheFolder, bool headless)
    {
        if (!Enabled || cacheFolder is null)
        {
            return;
        }

        ProfileOptimization.SetProfileRoot(cacheFolder);
        ProfileOptimization.StartProfile(headless ? "headless.jitprofile" : "window.jitprofile");
    }
}
