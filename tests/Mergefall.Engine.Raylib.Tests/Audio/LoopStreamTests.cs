/*
 * Checks LoopStream.ReadLooped, which fills a buffer from a clip and returns the position for the
 * next read. The caller carries that cursor from read to read, counted in frames and not in
 * samples.
 */
using Mergefall.Engine.Raylib.Audio;

namespace Mergefall.Engine.Raylib.Tests.Audio;

public class LoopStreamTests
{
    // Clip frames, channels, frames per read: a clip longer than a read, one a read divides, one several times shorter.
    [Theory]
    [InlineData(10, 2, 4)]
    [InlineData(12, 1, 4)]
    [InlineData(3, 2, 8)]
    [InlineData(1, 1, 5)]
    public void Reads_go_on_round_the_clip_sample_for_sample_across_reads(int clipFrames, int channels, int readFrames)
    {
        // Samples count up from 1, so each is distinct and none looks like silence.
        var samples = Enumerable.Range(1, clipFrames * channels).Select(i => (float)i).ToArray();
        var heard = new List<float>();
        var cursor = 0;
        var read = new float[readFrames * channels];
        // With 10 frames read 4 at a time, the cursor goes 4, 8, 2, 6, 0, 4, 8.
        for (var i = 0; i < 7; i++)
        {
            cursor = LoopStream.ReadLooped(samples, channels, cursor, read);
            Assert.InRange(cursor, 0, clipFrames - 1);
            heard.AddRange(read);
        }

        var expected = Enumerable.Range(0, heard.Count).Select(i => samples[i % samples.Length]);
        Assert.Equal(expected, heard);
    }

    [Fact]
    public void A_clip_without_frames_reads_as_silence()
    {
        // The buffer starts non-zero, so leaving it untouched would fail.
        var read = new float[] { 1f, 2f, 3f, 4f };
        Assert.Equal(0, LoopStream.ReadLooped([], 2, 0, read));
        Assert.All(read, sample => Assert.Equal(0f, sample));
    }
}
