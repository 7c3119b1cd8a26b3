using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Mergefall.Game.Services;

namespace Mergefall.Game.Tests.Services;

/// <summary>
/// Every clip's samples, bit for bit. Clips are cached on disk keyed by <see cref="ClipLibrary.SynthesisVersion"/>,
/// so a change to what synthesis produces must come with a new version (and new hashes here); a refactoring of the
/// synthesis must leave these hashes as they are.
/// </summary>
public class ClipSynthesisPinTests
{
    [Theory]
    [InlineData(ClipLibrary.MusicBed, "CF622106EA72A019")]
    [InlineData(ClipLibrary.Ambient, "92C0EF400C816D79")]
    [InlineData(ClipLibrary.PickUp, "4BF3A1B35B08BB74")]
    [InlineData(ClipLibrary.Drop, "B08A02A855B2A2DD")]
    [InlineData(ClipLibrary.NoMerge, "E81127DB1C70A842")]
    [InlineData(ClipLibrary.Merge, "52BBC319136AC826")]
    [InlineData(ClipLibrary.MissionTick, "3BD1C3C1A3FF50CE")]
    [InlineData(ClipLibrary.Coin, "646D8B9BDCA6FE9B")]
    [InlineData(ClipLibrary.LevelComplete, "488E3066B9BE47CA")]
    public void Synthesis_produces_the_pinned_samples(string name, string expected)
    {
        var clip = new ClipLibrary().Get(name);
        Assert.Equal(expected, Hash(clip.Samples.Span));
    }

    /// <summary>The loops a window start holds until its first frame are made on one thread: the same samples.</summary>
    [Theory]
    [InlineData(ClipLibrary.MusicBed, "CF622106EA72A019")]
    [InlineData(ClipLibrary.Ambient, "92C0EF400C816D79")]
    public async Task The_loops_made_one_by_one_after_the_first_frame_are_the_pinned_ones(string name, string expected)
    {
        using var library = new ClipLibrary(background: true, holdLoops: true);
        library.StartLoops();
        var clip = await library.Load(name)!;
        Assert.Equal(expected, Hash(clip.Samples.Span));
    }

    [Fact]
    public void Every_clip_is_pinned()
    {
        var pinned = typeof(ClipSynthesisPinTests).GetMethod(nameof(Synthesis_produces_the_pinned_samples))!
            .GetCustomAttributes(typeof(InlineDataAttribute), false).Cast<InlineDataAttribute>()
            .Select(a => (string)a.GetData(null!).Single()[0]);
        Assert.Equal(ClipLibrary.Names.Order(), pinned.Order());
    }

    internal static string Hash(ReadOnlySpan<float> samples) =>
        Convert.ToHexString(SHA256.HashData(MemoryMarshal.AsBytes(samples)))[..16];
}
