namespace Mergefall.Game.Services;

/// <summary>Equal-tempered pitches by MIDI note number (69 is A4, 440 Hz).</summary>
internal static class Pitch
{
    public static float Hz(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);
}
