/*
 * Checks that synthesised clips are kept in a folder on disk, reused by later libraries, and made
 * again when the cached copy cannot be used. The expected samples come from Fresh, a library
 * without a cache folder, so they never depend on what a test did to its files. The tests build
 * libraries over a temporary folder and look into it through a separate ClipCache. Later tests
 * cover background making, where Load hands out a task and Get waits for the clip itself.
 */
using Mergefall.Engine.Audio;
using Mergefall.Game.Services;

namespace Mergefall.Game.Tests.Services;

public sealed class ClipLibraryCacheTests : IDisposable
{
    private const int Rate = 8000;
    private static readonly ClipLibrary Fresh = new(Rate);
    /// <summary>
    /// The test framework makes a new instance for each test, so each one starts with an empty
    /// folder, which Dispose removes.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("clip-library-");

    public void Dispose() => _folder.Delete(recursive: true);

    /// <summary>
    /// Builds a new cache object at each use, so what it reads comes from the folder and not from
    /// an earlier object's memory.
    /// </summary>
    private ClipCache Cache => new(_folder.FullName, ClipLibrary.SynthesisVersion);

    [Fact]
    public void Made_clips_are_cached_and_a_later_library_takes_them_from_the_cache()
    {
        var first = new ClipLibrary(Rate, _folder.FullName);
        foreach (var name in ClipLibrary.Names)
        {
            Assert.Equal(Fresh.Get(name).Samples.ToArray(), first.Get(name).Samples.ToArray());
            Assert.NotNull(Cache.TryRead(name, Rate));
        }

        // What the cache holds is what a library gives, not made again: a stand-in put there is heard.
        var standIn = new AudioClip(ClipLibrary.PickUp, [0.5f, -0.5f], Rate, 1);
        Cache.Write(standIn);
        Assert.Equal(standIn.Samples.ToArray(), new ClipLibrary(Rate, _folder.FullName).Get(ClipLibrary.PickUp).Samples.ToArray());

        // Another rate or synthesis is another file.
        Assert.Null(new ClipCache(_folder.FullName, ClipLibrary.SynthesisVersion + 1).TryRead(ClipLibrary.PickUp, Rate));
        Assert.Null(Cache.TryRead(ClipLibrary.PickUp, 44100));
    }

    [Fact]
    public void A_damaged_cache_file_is_made_again_and_rewritten()
    {
        new ClipLibrary(Rate, _folder.FullName).Get(ClipLibrary.Merge);
        var path = Cache.PathOf(ClipLibrary.Merge, Rate);
        var bytes = File.ReadAllBytes(path);
        // Cuts the file in half, so it still exists but is incomplete. The library must notice
        // this, give the right samples and write back the same bytes as before.
        File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);

        var clip = new ClipLibrary(Rate, _folder.FullName).Get(ClipLibrary.Merge);
        Assert.Equal(Fresh.Get(ClipLibrary.Merge).Samples.ToArray(), clip.Samples.ToArray());
        Assert.Equal(bytes, File.ReadAllBytes(path));
    }

    [Fact]
    public void A_disposed_library_still_gives_clips_but_writes_no_more_to_its_cache()
    {
        var library = new ClipLibrary(Rate, _folder.FullName, background: true);
        library.Dispose();
        // Background work may have cached some clips before Dispose, so the count is taken after
        // it and compared again once all clips have been asked for.
        var written = Directory.GetFiles(_folder.FullName).Length;
        foreach (var name in ClipLibrary.Names)
        {
            Assert.Equal(Fresh.Get(name).Samples.ToArray(), library.Get(name).Samples.ToArray());
        }

        Assert.Equal(written, Directory.GetFiles(_folder.FullName).Length);
        // If every clip had been cached before Dispose, the unchanged count above would prove
        // nothing.
        Assert.True(written < ClipLibrary.Names.Count, "the loops take longer to make than the library was open");
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_made_costs_nothing_but_the_cache()
    {
        // A folder cannot be created beneath a plain file, so the cache fails while the clip must
        // still be made.
        var blocked = Path.Combine(_folder.FullName, "a-file");
        File.WriteAllText(blocked, "not a folder");
        var clip = new ClipLibrary(Rate, Path.Combine(blocked, "clips")).Get(ClipLibrary.Coin);
        Assert.Equal(Fresh.Get(ClipLibrary.Coin).Samples.ToArray(), clip.Samples.ToArray());
    }

    [Fact]
    public async Task A_library_holding_its_loops_makes_the_effects_at_once_and_the_loops_only_when_started_or_asked_for()
    {
        string[] loops = [ClipLibrary.MusicBed, ClipLibrary.Ambient];
        var library = new ClipLibrary(Rate, _folder.FullName, background: true, holdLoops: true);
        var effects = ClipLibrary.Names.Except(loops).Select(name => library.Load(name)!).ToArray();
        // The time limit turns a task that never finishes into a failure instead of a hanging run.
        await Task.WhenAll(effects).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.All(effects, effect => Assert.True(effect.IsCompletedSuccessfully));

        // Held: handed out as clips still being made, but nothing of them is made or cached.
        Assert.All(loops, name => Assert.Equal(TaskStatus.Created, library.Load(name)!.Status));
        Assert.All(loops, name => Assert.Null(Cache.TryRead(name, Rate)));

        library.StartLoops();
        // The second call must do no harm: starting a task twice would throw.
        library.StartLoops();
        foreach (var name in loops)
        {
            var clip = await library.Load(name)!.WaitAsync(TimeSpan.FromSeconds(30));
            Assert.Equal(Fresh.Get(name).Samples.ToArray(), clip.Samples.ToArray());
            Assert.NotNull(Cache.TryRead(name, Rate));
        }

        // A held loop that is asked for is made then, started or not.
        var asked = new ClipLibrary(Rate, background: true, holdLoops: true);
        Assert.Equal(Fresh.Get(ClipLibrary.Ambient).Samples.ToArray(), asked.Get(ClipLibrary.Ambient).Samples.ToArray());
        // Asking for one held loop leaves the other unstarted.
        Assert.Equal(TaskStatus.Created, asked.Load(ClipLibrary.MusicBed)!.Status);
    }

    [Fact]
    public void A_background_library_makes_every_clip_on_its_own_and_gives_the_same_samples()
    {
        var library = new ClipLibrary(Rate, _folder.FullName, background: true);
        Assert.True(library.Background);
        foreach (var name in ClipLibrary.Names)
        {
            var load = library.Load(name);
            Assert.NotNull(load);
            // Repeated loads share one task, so a clip is not made twice. Get then waits for that
            // work, which is why the task must be complete afterwards.
            Assert.Same(load, library.Load(name));
            Assert.Equal(Fresh.Get(name).Samples.ToArray(), library.Get(name).Samples.ToArray());
            Assert.True(load.IsCompletedSuccessfully);
        }

        Assert.Null(library.Load("NoSuchClip"));
        Assert.False(library.TryGet("NoSuchClip", out _));
        // Without background making, Load still returns a task, but one that is already complete.
        Assert.True(new ClipLibrary(Rate).Load(ClipLibrary.Drop)!.IsCompletedSuccessfully);
    }
}
