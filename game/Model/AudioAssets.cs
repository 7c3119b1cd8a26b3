/*
 * Groups an optional mixer with two source set-ups that default to clipless ones.
 */
using Mergefall.Engine.Audio;

namespace Mergefall.Game.Model;

public sealed record AudioAssets
{
    public AudioMixer? AudioMixer { get; init; }

    public AudioConfig Audio1 { get; init; } = new();

    public AudioConfig Audio2 { get; init; } = new();
}
