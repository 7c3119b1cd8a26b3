/*
 * Runs the whole game scene, built from the repository's own content, on a headless stage with a
 * recording device, and checks that its sound works from configuration to gain. One test uses
 * ready-made clips and can check after a single frame; the other makes them in the background and
 * runs frames until both loops play. Both expect the start-up levels of −8 dB for music and −16 dB
 * for effects, and an empty error log.
 */
using Mergefall.Engine.Audio;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Storage;
using Mergefall.Game.Flow;
using Mergefall.Game.Services;
using Mergefall.Game.UI;

namespace Mergefall.Game.Tests.Services;

/// <summary>
/// Tests in one collection do not run in parallel with each other.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public class GameSceneSoundTests
{
    [Fact]
    public void The_shipped_scene_plays_its_two_loops_through_the_mixer_and_offers_effects_and_the_gear()
    {
        var load = ConfigLoader.Load(RepoContent.Folder, clips: RepoContent.Clips);
        Assert.Empty(load.Problems);
        var host = new HeadlessHost();
        var device = new RecordingAudioDevice();
        host.Stage.Audio.UseDevice(device);
        GameScene.Build(host.Stage, load.Config, new MemoryPreferenceStore(), clips: RepoContent.Clips);
        host.RunFrame();

        var assets = load.Config.AudioAssets;
        var music = Decibels.ToLinear(-8f);
        var effects = Decibels.ToLinear(-16f);
        Assert.Equal(assets.Audio1.Volume * music, device.GainOf(assets.Audio1.AudioClip!.Name), 5);
        Assert.Equal(assets.Audio2.Volume * effects, device.GainOf(assets.Audio2.AudioClip!.Name), 5);
        Assert.All(host.Stage.FindComponent<Audio>()!.Object.GetComponents<AudioSource>().Take(2), s => Assert.True(s.IsPlaying));

        host.Stage.FindComponent<SoundEffects>()!.PlayMerge();
        // No frame runs after PlayMerge, so the effect must have its group's gain from the moment
        // it starts.
        Assert.Equal(effects, device.GainOf(ClipLibrary.Merge), 5);
        Assert.NotNull(host.Stage.FindComponent<PauseMenu>()!.GearButton);
        Assert.Empty(host.Stage.Errors.Entries);
    }

    [Fact]
    public void With_the_loops_made_in_the_background_the_shipped_scene_starts_at_once_and_plays_them_when_made()
    {
        var clips = new ClipLibrary(8000, background: true);
        var load = ConfigLoader.Load(RepoContent.Folder, clips: clips);
        Assert.Empty(load.Problems);
        var assets = load.Config.AudioAssets;

        // Each loop is there already or still being made, never both and never neither.
        Assert.All([assets.Audio1, assets.Audio2], a => Assert.True((a.AudioClip is null) != (a.PendingClip is null)));

        var host = new HeadlessHost();
        var device = new RecordingAudioDevice();
        host.Stage.Audio.UseDevice(device);
        GameScene.Build(host.Stage, load.Config, new MemoryPreferenceStore(), clips: clips);
        // A function rather than a list, because the sources do not exist until the first frame
        // has run.
        var sources = () => host.Stage.FindComponent<Audio>()!.Object.GetComponents<AudioSource>().Take(2).ToList();
        var deadline = DateTime.UtcNow.AddSeconds(30);
        // A frame must run before the check, since All is true for an empty list and would end the
        // loop at once. The sleep gives the background threads real time, which headless frames do
        // not.
        do
        {
            host.RunFrame();
            Thread.Sleep(5);
        }
        while (!sources().All(s => s.IsPlaying) && DateTime.UtcNow < deadline);

        // If the deadline passed, a source without a clip gives a null name here and fails the
        // comparison instead of throwing.
        Assert.Equal([ClipLibrary.MusicBed, ClipLibrary.Ambient], sources().Select(s => s.Clip?.Name));
        Assert.All(sources(), s => Assert.True(s.IsPlaying));
        Assert.Equal(assets.Audio1.Volume * Decibels.ToLinear(-8f), device.GainOf(ClipLibrary.MusicBed), 5);
        host.Stage.FindComponent<SoundEffects>()!.PlayMerge();
        Assert.Equal(Decibels.ToLinear(-16f), device.GainOf(ClipLibrary.Merge), 5);
        Assert.Empty(host.Stage.Errors.Entries);
    }
}
