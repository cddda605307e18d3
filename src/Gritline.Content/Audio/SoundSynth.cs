namespace Gritline.Content;

/// <summary>
/// The game's sounds, made from arithmetic: small engines, skids, crashes, beeps and music, as mono PCM in
/// [-1, 1] at <see cref="SampleRate"/>. Loops are built so their ends meet without a click.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    /// <summary>
    /// A single-cylinder engine at idle: firing pulses shaped by a resonant exhaust, with a little roughness.
    /// Played at higher pitch it climbs through the revs; the loop holds a whole number of firing cycles.
    /// </summary>
    public static float[] EngineLoop(float firingHz, float growl, int seed)
    {
        int cycles = (int)MathF.Round(firingHz * 1.0f);
        int n = (int)MathF.Round(cycles * SampleRate / firingHz);
        var s = new float[n];
        var noise = new Noise(seed);
        float lp = 0f, bp = 0f, bpv = 0f;
        for (int i = 0; i < n; i++)
        {
            float phase = (i * firingHz / SampleRate) % 1f;
            // A sharp pulse per firing, then the exhaust rings down.
            float pulse = MathF.Exp(-phase * 9f) * (1f + 0.15f * noise.Next());
            float harmonics = 0.55f * Sin(phase) + 0.3f * Sin(phase * 2f + 0.3f) + 0.18f * Sin(phase * 3f + 1.1f) +
                              0.1f * Sin(phase * 5f);
            float x = pulse * 0.9f + harmonics * 0.5f + noise.Next() * growl * 0.25f;
            // A resonant band around 700 Hz gives the tinny small-engine rasp.
            float f = 2f * MathF.Sin(MathF.PI * 700f / SampleRate);
            bp += f * bpv; bpv += f * (x - bp - 0.35f * bpv);
            lp += (x - lp) * 0.35f;
            s[i] = lp * 0.6f + bp * 0.25f;
        }
        Normalise(s, 0.8f);
        return FadeLoopEnds(s, 64);
    }

    /// <summary>A hiss that hardens with the surface: gravel crunches, mud squelches, packed dirt scrubs.</summary>
    public static float[] SkidLoop(float brightness, float grain, int seed, float seconds = 1f)
    {
        int n = (int)(seconds * SampleRate);
        var s = new float[n];
        var noise = new Noise(seed);
        float lp = 0f, hp = 0f, prev = 0f;
        float a = Math.Clamp(brightness, 0.02f, 0.95f);
        for (int i = 0; i < n; i++)
        {
            float x = noise.Next();
            if (grain > 0f && noise.Next01() < grain * 0.02f) x += noise.Next() * 3f;   // stones and clods
            lp += (x - lp) * a;
            hp = 0.97f * (hp + lp - prev);
            prev = lp;
            float wobble = 0.75f + 0.25f * Sin(i / (float)n * 4f);
            s[i] = hp * wobble;
        }
        Normalise(s, 0.7f);
        return FadeLoopEnds(s, 256);
    }

    /// <summary>A thump with rattling debris: the body of a crash.</summary>
    public static float[] Crash(float weight, int seed)
    {
        int n = (int)(0.9f * SampleRate);
        var s = new float[n];
        var noise = new Noise(seed);
        float lp = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float thump = Sin(t * (60f + 40f * (1f - weight)) * (1f - t * 0.5f)) * MathF.Exp(-t * 9f);
            lp += (noise.Next() - lp) * (0.5f - 0.3f * weight);
            float rattle = lp * MathF.Exp(-t * 5f) * (0.6f + 0.4f * Sin(t * 37f));
            s[i] = thump * weight + rattle * (1.1f - weight * 0.5f);
        }
        Normalise(s, 0.9f);
        return s;
    }

    /// <summary>A clean tone with a soft attack and an exponential tail: countdown beeps and chimes.</summary>
    public static float[] Tone(float hz, float seconds, float decay, float overtone = 0.2f)
    {
        int n = (int)(seconds * SampleRate);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Min(1f, t / 0.005f) * MathF.Exp(-t * decay);
            s[i] = env * (Sin(t * hz) + overtone * Sin(t * hz * 2f) + overtone * 0.5f * Sin(t * hz * 3f));
        }
        Normalise(s, 0.7f);
        return s;
    }

    /// <summary>Two tones a fifth apart, the second a little later: the checkpoint chime.</summary>
    public static float[] Chime()
    {
        var a = Tone(880f, 0.6f, 6f, 0.1f);
        var b = Tone(1318.5f, 0.5f, 6f, 0.1f);
        int offset = SampleRate / 12;
        var s = new float[Math.Max(a.Length, offset + b.Length)];
        for (int i = 0; i < a.Length; i++) s[i] += a[i] * 0.6f;
        for (int i = 0; i < b.Length; i++) s[offset + i] += b[i] * 0.6f;
        Normalise(s, 0.7f);
        return s;
    }

    /// <summary>The start: a long bright horn.</summary>
    public static float[] StartHorn()
    {
        int n = (int)(0.9f * SampleRate);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Min(1f, t / 0.01f) * MathF.Min(1f, (0.9f - t) / 0.15f);
            float saw = 0f;
            for (int h = 1; h <= 6; h++) saw += Sin(t * 523.25f * h) / h;
            s[i] = env * saw;
        }
        Normalise(s, 0.7f);
        return s;
    }

    /// <summary>A short, soft tick for buttons.</summary>
    public static float[] Click() => Tone(1800f, 0.05f, 70f, 0.05f);

    /// <summary>A rush of air rising in pitch: the nitro burst.</summary>
    public static float[] NitroLoop(int seed)
    {
        int n = SampleRate;
        var s = new float[n];
        var noise = new Noise(seed);
        float lp = 0f, prev = 0f, hp = 0f;
        for (int i = 0; i < n; i++)
        {
            lp += (noise.Next() - lp) * 0.6f;
            hp = 0.9f * (hp + lp - prev);
            prev = lp;
            s[i] = hp * 0.8f + 0.2f * Sin(i / (float)SampleRate * 180f) * 0.3f;
        }
        Normalise(s, 0.6f);
        return FadeLoopEnds(s, 256);
    }

    /// <summary>
    /// A looping tune: a bass line, an arpeggio over a four-chord progression and a drum beat, in
    /// <paramref name="bars"/> bars of four beats.
    /// </summary>
    public static float[] Music(int[] chordRoots, float bpm, int bars, int seed, bool minor)
    {
        float beat = 60f / bpm;
        int n = (int)(bars * 4 * beat * SampleRate);
        var s = new float[n];
        var noise = new Noise(seed);
        int[] third = minor ? new[] { 0, 3, 7, 10 } : new[] { 0, 4, 7, 11 };
        for (int bar = 0; bar < bars; bar++)
        {
            int root = chordRoots[bar % chordRoots.Length];
            for (int step = 0; step < 16; step++)
            {
                float start = (bar * 4 + step / 4f) * beat;
                // Bass on the beats, arpeggio on every sixteenth, kick on 1 and 3, snare on 2 and 4, hats between.
                if (step % 4 == 0) AddNote(s, start, beat * 0.9f, Midi(root - 12 + (step == 8 ? 7 : 0)), 0.5f, Saw, 6f);
                int arp = third[(step + bar) % 4] + (step % 8 >= 4 ? 12 : 0);
                AddNote(s, start, beat * 0.24f, Midi(root + 12 + arp), 0.16f, Square, 14f);
                if (step % 8 == 0) AddKick(s, start);
                if (step % 8 == 4) AddNoiseHit(s, start, 0.14f, 0.35f, 0.5f, noise);
                if (step % 2 == 1) AddNoiseHit(s, start, 0.03f, 0.12f, 0.95f, noise);
            }
        }
        Normalise(s, 0.75f);
        return FadeLoopEnds(s, 128);
    }

    static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    static float Saw(float phase) => 2f * (phase % 1f) - 1f;
    static float Square(float phase) => phase % 1f < 0.5f ? 0.6f : -0.6f;

    static void AddNote(float[] s, float start, float length, float hz, float gain, Func<float, float> wave, float decay)
    {
        int i0 = (int)(start * SampleRate), n = (int)(length * SampleRate);
        for (int i = 0; i < n && i0 + i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Min(1f, t / 0.004f) * MathF.Exp(-t * decay) * MathF.Min(1f, (length - t) / 0.01f);
            s[i0 + i] += gain * env * wave(t * hz);
        }
    }

    static void AddKick(float[] s, float start)
    {
        int i0 = (int)(start * SampleRate), n = (int)(0.25f * SampleRate);
        float phase = 0f;
        for (int i = 0; i < n && i0 + i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            phase += (45f + 110f * MathF.Exp(-t * 30f)) / SampleRate;
            s[i0 + i] += 0.7f * MathF.Sin(phase * 2f * MathF.PI) * MathF.Exp(-t * 12f);
        }
    }

    static void AddNoiseHit(float[] s, float start, float length, float gain, float brightness, Noise noise)
    {
        int i0 = (int)(start * SampleRate), n = (int)(length * SampleRate);
        float lp = 0f, prev = 0f;
        for (int i = 0; i < n && i0 + i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            lp += (noise.Next() - lp) * brightness;
            float hp = lp - prev * 0.5f;
            prev = lp;
            s[i0 + i] += gain * hp * MathF.Exp(-t / (length * 0.3f));
        }
    }

    static float Sin(float cycles) => MathF.Sin(cycles * 2f * MathF.PI);

    static void Normalise(float[] s, float peak)
    {
        float max = 1e-6f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }

    /// <summary>
    /// Folds the last <paramref name="length"/> samples over the first ones and drops them, so the loop's last
    /// sample runs straight on into its first: no click at the seam.
    /// </summary>
    static float[] FadeLoopEnds(float[] s, int length)
    {
        length = Math.Min(length, s.Length / 4);
        int n = s.Length - length;
        var loop = new float[n];
        Array.Copy(s, loop, n);
        for (int i = 0; i < length; i++)
        {
            float w = i / (float)length;
            loop[i] = s[i] * w + s[n + i] * (1f - w);
        }
        return loop;
    }

    sealed class Noise
    {
        uint state;
        public Noise(int seed) { state = (uint)seed * 747796405u + 2891336453u; if (state == 0) state = 1; }
        public float Next01()
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            return (state & 0xFFFFFF) / (float)0xFFFFFF;
        }
        public float Next() => Next01() * 2f - 1f;
    }
}
