/*
 * Measures the synthesised clips as raw samples, since a bad one would otherwise only be noticed
 * by ear. Loops are checked for loudness, for evenness and for a smooth join from last sample to
 * first; effects for length, peak and quiet ends. The remaining tests cover the library's caching
 * and lookup and the gain structure of the game mixer.
 */
using Mergefall.Game.Services;

namespace Mergefall.Game.Tests.Services;

public class ClipLibraryTests
{
    private static readonly ClipLibrary Library = new();

    /// <summary>
    /// Root mean square over all samples, with the channels taken together. An empty span would
    /// give NaN, which fails the range checks.
    /// </summary>
    private static double Rms(ReadOnlySpan<float> samples)
    {
        var sum = 0.0;
        foreach (var s in samples)
        {
            sum += s * s;
        }

        return Math.Sqrt(sum / samples.Length);
    }

    [Theory]
    [InlineData(ClipLibrary.MusicBed, 2, 20f, 30f)]
    [InlineData(ClipLibrary.Ambient, 2, 15f, 30f)]
    public void Loops_are_long_audible_and_join_without_a_jump(string name, int channels, float minSeconds, float maxSeconds)
    {
        var clip = Library.Get(name);
        Assert.Equal(channels, clip.Channels);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        var samples = clip.Samples.Span;
        Assert.InRange(Rms(samples), 0.03, 0.4);

        // Across the loop point the wave moves no more than it does between neighbours just before it.
        var tail = samples[^(clip.SampleRate / 10 * channels)..];
        // Samples are interleaved, so neighbours within one channel lie channels apart and each
        // channel is judged on its own.
        for (var c = 0; c < channels; c++)
        {
            var largestStep = 0f;
            for (var i = c + channels; i < tail.Length; i += channels)
            {
                largestStep = MathF.Max(largestStep, MathF.Abs(tail[i] - tail[i - channels]));
            }

            // Compares the channel's first sample with its last: in stereo, channel 0 ends at ^2
            // and channel 1 at ^1.
            var seam = MathF.Abs(samples[c] - samples[^(channels - c)]);
            Assert.True(seam <= largestStep, $"{name} channel {c}: seam {seam} > largest nearby step {largestStep}");
        }

        // The second half is as lively as the first: no part of the loop has run silent.
        var half = samples.Length / 2;
        // A silent half would push the ratio towards zero or infinity.
        Assert.InRange(Rms(samples[..half]) / Rms(samples[half..]), 0.5, 2.0);
    }

    [Theory]
    [InlineData(ClipLibrary.PickUp, 0.3f)]
    [InlineData(ClipLibrary.Drop, 0.3f)]
    [InlineData(ClipLibrary.NoMerge, 0.4f)]
    [InlineData(ClipLibrary.Merge, 1f)]
    [InlineData(ClipLibrary.MissionTick, 0.2f)]
    [InlineData(ClipLibrary.Coin, 0.6f)]
    [InlineData(ClipLibrary.LevelComplete, 3f)]
    public void Effects_are_short_mono_loud_enough_and_start_and_end_in_silence(string name, float maxSeconds)
    {
        var clip = Library.Get(name);
        Assert.Equal(1, clip.Channels);
        Assert.InRange(clip.Length, 0.05f, maxSeconds);
        var samples = clip.Samples.Span;
        // The peak must reach at least half of full scale without going beyond it.
        Assert.InRange(samples.ToArray().Max(MathF.Abs), 0.5f, 1f);
        Assert.True(Rms(samples) > 0.05, $"{name} is too quiet");
        Assert.True(MathF.Abs(samples[0]) < 1e-3f && MathF.Abs(samples[^1]) < 1e-3f, $"{name} starts or ends with a click");
    }

    [Fact]
    public void Clips_are_built_once_and_unknown_names_are_refused()
    {
        Assert.Same(Library.Get(ClipLibrary.Coin), Library.Get(ClipLibrary.Coin));
        Assert.False(Library.TryGet("Trumpet", out _));
        var error = Assert.Throws<KeyNotFoundException>(() => Library.Get("Trumpet"));
        // The message must mention a clip that was not asked for, so it has to list known names,
        // not just the refused one.
        Assert.Contains(ClipLibrary.MusicBed, error.Message);
    }

    [Fact]
    public void The_game_mixer_nests_music_and_effects_under_the_master_with_three_levels()
    {
        var mixer = GameMixer.Create();
        var music = mixer.FindGroup(GameMixer.MusicGroup)!;
        var effects = mixer.FindGroup(GameMixer.EffectsGroup)!;
        Assert.Same(mixer.Master, music.Parent);
        Assert.Same(mixer.Master, effects.Parent);
        mixer.SetFloat("MasterVolume", -20f);
        mixer.SetFloat("MusicVolume", -20f);
        mixer.SetFloat("EffectVolume", -40f);
        // Each 20 dB is a factor of ten: master 0.1 x music 0.1 is 0.01, and master 0.1 x effects
        // 0.01 is 0.001.
        Assert.Equal(0.01f, music.ChainGain, 5);
        Assert.Equal(0.001f, effects.ChainGain, 5);
    }
}
