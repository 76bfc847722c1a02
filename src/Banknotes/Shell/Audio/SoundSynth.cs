namespace Banknotes.Shell.Audio;

/// <summary>
/// The game's effects and music loops, synthesised so that nothing is downloaded. Every sound is
/// made from a fixed seed, so the same build always makes the same bytes.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    /// <summary>Names of the effects in the "General" sound group.</summary>
    public static readonly IReadOnlyList<string> EffectNames = new[] { "click", "shelest", "perevorot_karti", "zvon_monet" };

    /// <summary>Names of the music loops, in playlist order.</summary>
    public static readonly IReadOnlyList<string> MusicNames = new[] { "music_1", "music_2" };

    public static float[] Make(string name) => name switch
    {
        "click" => Click(),
        "shelest" => Rustle(),
        "perevorot_karti" => CardFlip(),
        "zvon_monet" => Coins(),
        "music_1" => Music(new[] { 0, 5, 3, 4 }, 96, 11),
        "music_2" => Music(new[] { 0, 3, 5, 4 }, 104, 23),
        _ => throw new ArgumentException($"No sound named '{name}'.", nameof(name)),
    };

    private static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    private static float[] Click()
    {
        var b = Buffer(0.05f);
        var rng = new Noise(1);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)SampleRate;
            var env = MathF.Exp(-t * 140f);
            b[i] = env * (0.55f * MathF.Sin(2 * MathF.PI * 1750f * t) + 0.25f * rng.Next());
        }
        return b;
    }

    // Paper being drawn across paper: band-limited noise under a few soft swells.
    private static float[] Rustle()
    {
        var b = Buffer(0.32f);
        var rng = new Noise(2);
        float low = 0, high = 0;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)b.Length;
            var n = rng.Next();
            low += 0.35f * (n - low);
            high = n - low; // the part above the low-pass: a crisp hiss
            var swell = MathF.Sin(MathF.PI * t) * (0.6f + 0.4f * MathF.Sin(2 * MathF.PI * 9f * t));
            b[i] = 0.5f * swell * (0.7f * high + 0.3f * low);
        }
        return b;
    }

    private static float[] CardFlip()
    {
        var b = Buffer(0.42f);
        var rng = new Noise(3);
        for (var k = 0; k < 4; k++)
        {
            var start = (int)((0.02f + k * 0.085f) * SampleRate);
            float low = 0;
            for (var i = 0; i < SampleRate * 0.05f && start + i < b.Length; i++)
            {
                var t = i / (float)SampleRate;
                low += 0.5f * (rng.Next() - low);
                var env = MathF.Exp(-t * 90f) * (1f - MathF.Exp(-t * 2000f));
                b[start + i] += 0.6f * env * low + 0.15f * env * MathF.Sin(2 * MathF.PI * 420f * t);
            }
        }
        return b;
    }

    // A few coins landing: inharmonic metallic partials with long, staggered decays.
    private static float[] Coins()
    {
        var b = Buffer(0.9f);
        float[] partials = { 2093f, 3322f, 4186f, 5274f };
        float[] strikes = { 0f, 0.07f, 0.16f, 0.23f };
        for (var k = 0; k < strikes.Length; k++)
        {
            var start = (int)(strikes[k] * SampleRate);
            var detune = 1f + 0.013f * k;
            for (var i = start; i < b.Length; i++)
            {
                var t = (i - start) / (float)SampleRate;
                var sum = 0f;
                for (var p = 0; p < partials.Length; p++)
                    sum += MathF.Sin(2 * MathF.PI * partials[p] * detune * t) * MathF.Exp(-t * (9f + 4f * p)) / (p + 1);
                b[i] += 0.22f * sum * (1f - MathF.Exp(-t * 3000f));
            }
        }
        return b;
    }

    // A gentle loop: pad chords, a walking bass and a plucked arpeggio, four bars per chord cycle.
    private static float[] Music(int[] degrees, int bpm, int seed)
    {
        var beat = 60f / bpm;
        var bars = degrees.Length * 2;
        var b = Buffer(bars * 4 * beat);
        var rng = new Noise(seed);
        int[] major = { 0, 2, 4, 5, 7, 9, 11 };
        float Note(int semitone) => 220f * MathF.Pow(2f, semitone / 12f);
        int Scale(int degree) => major[((degree % 7) + 7) % 7] + 12 * (int)Math.Floor(degree / 7.0);

        for (var bar = 0; bar < bars; bar++)
        {
            var root = degrees[bar % degrees.Length];
            var barStart = bar * 4 * beat;
            int[] chord = { Scale(root), Scale(root + 2), Scale(root + 4) };

            // Pad: three soft detuned voices over the whole bar.
            foreach (var semi in chord)
                AddTone(b, barStart, 4 * beat, Note(semi), 0.06f, attack: 0.4f, release: 0.6f, bright: 0.15f);

            // Bass on beats one and three.
            for (var q = 0; q < 4; q += 2)
                AddTone(b, barStart + q * beat, beat * 1.8f, Note(Scale(root) - 24), 0.16f, attack: 0.01f, release: 0.3f, bright: 0.3f);

            // Arpeggio in eighths, with a rare skipped note so repeats do not sound mechanical.
            for (var e = 0; e < 8; e++)
            {
                if (rng.Next() > 0.85f) continue;
                var semi = chord[e % 3] + (e >= 4 ? 12 : 0);
                AddPluck(b, barStart + e * beat / 2, beat * 0.9f, Note(semi + 12), 0.09f);
            }
        }

        // Fade the loop's seam a little at both ends so it repeats without a click.
        var fade = (int)(0.01f * SampleRate);
        for (var i = 0; i < fade; i++)
        {
            var g = i / (float)fade;
            b[i] *= g;
            b[^(i + 1)] *= g;
        }
        return b;
    }

    private static void AddTone(float[] b, float start, float length, float freq, float gain, float attack, float release, float bright)
    {
        var s0 = (int)(start * SampleRate);
        var n = (int)(length * SampleRate);
        for (var i = 0; i < n && s0 + i < b.Length; i++)
        {
            var t = i / (float)SampleRate;
            var env = MathF.Min(1f, t / attack) * MathF.Min(1f, (length - t) / release);
            var ph = 2 * MathF.PI * freq * t;
            var v = MathF.Sin(ph) + 0.5f * MathF.Sin(ph * 1.003f) + bright * MathF.Sin(2 * ph);
            b[s0 + i] += gain * MathF.Max(0f, env) * v;
        }
    }

    private static void AddPluck(float[] b, float start, float length, float freq, float gain)
    {
        var s0 = (int)(start * SampleRate);
        var n = (int)(length * SampleRate);
        for (var i = 0; i < n && s0 + i < b.Length; i++)
        {
            var t = i / (float)SampleRate;
            var env = MathF.Exp(-t * 6f) * MathF.Min(1f, t * 400f);
            var ph = 2 * MathF.PI * freq * t;
            b[s0 + i] += gain * env * (MathF.Sin(ph) + 0.3f * MathF.Sin(3 * ph) * MathF.Exp(-t * 12f));
        }
    }

    /// <summary>Small xorshift noise source, so the sounds do not depend on the runtime's Random.</summary>
    private struct Noise
    {
        private uint _state;
        public Noise(int seed) => _state = (uint)seed * 2654435761u | 1u;

        /// <summary>A value in -1..1.</summary>
        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
