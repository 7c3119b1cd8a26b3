namespace Mergefall.Engine.Audio;

/// <summary>
/// A device that outputs nothing but keeps the time of every voice, so sources report <c>IsPlaying</c> exactly as
/// they would with a sound card: headless runs, tests, and a window without an audio device use it.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly List<Voice> _voices = [];
    private readonly Stack<int> _free = new();

    public bool IsAudible => false;

    /// <summary>Number of voices currently held.</summary>
    public int VoiceCount => _voices.Count - _free.Count;

    public int CreateVoice(AudioClip clip, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = new Voice { Clip = clip, Loop = loop, Gain = 1f, InUse = true };
        if (_free.TryPop(out var index))
        {
            _voices[index] = voice;
            return index;
        }

        _voices.Add(voice);
        return _voices.Count - 1;
    }

    public void ReleaseVoice(int voice)
    {
        if (IsValid(voice))
        {
            _voices[voice] = default;
            _free.Push(voice);
        }
    }

    public void Play(int voice)
    {
        if (IsValid(voice))
        {
            var v = _voices[voice];
            v.Playing = v.Clip!.FrameCount > 0;
            v.Position = 0;
            _voices[voice] = v;
        }
    }

    public void Stop(int voice)
    {
        if (IsValid(voice))
        {
            var v = _voices[voice];
            v.Playing = false;
            _voices[voice] = v;
        }
    }

    public bool IsPlaying(int voice) => IsValid(voice) && _voices[voice].Playing;

    public void SetGain(int voice, float gain)
    {
        if (IsValid(voice))
        {
            var v = _voices[voice];
            v.Gain = gain;
            _voices[voice] = v;
        }
    }

    /// <summary>The gain last given to the voice; what a sound card would have been told.</summary>
    public float GetGain(int voice) => IsValid(voice) ? _voices[voice].Gain : 0f;

    /// <summary>Seconds into its clip that the voice has played.</summary>
    public double GetPosition(int voice) => IsValid(voice) ? _voices[voice].Position : 0;

    public void Update(float deltaTime)
    {
        for (var i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (!v.InUse || !v.Playing)
            {
                continue;
            }

            v.Position += deltaTime;
            var length = v.Clip!.Length;
            if (v.Position >= length)
            {
                if (v.Loop)
                {
                    v.Position %= length;
                }
                else
                {
                    v.Position = length;
                    v.Playing = false;
                }
            }

            _voices[i] = v;
        }
    }

    public void Dispose()
    {
        _voices.Clear();
        _free.Clear();
    }

    private bool IsValid(int voice) => voice >= 0 && voice < _voices.Count && _voices[voice].InUse;

    private struct Voice
    {
        public AudioClip? Clip;
        public bool Loop;
        public bool InUse;
        public bool Playing;
        public float Gain;
        public double Position;
    }
}
