/*
 * Computes sounds as mono sample arrays and wraps them in an AudioClip. Click and Pop write each
 * sample directly from a decaying sine formula, while CalmLoop mixes its notes into one buffer
 * through AddTone, which takes its pitches from Freq.
 */
namespace Engine;

/// <summary>Sounds made from code at start-up: a soft click, a pop and a calm looping tune.</summary>
public static class Synth
{
    public const int Rate = 22050;

    public static AudioClip Click(string name)
    {
        // 22050 * 0.045 gives 992 samples; by the last one the envelope has fallen to about 0.014,
        // so the cut-off is not heard as a second click.
        var n = (int)(Rate * 0.045f);
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var env = MathF.Exp(-t * 95f);
            s[i] = 0.55f * env * (MathF.Sin(2 * MathF.PI * 1850 * t) * 0.6f + MathF.Sin(2 * MathF.PI * 920 * t) * 0.4f);
        }
        return new AudioClip(name, s, Rate);
    }

    public static AudioClip Pop(string name)
    {
        var n = (int)(Rate * 0.09f);
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            // Rises from 520 towards 1420 over the clip's 0.09 s.
            var f = 520 + 900 * t / 0.09f;
            s[i] = 0.4f * MathF.Exp(-t * 40f) * MathF.Sin(2 * MathF.PI * f * t);
        }
        return new AudioClip(name, s, Rate);
    }

    /// <summary>Sixteen bars of soft chords and a plucked melody, seamless when looped.</summary>
    public static AudioClip CalmLoop(string name)
    {
        const float bpm = 84f;
        var beat = 60f / bpm;
        const int bars = 16;
        // A beat lasts about 0.714 s, so sixteen bars of four come to about 45.7 s.
        var total = beat * 4 * bars;
        var n = (int)(Rate * total);
        var s = new float[n];
        // I - vi - IV - V in C major, root notes in MIDI.
        int[][] chords = { new[] { 60, 64, 67 }, new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 55, 59, 62 } };
        int[] melody = { 72, 71, 69, 67, 69, 72, 74, 72, 71, 67, 69, 71, 72, 76, 74, 72 };
        for (var bar = 0; bar < bars; bar++)
        {
            var chord = chords[bar % 4];
            var start = bar * 4 * beat;
            // Chord, bass and melody together peak below 0.31 ((3 * 0.045 + 0.06 + 0.05) * 1.25),
            // well inside -1..1. Keep that in mind when adding voices, as nothing clamps the sum.
            foreach (var note in chord)
                AddTone(s, start, beat * 4, Freq(note), 0.045f, pad: true);
            AddTone(s, start, beat * 2, Freq(chord[0] - 12), 0.06f, pad: true);
            for (var k = 0; k < 2; k++)
            {
                // Two notes a bar use up the sixteen entries in eight bars, so the melody plays
                // twice.
                var m = melody[(bar * 2 + k) % melody.Length];
                AddTone(s, start + k * 2 * beat, beat * 1.6f, Freq(m), 0.05f, pad: false);
            }
        }
        // Fade the seam so the loop has no click.
        var fade = (int)(Rate * 0.02f);
        for (var i = 0; i < fade && i < n; i++)
        {
            var g = i / (float)fade;
            s[i] *= g;
            s[n - 1 - i] *= g;
        }
        return new AudioClip(name, s, Rate);
    }

    /// <summary>
    /// Note 69 is 440 Hz and twelve steps double it: 60 gives about 261.6 Hz.
    /// </summary>
    private static float Freq(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>
    /// Adds to what the buffer holds, so notes overlap freely; a note running past the end is cut
    /// there.
    /// </summary>
    private static void AddTone(float[] buf, float start, float length, float freq, float amp, bool pad)
    {
        var i0 = (int)(start * Rate);
        var len = (int)(length * Rate);
        for (var i = 0; i < len && i0 + i < buf.Length; i++)
        {
            var t = i / (float)Rate;
            float env;
            if (pad)
            {
                var attack = MathF.Min(1, t / 0.35f);
                // Falls to 0 over the tone's last half second, so a held note ends without a
                // click.
                var release = MathF.Min(1, (length - t) / 0.5f);
                env = attack * MathF.Max(0, release);
            }
            else
            {
                env = MathF.Min(1, t / 0.01f) * MathF.Exp(-t * 3.2f);
            }
            var w = MathF.Sin(2 * MathF.PI * freq * t) + 0.25f * MathF.Sin(4 * MathF.PI * freq * t);
            buf[i0 + i] += amp * env * w;
        }
    }
}
