using Mergefall.Engine.Audio;
using Mergefall.Engine.Audio.Synthesis;

namespace Mergefall.Game.Services;

/// <summary>
/// The calm music bed: eight chords at 80 beats a minute, a soft detuned pad, a round bass and a gentle plucked
/// arpeggio, rendered into a wrapping canvas so the 24-second loop has no seam.
/// </summary>
internal static class MusicBedComposer
{
    private const float Beat = 0.75f;
    private const float ChordLength = 4 * Beat;

    // Pad voicings (MIDI), the bass note under each, in loop order: Cmaj7 Am7 Fmaj7 G6 Em7 Am7 Dm7 Gsus4.
    private static readonly int[][] Voicings =
    [
        [55, 59, 60, 64], [55, 57, 60, 64], [57, 60, 64, 65], [55, 59, 62, 64],
        [52, 55, 59, 62], [55, 57, 60, 64], [57, 60, 62, 65], [55, 60, 62, 67],
    ];

    private static readonly int[] Bass = [36, 45, 41, 43, 40, 45, 38, 43];

    // Eighth-note slots that sound in a chord, and which chord tone (an octave up) each plays.
    private static readonly int[] ArpSlots = [0, 2, 3, 5, 6];
    private static readonly int[] ArpTones = [0, 2, 3, 1, 2];

    private static readonly Timbre PadTimbre = new([1f, 2f, 3f], [1f, 0.22f, 0.07f]);
    private static readonly Timbre BassTimbre = new([1f, 2f], [1f, 0.3f]);
    private static readonly Timbre PluckTimbre = new([1f, 2f, 3f, 4f], [1f, 0.35f, 0.14f, 0.06f], partialDecay: 3f);
    private static readonly Timbre BellTimbre = new([1f, 2.76f, 5.4f], [1f, 0.3f, 0.1f], partialDecay: 2.5f);

    public static float LoopSeconds => Voicings.Length * ChordLength;

    // The chords are rendered in parts, each into a canvas of its own, and summed in order. Made for a start that
    // waits for it, the parts take a thread each; made beside the frames, one thread renders them one by one into a
    // second canvas it sums and clears, which gives the same samples with half the memory.
    private const int Parts = 4;

    /// <param name="maxThreads">1 to render the parts one after the other on the calling thread; otherwise a thread a part.</param>
    public static AudioClip Build(int sampleRate, int maxThreads = -1)
    {
        ClipCanvas canvas;
        if (maxThreads == 1)
        {
            canvas = Part(sampleRate, 0, null);
            var scratch = new ClipCanvas(sampleRate, LoopSeconds, channels: 2, loop: true);
            for (var part = 1; part < Parts; part++)
            {
                scratch.Clear();
                canvas.MixFrom(Part(sampleRate, part, scratch));
            }
        }
        else
        {
            var parts = new ClipCanvas[Parts];
            Parallel.For(0, Parts, part => parts[part] = Part(sampleRate, part, null));
            canvas = parts[0];
            for (var part = 1; part < Parts; part++)
            {
                canvas.MixFrom(parts[part]);
            }
        }

        canvas.Normalize(0.85f);
        return canvas.TakeClip(ClipLibrary.MusicBed);
    }

    /// <summary>One part's chords, into <paramref name="into"/> (silent) or a new canvas.</summary>
    private static ClipCanvas Part(int sampleRate, int part, ClipCanvas? into)
    {
        var canvas = into ?? new ClipCanvas(sampleRate, LoopSeconds, channels: 2, loop: true);
        for (var chord = part; chord < Voicings.Length; chord += Parts)
        {
            AddChord(canvas, chord);
        }

        return canvas;
    }

    private static void AddChord(ClipCanvas canvas, int chord)
    {
        var start = chord * ChordLength;
        foreach (var note in Voicings[chord])
        {
            // Two slightly detuned copies spread left and right give the pad its width; each overlaps the
            // next chord so the harmony changes by crossfade.
            for (var side = -1; side <= 1; side += 2)
            {
                canvas.AddNote(new Note(start, ChordLength + 1.5f, Pitch.Hz(note) * (1f + (side * 0.0015f)), 0.08f)
                {
                    Attack = 1.2f,
                    Release = 2f,
                    Pan = side * 0.6f,
                    Timbre = PadTimbre,
                });
            }
        }

        canvas.AddNote(new Note(start, ChordLength - 0.1f, Pitch.Hz(Bass[chord]), 0.26f)
        {
            Attack = 0.02f,
            Decay = 0.55f,
            Release = 0.6f,
            Timbre = BassTimbre,
        });

        for (var i = 0; i < ArpSlots.Length; i++)
        {
            var tone = Voicings[chord][ArpTones[i]] + 12;
            canvas.AddNote(new Note(start + (ArpSlots[i] * Beat / 2f), 1.6f, Pitch.Hz(tone), i == 0 ? 0.13f : 0.1f)
            {
                Attack = 0.004f,
                Decay = 2.2f,
                Release = 0.4f,
                Pan = (i % 2 == 0 ? -0.35f : 0.35f),
                Timbre = PluckTimbre,
            });
        }

        if (chord % 2 == 0)
        {
            canvas.AddNote(new Note(start + Beat, 2.5f, Pitch.Hz(Voicings[chord][3] + 24), 0.035f)
            {
                Attack = 0.003f,
                Decay = 1.4f,
                Release = 0.8f,
                Pan = 0.2f,
                Timbre = BellTimbre,
            });
        }
    }
}
