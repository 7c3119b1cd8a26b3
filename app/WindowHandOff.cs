using Mergefall.Engine.Raylib;

namespace Mergefall.App;

/// <summary>
/// Opens the game's window on the main thread while a worker thread loads the content and builds the game scene, so
/// the two start-up costs overlap instead of adding up. raylib's window and its GL context belong to the thread that
/// opened them, so the worker never draws: when its scene is built it hands the window run to the main thread
/// (<see cref="RunWindow"/>) and waits for it, keeping what it opened (the data folder's lock, the log, the clips)
/// until the window has closed. A start that ends without a run (a content problem, a locked data folder) closes the
/// window at once, and the worker's status or exception is the start's.
/// </summary>
internal sealed class WindowHandOff
{
    private readonly TaskCompletionSource<Func<int>> _run = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource<int> _ran = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource<Action> _prepare = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Exception? _prepareFailure;
    private int _opened;

    private WindowHandOff()
    {
    }

    /// <summary>Runs <paramref name="start"/> on a worker thread and opens the window meanwhile; call it on the main thread.</summary>
    public static int Start(WindowHostOptions options, Func<WindowHandOff, int> start)
    {
        var handOff = new WindowHandOff();

        // Its own thread: the worker waits out the whole game in RunWindow, which a pool thread should not.
        var worker = Task.Factory.StartNew(() => start(handOff), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        try
        {
            handOff._opened = WindowHost.OpenWindow(options);
            handOff.ServeUntilRun(worker);

            return worker.GetAwaiter().GetResult();
        }
        finally
        {
            // Should the main thread fail before the run, the worker does not wait for it for ever.
            handOff._ran.TrySetCanceled();
            WindowHost.CloseOpenedWindow();
        }
    }

    /// <summary>
    /// Called on the worker, once, before <see cref="RunWindow"/>: has the main thread do <paramref name="action"/> in
    /// the open window (GL work the first frame would otherwise wait for) while the worker goes on; nothing without a
    /// window. What it throws is the window run's.
    /// </summary>
    public void Prepare(Action action) => _prepare.SetResult(action);

    /// <summary>
    /// Called on the worker: runs <paramref name="run"/> (the window host's run) on the main thread in the window
    /// opened there and returns its status; the window's status without running it when the window could not open.
    /// </summary>
    public int RunWindow(Func<int> run)
    {
        _run.SetResult(run);
        return _ran.Task.GetAwaiter().GetResult();
    }

    /// <summary>Does what the worker posts, in order, until it asks for the run (done here) or ends without one.</summary>
    private void ServeUntilRun(Task worker)
    {
        var waiting = new List<Task> { worker, _prepare.Task, _run.Task };
        while (true)
        {
            var done = waiting[Task.WaitAny([.. waiting])];
            waiting.Remove(done);
            if (done == worker)
            {
                return;
            }

            if (done == _run.Task)
            {
                RunHere();
                return;
            }

            if (_opened == 0)
            {
                try
                {
                    _prepare.Task.Result();
                }
                catch (Exception ex)
                {
                    _prepareFailure = ex;
                }
            }
        }
    }

    private void RunHere()
    {
        if (_prepareFailure is not null)
        {
            _ran.SetException(_prepareFailure);
            return;
        }

        if (_opened != 0)
        {
            // The reason was written when the window was refused.
            _ran.SetResult(_opened);
            return;
        }

        try
        {
            _ran.SetResult(_run.Task.Result());
        }
        catch (Exception ex)
        {
            // The worker rethrows it once it has let go of what it holds.
            _ran.SetException(ex);
        }
    }
}
