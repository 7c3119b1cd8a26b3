using System.Diagnostics;
using Mergefall.Engine.Audio;
using Mergefall.Engine.Core;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Raylib.Audio;
using Mergefall.Game.Services;

namespace Mergefall.Bench;

/// <summary>
/// The cost of sound. <c>audio_frame_alloc_bytes</c>: bytes allocated per frame by the audio pass (gains of 32
/// playing sources in nested groups pushed to the device, the master level changed every frame), over 1,800 frames
/// on the silent device. <c>raylib_audio_frame_alloc_bytes</c>: the same pass on the sound card, refilling two music
/// streams; printed only where a sound device opens. <c>effect_play_alloc_bytes</c>: bytes per effect played once
/// its voices exist, through the reference the board and the mission icons are given. <c>music_bed_build_ms</c>, <c>ambient_build_ms</c>: synthesis time
/// of the two loops (the game makes them on worker threads while it opens and caches them in its data folder).
/// </summary>
internal sealed class AudioFigures : IFigureSet
{
    private const int Frames = 1800;

    public string Name => "audio";

    public IEnumerable<(string Name, double Value)> Measure()
    {
        var clips = new ClipLibrary();
        var watch = Stopwatch.StartNew();
        var music = clips.Get(ClipLibrary.MusicBed);
        var musicMs = watch.Elapsed.TotalMilliseconds;
        watch.Restart();
        var ambient = clips.Get(ClipLibrary.Ambient);
        var ambientMs = watch.Elapsed.TotalMilliseconds;

        yield return ("audio_frame_alloc_bytes", FrameAllocation(new SilentAudioDevice(), music, ambient, sources: 32));

        var errors = new ErrorLog();
        var card = RaylibAudioDevice.Open(errors);
        if (card.IsAudible)
        {
            yield return ("raylib_audio_frame_alloc_bytes", FrameAllocation(card, music, ambient, sources: 2));
        }

        card.Dispose();
        yield return ("effect_play_alloc_bytes", EffectAllocation(clips));
        yield return ("music_bed_build_ms", musicMs);
        yield return ("ambient_build_ms", ambientMs);
    }

    private static double FrameAllocation(IAudioDevice device, AudioClip music, AudioClip ambient, int sources)
    {
        var host = new HeadlessHost();
        host.Stage.Audio.UseDevice(device);
        var mixer = GameMixer.Create();
        var strings = mixer.AddGroup("Strings", mixer.FindGroup(GameMixer.MusicGroup));
        for (var i = 0; i < sources; i++)
        {
            var source = host.Stage.CreateObject($"source {i}").AddComponent<AudioSource>();
            source.Clip = i % 2 == 0 ? music : ambient;
            source.Loop = true;
            source.Volume = 0.5f;
            source.OutputAudioMixerGroup = i % 3 == 0 ? strings : mixer.FindGroup(GameMixer.EffectsGroup);
        }

        host.RunFrames(60);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < Frames; frame++)
        {
            mixer.SetFloat(Audio.MasterVolume, -(frame % 40));
            host.RunFrame();
        }

        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;
        host.Stage.Audio.UseDevice(new SilentAudioDevice());
        return perFrame;
    }

    private static double EffectAllocation(ClipLibrary clips)
    {
        var host = new HeadlessHost();
        var effects = host.Stage.CreateObject("Sound").AddComponent<SoundEffects>();
        effects.SetSceneReferences(null, clips);
        host.RunFrame();
        effects.PlayCoin();
        var before = GC.GetAllocatedBytesForCurrentThread();
        const int Plays = 1000;
        for (var i = 0; i < Plays; i++)
        {
            effects.PlayCoin();
        }

        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Plays;
    }
}
