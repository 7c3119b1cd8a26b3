using Mergefall.Engine.Audio;

namespace Mergefall.Engine.Scene;

/// <summary>The stage's sound: silent until the host gives it a device.</summary>
public sealed partial class Stage
{
    public AudioSystem Audio { get; } = new();
}
