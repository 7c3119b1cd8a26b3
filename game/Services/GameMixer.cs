using Mergefall.Engine.Audio;

namespace Mergefall.Game.Services;

/// <summary>
/// The game's mixer: music and effects groups under the master, each level exposed by the name the audio
/// component and the settings overlay set.
/// </summary>
public static class GameMixer
{
    public const string MusicGroup = "Music";
    public const string EffectsGroup = "Effects";

    public static AudioMixer Create()
    {
        var mixer = new AudioMixer("GameMixer");
        var music = mixer.AddGroup(MusicGroup);
        var effects = mixer.AddGroup(EffectsGroup);
        mixer.ExposeVolume(Audio.MasterVolume, mixer.Master);
        mixer.ExposeVolume(Audio.MusicVolume, music);
        mixer.ExposeVolume(Audio.EffectVolume, effects);
        return mixer;
    }
}
