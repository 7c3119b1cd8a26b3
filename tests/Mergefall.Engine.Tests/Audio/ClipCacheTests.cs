/*
 * Checks that ClipCache stores audio clips on disk without loss and treats a file it cannot fully
 * verify as absent. Tests write a small stereo clip into a temporary folder, sometimes alter the
 * file's bytes, and compare what TryRead gives back.
 */
using Mergefall.Engine.Audio;

namespace Mergefall.Engine.Tests.Audio;

public sealed class ClipCacheTests : IDisposable
{
    /// <summary>
    /// xunit creates an instance of the class for each test case, so each case gets an empty folder
    /// and Dispose removes it.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("clip-cache-");

    public void Dispose() => _folder.Delete(recursive: true);

    /// <summary>
    /// Six samples in two channels make three frames. float.Epsilon would be lost in any conversion
    /// to a coarser sample format, so it exposes storage that is not exact.
    /// </summary>
    private static AudioClip Stereo(string name = "Tone") =>
        new(name, [0f, -1f, 0.25f, 1f, float.Epsilon, -0.5f], 8000, 2);

    [Fact]
    public void A_written_clip_reads_back_bit_for_bit_and_only_under_its_name_rate_and_version()
    {
        var cache = new ClipCache(Path.Combine(_folder.FullName, "clips"), version: 3);
        cache.Write(Stereo());

        var read = cache.TryRead("Tone", 8000);
        Assert.NotNull(read);
        Assert.Equal(("Tone", 8000, 2), (read.Name, read.SampleRate, read.Channels));
        Assert.Equal(Stereo().Samples.ToArray(), read.Samples.ToArray());

        Assert.Null(cache.TryRead("Tone", 44100));
        Assert.Null(cache.TryRead("Other", 8000));
        Assert.Null(new ClipCache(cache.Folder, version: 4).TryRead("Tone", 8000));
        // The file name carries clip name, rate and version, and the failed lookups have left no
        // files behind.
        Assert.Equal(["Tone-8000hz-v3.clip"], Directory.GetFiles(cache.Folder).Select(Path.GetFileName));
    }

    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "empty", _ => [] },
        { "cut short", b => b[..^9] },
        { "one byte longer", b => [.. b, 0] },
        { "a sample flipped", b => Flip(b, 30) },
        { "the checksum flipped", b => Flip(b, b.Length - 1) },
        { "the magic changed", b => Flip(b, 0) },
        { "the version inside changed", b => Flip(b, 8) },
        { "the channel count changed", b => Flip(b, 16) },
    };

    /// <summary>
    /// XOR with 0x10 inverts one bit, so the byte is sure to change; working on a copy leaves the
    /// input intact.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x10;
        return copy;
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_no_clip_and_a_new_write_replaces_it(string damage, Func<byte[], byte[]> change)
    {
        var cache = new ClipCache(_folder.FullName, version: 1);
        cache.Write(Stereo());
        var path = cache.PathOf("Tone", 8000);
        File.WriteAllBytes(path, change(File.ReadAllBytes(path)));

        Assert.True(cache.TryRead("Tone", 8000) is null, damage);

        cache.Write(Stereo());
        Assert.Equal(Stereo().Samples.ToArray(), cache.TryRead("Tone", 8000)!.Samples.ToArray());
        // The second write went to the same path and left no extra file beside it.
        Assert.Single(Directory.GetFiles(_folder.FullName));
    }

    [Fact]
    public void A_missing_folder_reads_as_no_clip_and_a_missing_holder_is_not_made_by_a_write()
    {
        // Two levels are missing here. Write created a missing cache folder in the first test, but
        // it must not create that folder's parent.
        var holder = Path.Combine(_folder.FullName, "absent-data");
        var cache = new ClipCache(Path.Combine(holder, "cache"), version: 1);
        Assert.Null(cache.TryRead("Tone", 8000));
        Assert.Throws<DirectoryNotFoundException>(() => cache.Write(Stereo()));
        Assert.False(Directory.Exists(holder));
    }

    [Fact]
    public void Names_that_are_not_plain_are_refused()
    {
        var cache = new ClipCache(_folder.FullName, version: 1);
        // A name with path parts could lead out of the cache folder. The second case shows that
        // Write refuses bad names too.
        Assert.Throws<ArgumentException>(() => cache.PathOf("../Tone", 8000));
        Assert.Throws<ArgumentException>(() => cache.Write(Stereo("a b")));
    }
}
