namespace Mergefall.TestSupport;

/// <summary>
/// The test display for one test assembly at a time. Test assemblies run side by side, each in a process of its own,
/// and their windows open on one display in the same place: a test that moves the pointer, clicks or takes the
/// keyboard focus through the display would reach another assembly's window. Held by the window tests' collection
/// for as long as it runs, it makes the window tests of every assembly take turns; the lock is a file's, so the
/// system lets go of it when a test process ends however it ends.
/// </summary>
public sealed class DisplayLock : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(20);

    private readonly FileStream? _file;

    public DisplayLock()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return;
        }

        var name = new string([.. display.Select(c => char.IsLetterOrDigit(c) ? c : '_')]);
        var path = Path.Combine(Path.GetTempPath(), $"mergefall-tests-display-{name}.lock");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            try
            {
                _file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                return;
            }
            catch (IOException) when (clock.Elapsed < Patience)
            {
                Thread.Sleep(100);
            }
        }
    }

    public void Dispose() => _file?.Dispose();
}
