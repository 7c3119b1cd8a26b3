/*
 * Holds the configured mixer, null when none is given, and two audio set-ups that start non-null.
 */
using Mergefall.Engine.Audio;

namespace Mergefall.Game.Flow;

public sealed class AudioAssets
{
    public AudioMixer? AudioMixer;
    public AudioConfig Audio1 = new();
    public AudioConfig Audio2 = new();
}
