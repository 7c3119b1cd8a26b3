namespace Mergefall.Engine.Routines;

/// <summary>What a routine yields: the seconds to wait before its next step. Zero resumes on the next frame.</summary>
public readonly record struct Wait(float Seconds)
{
    public static Wait NextFrame => new(0f);

    public static Wait ForSeconds(float seconds) => new(seconds);
}
