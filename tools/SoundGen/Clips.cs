namespace TowerRun.Tools.SoundGen;

/// <summary>
/// The clips, each synthesised from sines, soft noise and envelopes: short, soft-edged and pitched in one key (C)
/// so that sounds heard together never clash.
/// </summary>
public static class Clips
{
    const float Sr = Wav.SampleRate;

    public static IEnumerable<(string name, float[] samples)> All()
    {
        yield return ("button", Button());
        yield return ("baoshi", Coin());
        yield return ("diaoluo", Drop());
        yield return ("shiqu", Pickup());
        yield return ("qizi", Flag());
        yield return ("speed", Speed());
        yield return ("lihe", GiftBox());
        yield return ("win", Win());
        yield return ("lose", Lose());
        yield return ("kouchu", Deduct());
        yield return ("zhuang", Bump());
        yield return ("fanfare", Fanfare());
    }

    // Note frequencies (equal temperament, A4 = 440).
    static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);
    const int C4 = -9, E4 = -5, G4 = -2, C5 = 3, E5 = 7, G5 = 10, A5 = 12, C6 = 15, E6 = 19, G6 = 22, C7 = 27;

    // A soft click: a tiny noise tick over a quickly decaying 1.4 kHz tone.
    static float[] Button()
    {
        var b = new Buffer(0.07f);
        b.Tone(0f, 0.07f, 1400f, 1400f, 0.6f, decay: 60f);
        b.Noise(0f, 0.006f, 0.25f, decay: 500f, seed: 1);
        return b.Finish();
    }

    // Two bright bell notes, rising.
    static float[] Coin()
    {
        var b = new Buffer(0.35f);
        b.Bell(0f, 0.3f, Note(E6), 0.5f, decay: 14f);
        b.Bell(0.07f, 0.28f, Note(A5 + 12), 0.55f, decay: 12f);
        return b.Finish();
    }

    // A falling tone with a soft rumble: a cube dropping away.
    static float[] Drop()
    {
        var b = new Buffer(0.4f);
        b.Tone(0f, 0.38f, 700f, 140f, 0.6f, decay: 6f);
        b.Noise(0f, 0.3f, 0.12f, decay: 10f, seed: 2, smooth: 0.05f);
        return b.Finish();
    }

    // A quick rising blip with a little sparkle on top.
    static float[] Pickup()
    {
        var b = new Buffer(0.14f);
        b.Tone(0f, 0.12f, Note(C5), Note(G5), 0.55f, decay: 22f, harmonics: 0.25f);
        b.Bell(0.03f, 0.1f, Note(C7), 0.12f, decay: 40f);
        return b.Finish();
    }

    // Cloth flutter: noise swelling and fading, beaten at 18 Hz, over a short rising call.
    static float[] Flag()
    {
        var b = new Buffer(0.6f);
        b.Noise(0f, 0.55f, 0.35f, decay: 0f, seed: 3, smooth: 0.12f, swell: true, flutterHz: 18f);
        b.Tone(0.05f, 0.3f, Note(G5), Note(C6), 0.25f, decay: 8f);
        return b.Finish();
    }

    // A whoosh: noise whose brightness sweeps up, plus a rising tone.
    static float[] Speed()
    {
        var b = new Buffer(0.7f);
        b.Noise(0f, 0.65f, 0.5f, decay: 0f, seed: 4, smooth: 0.02f, swell: true, sweep: true);
        b.Tone(0f, 0.5f, 300f, 900f, 0.2f, decay: 4f);
        return b.Finish();
    }

    // A sparkling arpeggio: a box opening.
    static float[] GiftBox()
    {
        var b = new Buffer(0.6f);
        int[] notes = { C6, E6, G6, C7 };
        for (int i = 0; i < notes.Length; i++) b.Bell(i * 0.06f, 0.4f, Note(notes[i]), 0.35f, decay: 9f);
        return b.Finish();
    }

    // A short major jingle ending on a held chord.
    static float[] Win()
    {
        var b = new Buffer(1.4f);
        int[] run = { C5, E5, G5 };
        for (int i = 0; i < run.Length; i++) b.Tone(i * 0.12f, 0.16f, Note(run[i]), Note(run[i]), 0.4f, decay: 6f, harmonics: 0.3f);
        foreach (int n in new[] { C5, E5, G5, C6 }) b.Tone(0.36f, 1.0f, Note(n), Note(n), 0.22f, decay: 2.5f, harmonics: 0.3f, vibrato: 5f);
        b.Bell(0.36f, 0.8f, Note(C7), 0.15f, decay: 5f);
        return b.Finish();
    }

    // A short bright call as the tower stops on its step: two quick notes up to a held major chord.
    static float[] Fanfare()
    {
        var b = new Buffer(0.9f);
        b.Tone(0f, 0.1f, Note(G5), Note(G5), 0.35f, decay: 8f, harmonics: 0.5f);
        b.Tone(0.1f, 0.1f, Note(G5), Note(G5), 0.35f, decay: 8f, harmonics: 0.5f);
        foreach (int n in new[] { C6, E6, G6 }) b.Tone(0.2f, 0.7f, Note(n), Note(n), 0.25f, decay: 3f, harmonics: 0.5f, vibrato: 6f);
        b.Bell(0.2f, 0.6f, Note(C7), 0.12f, decay: 6f);
        return b.Finish();
    }

    // Three soft falling notes, slightly flattened at the end.
    static float[] Lose()
    {
        var b = new Buffer(1.3f);
        b.Tone(0f, 0.3f, Note(G4), Note(G4), 0.4f, decay: 3f, vibrato: 4f);
        b.Tone(0.28f, 0.3f, Note(E4), Note(E4), 0.4f, decay: 3f, vibrato: 4f);
        b.Tone(0.56f, 0.7f, Note(C4), Note(C4) * 0.97f, 0.45f, decay: 2.5f, vibrato: 4f);
        return b.Finish();
    }

    // A short downward pop.
    static float[] Deduct()
    {
        var b = new Buffer(0.15f);
        b.Tone(0f, 0.14f, 520f, 240f, 0.55f, decay: 25f, harmonics: 0.2f);
        return b.Finish();
    }

    // A soft thud: a low falling sine with a muffled noise hit.
    static float[] Bump()
    {
        var b = new Buffer(0.2f);
        b.Tone(0f, 0.18f, 180f, 70f, 0.8f, decay: 18f);
        b.Noise(0f, 0.05f, 0.3f, decay: 60f, seed: 5, smooth: 0.15f);
        return b.Finish();
    }

    /// <summary>A mono mix buffer with the few voices the clips need.</summary>
    sealed class Buffer
    {
        readonly float[] s;
        public Buffer(float seconds) => s = new float[(int)(seconds * Sr)];

        // A tone gliding from f0 to f1 (exponentially), with exponential decay, optional 2nd/3rd harmonics and vibrato.
        public void Tone(float start, float length, float f0, float f1, float gain, float decay, float harmonics = 0f, float vibrato = 0f)
        {
            int a = (int)(start * Sr), n = Math.Min((int)(length * Sr), s.Length - a);
            double phase = 0;
            for (int i = 0; i < n; i++)
            {
                float t = i / Sr, u = i / (float)n;
                float f = f0 * MathF.Pow(f1 / f0, u) * (1f + 0.006f * MathF.Sin(2f * MathF.PI * vibrato * t));
                phase += 2 * Math.PI * f / Sr;
                float v = (float)(Math.Sin(phase) + harmonics * (0.5 * Math.Sin(2 * phase) + 0.25 * Math.Sin(3 * phase)));
                s[a + i] += gain * v * Envelope(i, n, decay);
            }
        }

        // A bell: inharmonic partials decaying at different rates.
        public void Bell(float start, float length, float f, float gain, float decay)
        {
            int a = (int)(start * Sr), n = Math.Min((int)(length * Sr), s.Length - a);
            for (int i = 0; i < n; i++)
            {
                float t = i / Sr;
                float v = MathF.Sin(2f * MathF.PI * f * t)
                        + 0.4f * MathF.Sin(2f * MathF.PI * f * 2.76f * t) * MathF.Exp(-t * decay * 2f)
                        + 0.2f * MathF.Sin(2f * MathF.PI * f * 5.4f * t) * MathF.Exp(-t * decay * 4f);
                s[a + i] += gain * v * Envelope(i, n, decay);
            }
        }

        // Noise, optionally smoothed (lower `smooth` is darker), swelling in and out, sweeping brighter, or fluttering.
        public void Noise(float start, float length, float gain, float decay, uint seed, float smooth = 1f, bool swell = false, bool sweep = false, float flutterHz = 0f)
        {
            int a = (int)(start * Sr), n = Math.Min((int)(length * Sr), s.Length - a);
            uint x = seed * 2654435761u + 1u;
            float lp = 0f;
            for (int i = 0; i < n; i++)
            {
                x ^= x << 13; x ^= x >> 17; x ^= x << 5;
                float white = (x / (float)uint.MaxValue) * 2f - 1f;
                float u = i / (float)n;
                float k = sweep ? smooth + (0.5f - smooth) * u : smooth;
                lp += k * (white - lp);
                float env = swell ? MathF.Sin(MathF.PI * u) : Envelope(i, n, decay);
                if (flutterHz > 0f) env *= 0.6f + 0.4f * MathF.Sin(2f * MathF.PI * flutterHz * i / Sr);
                s[a + i] += gain * lp * env * (smooth < 1f ? 2.5f : 1f);
            }
        }

        // Exponential decay with 3 ms fade-in and a 10 % fade-out, so no clip starts or ends with a click.
        static float Envelope(int i, int n, float decay)
        {
            float t = i / Sr;
            float attack = MathF.Min(1f, t / 0.003f);
            float release = MathF.Min(1f, (n - i) / (0.1f * n));
            return attack * release * MathF.Exp(-t * decay);
        }

        // Peak-normalised to 0.8 of full scale.
        public float[] Finish()
        {
            float peak = 1e-6f;
            foreach (float v in s) peak = MathF.Max(peak, MathF.Abs(v));
            float g = 0.8f / peak;
            for (int i = 0; i < s.Length; i++) s[i] *= g;
            return s;
        }
    }
}
