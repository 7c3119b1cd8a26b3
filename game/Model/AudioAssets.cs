using Mergefall.Engine.Audio;

namespace Mergefall.Game.Model;

public sealed class AudioAssets
{
    public AudioMixer? AudioMixer;
    public AudioConfig Audio1 = new();
    public AudioConfig Audio2 = new();
}
