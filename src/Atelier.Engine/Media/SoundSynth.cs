namespace Atelier.Engine;

public enum MurmurVoice { Male, Female }

/// <summary>What a murmur sounds like it means: approval, disapproval, or a question (an offer).</summary>
public enum MurmurMood { Like, Dislike, Offer }

/// <summary>
/// Makes the game's sounds from code: 44100 Hz mono clips, the same samples for the same arguments.
/// One-shots start and end in silence, so they never click; loops are rendered on a ring (whatever
/// rings past the end is added at the start), so the seam sounds like any other moment.
/// </summary>
public static partial class SoundSynth
{
    public const int SampleRate = 44100;

    const float TwoPi = MathF.PI * 2f;

    /// <summary>
    /// A soft tap, like a fingertip on a wooden key: a rounded knock with a little air, over in a few
    /// hundredths of a second; <paramref name="pitch"/> shifts it (the colour swatches tap higher than the buttons).
    /// </summary>
    public static AudioClip UiClick(float pitch = 1f, int seed = 0)
    {
        if (!(pitch > 0)) throw new ArgumentOutOfRangeException(nameof(pitch), "a click needs a positive pitch");
        var rng = new SynthRandom(seed, 11);
        var s = new float[Samples(0.06f)];
        var knock = 1250f * pitch * rng.Range(0.98f, 1.02f);
        var body = 430f * pitch;
        var air = Biquad.LowPass(3500f * pitch, 0.7f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            // the knock's pitch sags a little as it dies, which makes it sound struck rather than beeped
            var bend = 1f + 0.08f * MathF.Exp(-t / 0.004f);
            s[i] = 0.55f * MathF.Sin(TwoPi * knock * bend * t) * MathF.Exp(-t / 0.006f)
                 + 0.45f * MathF.Sin(TwoPi * body * t) * MathF.Exp(-t / 0.014f)
                 + 0.3f * air.Process(rng.Signed()) * MathF.Exp(-t / 0.002f);
        }
        return Finish("UI click", s, 0.55f, fadeInSeconds: 0.0008f, fadeOutSeconds: 0.012f);
    }

    /// <summary>Two soft, low, falling tones: "that did not work".</summary>
    public static AudioClip ErrorBuzz()
    {
        var s = new float[Samples(0.36f)];
        AddBuzz(s, 0f, 0.15f, 196f);
        AddBuzz(s, 0.17f, 0.17f, 156f);
        return Finish("error buzz", s, 0.5f, 0.002f, 0.01f);
    }

    static void AddBuzz(float[] s, float start, float seconds, float frequency)
    {
        var from = Samples(start);
        var n = Samples(seconds);
        for (var i = 0; i < n && from + i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            var env = Envelope(t, seconds, 0.008f, 0.03f);
            var v = 0f;
            // odd harmonics falling with the square of their number: a rounded, unobtrusive buzz
            for (var k = 1; k <= 7; k += 2)
                v += (MathF.Sin(TwoPi * frequency * k * t) + 0.6f * MathF.Sin(TwoPi * frequency * 1.004f * k * t)) / (k * k);
            s[from + i] += env * v;
        }
    }

    /// <summary>A two-note bell ding for money coming in.</summary>
    public static AudioClip CoinChime()
    {
        var s = new float[Samples(0.8f)];
        AddBell(s, 0f, 987.77f, 0.7f);
        AddBell(s, 0.085f, 1318.51f, 1f);
        return Finish("coin chime", s, 0.6f, 0.0005f, 0.05f);
    }

    /// <summary>
    /// A sale: a rattle of coins, then a bright rising arpeggio of bells (G, B, D, G) that rings out,
    /// about a second and a half.
    /// </summary>
    public static AudioClip SaleChime()
    {
        var rng = new SynthRandom(7, 31);
        var s = new float[Samples(1.6f)];
        // coins: a handful of tiny metallic ticks in the first tenth of a second
        for (var k = 0; k < 9; k++)
        {
            var at = Samples(rng.Range(0f, 0.11f));
            var f = rng.Range(4200f, 6800f);
            for (var i = 0; i < Samples(0.03f) && at + i < s.Length; i++)
            {
                var t = i / (float)SampleRate;
                s[at + i] += 0.12f * MathF.Sin(TwoPi * f * t) * MathF.Exp(-t / 0.005f);
            }
        }
        ReadOnlySpan<float> notes = [783.99f, 987.77f, 1174.66f, 1567.98f];
        for (var k = 0; k < notes.Length; k++) AddBell(s, 0.06f + 0.075f * k, notes[k], k == notes.Length - 1 ? 1f : 0.7f);
        return Finish("sale chime", s, 0.62f, 0.0005f, 0.08f);
    }

    static void AddBell(float[] s, float start, float frequency, float amplitude)
    {
        ReadOnlySpan<float> ratio = [1f, 2f, 3.01f, 5.43f];
        ReadOnlySpan<float> level = [1f, 0.35f, 0.12f, 0.06f];
        ReadOnlySpan<float> decay = [0.3f, 0.16f, 0.09f, 0.05f];
        var from = Samples(start);
        for (var i = 0; from + i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            var attack = Math.Min(1f, t / 0.002f);
            var v = 0f;
            for (var p = 0; p < ratio.Length; p++) v += level[p] * MathF.Exp(-t / decay[p]) * MathF.Sin(TwoPi * frequency * ratio[p] * t);
            s[from + i] += amplitude * attack * v;
        }
    }

    /// <summary>
    /// Bristles on paper: band-limited noise of even loudness with a slow grain, made to loop. The
    /// game sets its loudness through the source's volume.
    /// </summary>
    public static AudioClip BrushHiss(float seconds = 2f, int seed = 0)
    {
        if (!(seconds >= 0.1f)) throw new ArgumentOutOfRangeException(nameof(seconds), "a brush loop needs at least 0.1 s");
        var rng = new SynthRandom(seed, 23);
        var n = Samples(seconds);
        var white = new float[n];
        for (var i = 0; i < n; i++) white[i] = rng.Signed();

        var hiss = Biquad.BandPass(2600f, 0.7f);
        var body = Biquad.LowPass(700f, 0.7f);
        var s = new float[n];
        // Two passes over the ring: after the first the filters are in the state they would be in
        // had the noise always looped, so the second pass has no seam.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < n; i++)
            {
                var v = hiss.Process(white[i]) + 0.35f * body.Process(white[i]);
                if (pass == 1) s[i] = v;
            }
        }
        float phaseA = rng.Range(0, TwoPi), phaseB = rng.Range(0, TwoPi);
        for (var i = 0; i < n; i++)
        {
            var u = i / (float)n;
            // whole cycles per loop, so the grain lines up at the seam too
            s[i] *= 1f + 0.15f * MathF.Sin(TwoPi * 3 * u + phaseA) + 0.08f * MathF.Sin(TwoPi * 7 * u + phaseB);
        }
        Normalize(s, 0.5f);
        return AudioClip.Create("brush hiss", s, 1, SampleRate);
    }

    static int Samples(float seconds) => (int)MathF.Round(seconds * SampleRate);

    /// <summary>Attack and release ramps (raised cosine) inside a note of <paramref name="length"/> seconds.</summary>
    static float Envelope(float t, float length, float attack, float release)
    {
        if (t < 0 || t > length) return 0;
        var a = t < attack ? 0.5f - 0.5f * MathF.Cos(MathF.PI * t / attack) : 1f;
        var r = length - t < release ? 0.5f - 0.5f * MathF.Cos(MathF.PI * (length - t) / release) : 1f;
        return a * r;
    }

    static AudioClip Finish(string name, float[] s, float peak, float fadeInSeconds, float fadeOutSeconds)
    {
        var fadeIn = Math.Max(1, Samples(fadeInSeconds));
        var fadeOut = Math.Max(1, Samples(fadeOutSeconds));
        for (var i = 0; i < fadeIn && i < s.Length; i++) s[i] *= i / (float)fadeIn;
        for (var i = 0; i < fadeOut && i < s.Length; i++) s[s.Length - 1 - i] *= i / (float)fadeOut;
        Normalize(s, peak);
        return AudioClip.Create(name, s, 1, SampleRate);
    }

    static void Normalize(float[] s, float peak)
    {
        var max = 0f;
        foreach (var v in s) max = Math.Max(max, MathF.Abs(v));
        if (max <= 0) return;
        var k = peak / max;
        for (var i = 0; i < s.Length; i++) s[i] *= k;
    }

    /// <summary>SplitMix64: small, fast, and the same on every machine (unlike a library generator that may change).</summary>
    struct SynthRandom
    {
        ulong _state;

        public SynthRandom(int seed, int stream) => _state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL ^ (ulong)stream * 0xD1B54A32D192ED03UL;

        public ulong Next()
        {
            var z = _state += 0x9E3779B97F4A7C15UL;
            z = (z ^ z >> 30) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ z >> 27) * 0x94D049BB133111EBUL;
            return z ^ z >> 31;
        }

        /// <summary>Uniform in [0, 1).</summary>
        public float Unit() => (Next() >> 40) / (float)(1 << 24);

        public float Signed() => Unit() * 2f - 1f;

        public float Range(float min, float max) => min + (max - min) * Unit();

        /// <summary>Uniform in [0, n).</summary>
        public int Below(int n) => (int)(Next() % (ulong)n);
    }

    /// <summary>A second-order filter (the common "cookbook" forms), transposed direct form II.</summary>
    struct Biquad
    {
        float _b0, _b1, _b2, _a1, _a2, _z1, _z2;

        public static Biquad BandPass(float frequency, float q)
        {
            var f = new Biquad();
            f.SetBandPass(frequency, q);
            return f;
        }

        public static Biquad LowPass(float frequency, float q)
        {
            var w = TwoPi * frequency / SampleRate;
            var alpha = MathF.Sin(w) / (2 * q);
            var cos = MathF.Cos(w);
            var a0 = 1 + alpha;
            return new Biquad
            {
                _b0 = (1 - cos) / 2 / a0,
                _b1 = (1 - cos) / a0,
                _b2 = (1 - cos) / 2 / a0,
                _a1 = -2 * cos / a0,
                _a2 = (1 - alpha) / a0,
            };
        }

        /// <summary>Band-pass with 0 dB at the centre; keeps the state, so the centre can glide.</summary>
        public void SetBandPass(float frequency, float q)
        {
            var w = TwoPi * Math.Min(frequency, SampleRate * 0.45f) / SampleRate;
            var alpha = MathF.Sin(w) / (2 * q);
            var a0 = 1 + alpha;
            _b0 = alpha / a0;
            _b1 = 0;
            _b2 = -alpha / a0;
            _a1 = -2 * MathF.Cos(w) / a0;
            _a2 = (1 - alpha) / a0;
        }

        public float Process(float x)
        {
            var y = _b0 * x + _z1;
            _z1 = _b1 * x - _a1 * y + _z2;
            _z2 = _b2 * x - _a2 * y;
            return y;
        }
    }
}
