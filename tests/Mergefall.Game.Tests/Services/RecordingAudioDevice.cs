/*
 * Wraps a silent device, which keeps the voices and gains, and adds a log of the create, play and
 * gain calls. The list of clips is indexed by voice number, so later calls that carry only a
 * number can be logged by clip name.
 */
using System.Globalization;
using Mergefall.Engine.Audio;

namespace Mergefall.Game.Tests.Services;

/// <summary>A silent device that notes every call it gets, with gains rounded to four places.</summary>
internal sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly SilentAudioDevice _inner = new();
    private readonly List<AudioClip> _clips = [];

    public List<string> Calls { get; } = [];

    public bool IsAudible => false;

    public int CreateVoice(AudioClip clip, bool loop)
    {
        var voice = _inner.CreateVoice(clip, loop);
        // Fills the list up to this voice number; the assignment after it covers a number handed
        // out again for another clip.
        while (_clips.Count <= voice)
        {
            _clips.Add(clip);
        }

        _clips[voice] = clip;
        Calls.Add($"create {clip.Name}{(loop ? " loop" : "")}");
        return voice;
    }

    public void ReleaseVoice(int voice) => _inner.ReleaseVoice(voice);

    public void Play(int voice)
    {
        Calls.Add($"play {_clips[voice].Name}");
        _inner.Play(voice);
    }

    public void Stop(int voice) => _inner.Stop(voice);

    public bool IsPlaying(int voice) => _inner.IsPlaying(voice);

    public void SetGain(int voice, float gain)
    {
        Calls.Add($"gain {_clips[voice].Name} {gain.ToString("0.####", CultureInfo.InvariantCulture)}");
        _inner.SetGain(voice, gain);
    }

    /// <summary>
    /// Takes the highest-numbered voice of that clip and returns its gain unrounded; the clip must
    /// have had a voice created.
    /// </summary>
    public float GainOf(string clipName) => _inner.GetGain(_clips.FindLastIndex(c => c.Name == clipName));

    public void Update(float deltaTime) => _inner.Update(deltaTime);

    public void Dispose() => _inner.Dispose();
}
