namespace TowerRun.Tools.SoundGen;

/// <summary>
/// The music loops: four bars in C, written so the end runs straight into the start (every note's tail wraps round
/// to the loop's beginning), quiet enough to sit under the effects.
/// </summary>
public static class Music
{
    const float Sr = Wav.SampleRate;

    public static IEnumerable<(string name, float[] samples)> All()
    {
        yield return ("music_run", Run());
        yield return ("music_menu", Menu());
    }

    static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    // Roots of C, A minor, F and G, an octave and a half under A4, and their triads above.
    static readonly int[] Roots = { -21, -24, -28, -26 };
    static readonly int[][] Triads = { new[] { -9, -5, -2 }, new[] { -12, -9, -5 }, new[] { -16, -12, -9 }, new[] { -14, -10, -7 } };

    // A bright run loop at 124 beats a minute: a bouncing bass, a plucked arpeggio, a hook on top, kick, clap and hats.
    static float[] Run()
    {
        const float Beat = 60f / 124f;
        var b = new Loop(16 * Beat);
        int[] hook = { 3, 7, 10, 7, 3, 5, 7, -1, 0, 3, 7, 3, 0, -2, 0, -1 };
        for (int bar = 0; bar < 4; bar++)
        {
            float t0 = bar * 4 * Beat;
            for (int e = 0; e < 8; e++)
                b.Pluck(t0 + e * Beat / 2f, Beat / 2f, Note(Roots[bar] + (e % 2 == 1 ? 12 : 0)), 0.32f, decay: 7f, bright: 0.2f);
            for (int s = 0; s < 16; s++)
                b.Pluck(t0 + s * Beat / 4f, Beat / 3f, Note(Triads[bar][s % 3] + 12), 0.12f, decay: 16f, bright: 0.6f);
            for (int q = 0; q < 4; q++)
            {
                b.Kick(t0 + q * Beat, 0.5f);
                b.Hat(t0 + q * Beat + Beat / 2f, 0.08f, seed: (uint)(bar * 4 + q + 1));
                if (q % 2 == 1) b.Clap(t0 + q * Beat, 0.18f, seed: (uint)(bar * 4 + q + 40));
            }
            for (int k = 0; k < 4; k++)
            {
                int n = hook[bar * 4 + k];
                if (n >= 0) b.Pluck(t0 + k * Beat, Beat * 0.9f, Note(n + 12), 0.16f, decay: 5f, bright: 0.35f);
            }
        }
        return b.Finish(0.55f);
    }

    // A calm menu loop at 84 beats a minute: held soft chords and a few bell notes.
    static float[] Menu()
    {
        const float Beat = 60f / 84f;
        var b = new Loop(16 * Beat);
        int[] bells = { 15, 19, 22, 19, 12, 15, 19, 15, 8, 12, 15, 20, 10, 14, 17, 14 };
        for (int bar = 0; bar < 4; bar++)
        {
            float t0 = bar * 4 * Beat;
            b.Pad(t0, 4 * Beat, Note(Roots[bar]), 0.2f);
            foreach (int n in Triads[bar]) b.Pad(t0, 4 * Beat, Note(n), 0.09f);
            for (int k = 0; k < 4; k++) b.Pluck(t0 + k * Beat, 2 * Beat, Note(bells[bar * 4 + k] - 12), 0.1f, decay: 3f, bright: 0.5f);
        }
        return b.Finish(0.45f);
    }

    /// <summary>A mono buffer whose writes wrap round its end, so a loop has no seam.</summary>
    sealed class Loop
    {
        readonly float[] s;
        public Loop(float seconds) => s = new float[(int)(seconds * Sr)];

        void Add(int i, float v) => s[i % s.Length] += v;

        // A plucked note: a sine with some of its octave, decaying, with a 2 ms attack.
        public void Pluck(float start, float length, float f, float gain, float decay, float bright)
        {
            int a = (int)(start * Sr), n = (int)(length * Sr);
            for (int i = 0; i < n; i++)
            {
                float t = i / Sr, env = MathF.Min(1f, t / 0.002f) * MathF.Exp(-t * decay) * MathF.Min(1f, (n - i) / (0.2f * n));
                float v = MathF.Sin(2f * MathF.PI * f * t) + bright * MathF.Sin(4f * MathF.PI * f * t);
                Add(a + i, gain * env * v);
            }
        }

        // A soft held chord tone: slow swell in and out, a slight detuned double for width.
        public void Pad(float start, float length, float f, float gain)
        {
            int a = (int)(start * Sr), n = (int)(length * Sr);
            for (int i = 0; i < n; i++)
            {
                float t = i / Sr, u = i / (float)n;
                float env = MathF.Min(1f, u / 0.25f) * MathF.Min(1f, (1f - u) / 0.3f);
                float v = MathF.Sin(2f * MathF.PI * f * t) + 0.5f * MathF.Sin(2f * MathF.PI * f * 1.004f * t);
                Add(a + i, gain * env * v);
            }
        }

        // A kick: a sine dropping from 140 to 45 Hz in a tenth of a second.
        public void Kick(float start, float gain)
        {
            int a = (int)(start * Sr), n = (int)(0.2f * Sr);
            double phase = 0;
            for (int i = 0; i < n; i++)
            {
                float t = i / Sr;
                phase += 2 * Math.PI * (45f + 95f * MathF.Exp(-t * 30f)) / Sr;
                Add(a + i, gain * (float)Math.Sin(phase) * MathF.Exp(-t * 14f));
            }
        }

        public void Hat(float start, float gain, uint seed) => Noise(start, 0.05f, gain, 70f, seed, highPass: true);

        public void Clap(float start, float gain, uint seed) => Noise(start, 0.15f, gain, 22f, seed, highPass: false);

        void Noise(float start, float length, float gain, float decay, uint seed, bool highPass)
        {
            int a = (int)(start * Sr), n = (int)(length * Sr);
            uint x = seed * 2654435761u + 1u;
            float lp = 0f;
            for (int i = 0; i < n; i++)
            {
                x ^= x << 13; x ^= x >> 17; x ^= x << 5;
                float white = (x / (float)uint.MaxValue) * 2f - 1f;
                lp += 0.3f * (white - lp);
                float v = highPass ? white - lp : lp * 2f;
                Add(a + i, gain * v * MathF.Exp(-i / Sr * decay));
            }
        }

        // Peak-normalised to the given share of full scale.
        public float[] Finish(float peakLevel)
        {
            float peak = 1e-6f;
            foreach (float v in s) peak = MathF.Max(peak, MathF.Abs(v));
            for (int i = 0; i < s.Length; i++) s[i] *= peakLevel / peak;
            return s;
        }
    }
}
