namespace Mergefall.Engine.Audio;

/// <summary>
/// What plays sound: the window host's sound card, or the silent device of a headless run. A voice is one
/// playing instance of a clip; the stage's <see cref="AudioSystem"/> creates one per <see cref="AudioSource"/>,
/// sets its gain (the mixer's group chain times the source's volume, linear) and calls <see cref="Update"/>
/// once per frame.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>True when voices reach a real output; false for a silent device.</summary>
    bool IsAudible { get; }

    /// <summary>Prepares a voice for <paramref name="clip"/>; a looping voice repeats the clip without a gap.</summary>
    int CreateVoice(AudioClip clip, bool loop);

    /// <summary>Stops the voice and frees what it holds; the handle is not used again by the caller.</summary>
    void ReleaseVoice(int voice);

    /// <summary>Plays the voice from the start of its clip, restarting it when it is playing.</summary>
    void Play(int voice);

    void Stop(int voice);

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a voice that does not loop reaches its end.</summary>
    bool IsPlaying(int voice);

    /// <summary>Sets the linear gain of the voice (0 silent, 1 the clip as it is).</summary>
    void SetGain(int voice, float gain);

    /// <summary>Called once per frame with the frame's time: refills streams and retires ended voices.</summary>
    void Update(float deltaTime);
}
