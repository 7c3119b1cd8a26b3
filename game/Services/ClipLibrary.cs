using Mergefall.Engine.Audio;

namespace Mergefall.Game.Services;

/// <summary>
/// The game's sounds by name, synthesised on first use (or read from a cache of earlier runs) and kept. Content
/// refers to clips by these names.
/// </summary>
public sealed class ClipLibrary : IDisposable
{
    public const string MusicBed = "MusicBed";
    public const string Ambient = "Ambient";
    public const string PickUp = "PickUp";
    public const string Drop = "Drop";
    public const string NoMerge = "NoMerge";
    public const string Merge = "Merge";
    public const string MissionTick = "MissionTick";
    public const string Coin = "Coin";
    public const string LevelComplete = "LevelComplete";

    public const int DefaultSampleRate = 44100;

    /// <summary>
    /// Names what the synthesis produces: clips cached on disk are keyed by it, so any change to a clip's samples
    /// (a composer, a timbre, the canvas) must raise it, or players keep hearing the old clips.
    /// </summary>
    public const int SynthesisVersion = 1;

    private readonly Dictionary<string, Task<AudioClip>> _clips = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private readonly ClipCache? _cache;
    private readonly object _cacheGate = new();

    // The held loops are made one after the other, each on one thread: made after the first frame, they share the
    // machine with the frames that follow it, and four threads of synthesis made those frames stall.
    private readonly TaskScheduler _loopScheduler = new ConcurrentExclusiveSchedulerPair().ExclusiveScheduler;
    private bool _closed;

    /// <param name="sampleRate">The rate every clip is made at.</param>
    /// <param name="cacheFolder">
    /// Where made clips are kept between runs and read back (see <see cref="ClipCache"/>); null makes every clip anew.
    /// </param>
    /// <param name="background">
    /// Whether the two loops are made on the thread pool, so that the game opens while they are made and the music
    /// starts a moment later; then the effects, needed once the scene starts, are made there too, ahead of it.
    /// </param>
    /// <param name="holdLoops">
    /// With <paramref name="background"/>: the loops are made only from <see cref="StartLoops"/> on (or once one is
    /// asked for with <see cref="Get"/>). Each takes a core for a quarter of a second or more, and while they are made
    /// the window opens and the first frame is drawn markedly later, so the game starts them once it has drawn it.
    /// </param>
    public ClipLibrary(int sampleRate = DefaultSampleRate, string? cacheFolder = null, bool background = false, bool holdLoops = false)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        SampleRate = sampleRate;
        _cache = cacheFolder is null ? null : new ClipCache(cacheFolder, SynthesisVersion);
        Background = background;
        if (background)
        {
            foreach (var name in Names)
            {
                if (holdLoops && name is MusicBed or Ambient)
                {
                    // Not started: a task that is made but not run yet, handed out as any clip still being made.
                    _clips.Add(name, new Task<AudioClip>(() => Make(name, oneThread: true)));
                }
                else
                {
                    Load(name);
                }
            }
        }
    }

    public static IReadOnlyList<string> Names { get; } = [MusicBed, Ambient, PickUp, Drop, NoMerge, Merge, MissionTick, Coin, LevelComplete];

    public int SampleRate { get; }

    public bool Background { get; }

    /// <summary>The clip of that name; builds it the first time (or waits for it being built). Safe to call from a loading thread.</summary>
    public AudioClip Get(string name) =>
        TryGet(name, out var clip) ? clip : throw new KeyNotFoundException($"No clip named '{name}'; known clips: {string.Join(", ", Names)}.");

    /// <summary>The clip of that name, as <see cref="Get"/>; false for a name the library does not know.</summary>
    public bool TryGet(string name, out AudioClip clip)
    {
        if (Load(name) is not { } load)
        {
            clip = null!;
            return false;
        }

        StartHeld(load, TaskScheduler.Default);
        clip = load.GetAwaiter().GetResult();
        return true;
    }

    /// <summary>Starts making the loops a library made with <c>holdLoops</c> holds back; nothing for those already started.</summary>
    public void StartLoops()
    {
        foreach (var name in (string[])[MusicBed, Ambient])
        {
            if (Load(name) is { } load)
            {
                StartHeld(load, _loopScheduler);
            }
        }
    }

    /// <summary>
    /// The clip of that name, made or being made: in a <see cref="Background"/> library it may still be running (or,
    /// for a held loop, not started yet); otherwise it is made (or read from the cache) now and the task has
    /// completed. Null for an unknown name.
    /// </summary>
    public Task<AudioClip>? Load(string name)
    {
        if (!Names.Contains(name))
        {
            return null;
        }

        lock (_gate)
        {
            if (_clips.TryGetValue(name, out var known))
            {
                return known;
            }

            if (Background)
            {
                var started = Task.Run(() => Make(name, oneThread: false));
                _clips.Add(name, started);
                return started;
            }
        }

        var made = Task.FromResult(Make(name, oneThread: false));
        lock (_gate)
        {
            // Two threads may have made the same clip; both get the first one stored.
            if (!_clips.TryAdd(name, made))
            {
                made = _clips[name];
            }
        }

        return made;
    }

    /// <summary>Starts a held loop's making, once: every start goes through the gate, which the status is read under.</summary>
    private void StartHeld(Task<AudioClip> load, TaskScheduler scheduler)
    {
        lock (_gate)
        {
            if (load.Status == TaskStatus.Created)
            {
                load.Start(scheduler);
            }
        }
    }

    /// <summary>The clip from the cache when it holds a whole one of this synthesis; otherwise synthesised, and cached.</summary>
    private AudioClip Make(string name, bool oneThread)
    {
        if (_cache?.TryRead(name, SampleRate) is { } cached)
        {
            return cached;
        }

        var built = Synthesise(name, oneThread);
        lock (_cacheGate)
        {
            if (_closed)
            {
                return built;
            }

            try
            {
                _cache?.Write(built);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // A cache that cannot be written only costs the next start the same synthesis again.
            }
        }

        return built;
    }

    /// <summary>
    /// Ends the library's writes to its cache: once this returns none is under way and none starts, so the data folder
    /// can be let go of (removed, even) while clips made in the background are still finishing.
    /// </summary>
    public void Dispose()
    {
        lock (_cacheGate)
        {
            _closed = true;
        }
    }

    private AudioClip Synthesise(string name, bool oneThread) => name switch
    {
        MusicBed => MusicBedComposer.Build(SampleRate, oneThread ? 1 : -1),
        Ambient => AmbientLoopComposer.Build(SampleRate),
        PickUp => EffectClips.PickUp(SampleRate),
        Drop => EffectClips.Drop(SampleRate),
        NoMerge => EffectClips.NoMerge(SampleRate),
        Merge => EffectClips.Merge(SampleRate),
        MissionTick => EffectClips.MissionTick(SampleRate),
        Coin => EffectClips.Coin(SampleRate),
        LevelComplete => EffectClips.LevelComplete(SampleRate),
        _ => throw new KeyNotFoundException(name),
    };
}
