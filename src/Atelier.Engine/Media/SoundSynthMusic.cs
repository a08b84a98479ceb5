namespace Atelier.Engine;

// Music: eight bars over a four-chord progression (played twice, the tune varied the second time),
// with a pad, a bass and a plucked tune. Everything is written into a ring of exactly the loop's
// length, so notes that ring past the end sound on at the start and the loop has no seam.
public static partial class SoundSynth
{
    readonly record struct Theme(string Name, double Bpm, int Root, bool Minor, int[] Chords, int Seed, bool Shaker);

    static readonly int[] MajorScale = [0, 2, 4, 5, 7, 9, 11];
    static readonly int[] MinorScale = [0, 2, 3, 5, 7, 8, 10];

    // Chords are scale degrees counted from 0 (0 = the home chord).
    static readonly Theme[] Themes =
    [
        new("menu theme", 84, 60, false, [0, 5, 3, 4], 1, false),
        new("soundtrack 1", 96, 65, false, [0, 4, 5, 3], 2, true),
        new("soundtrack 2", 76, 57, true, [0, 5, 2, 6], 3, false),
        new("soundtrack 3", 108, 55, false, [0, 3, 1, 4], 4, true),
        new("soundtrack 4", 88, 62, true, [0, 3, 6, 2], 5, false),
        new("soundtrack 5", 72, 63, false, [0, 2, 3, 4], 6, true),
    ];

    const int Bars = 8;
    const int BeatsPerBar = 4;

    /// <summary>How many music themes there are: 0 is the menu's, 1 to 5 the levels'.</summary>
    public static int ThemeCount => Themes.Length;

    static readonly Lazy<AudioClip>[] Rendered = Themes.Select((_, i) => new Lazy<AudioClip>(() => RenderTheme(i))).ToArray();

    /// <summary>
    /// A looping piece of music, <paramref name="theme"/> from 0 to <see cref="ThemeCount"/> − 1. Each
    /// theme takes a moment to render, so it is made once per run and the same clip is handed to every
    /// caller: do not write into it.
    /// </summary>
    public static AudioClip MusicTheme(int theme)
    {
        if ((uint)theme >= (uint)Themes.Length)
            throw new ArgumentOutOfRangeException(nameof(theme), $"there are {Themes.Length} themes, numbered from 0, not {theme}");
        return Rendered[theme].Value;
    }

    static AudioClip RenderTheme(int theme)
    {
        var th = Themes[theme];
        var beat = 60.0 / th.Bpm;
        var n = (int)Math.Round(Bars * BeatsPerBar * beat * SampleRate);
        var ring = new float[n];
        var scale = th.Minor ? MinorScale : MajorScale;
        var rng = new SynthRandom(th.Seed, 300);
        int At(double beats) => (int)Math.Round(beats * beat * SampleRate) % n;
        var barSeconds = (float)(BeatsPerBar * beat);

        for (var bar = 0; bar < Bars; bar++)
        {
            var degree = th.Chords[bar % th.Chords.Length];
            var barStart = bar * BeatsPerBar;

            // pad: the three chord notes, held through the bar and fading into the next
            for (var k = 0; k < 3; k++)
                AddPad(ring, At(barStart), barSeconds, Frequency(th.Root + Note(scale, degree + 2 * k)), 0.06f);

            // bass: the chord's root on beats one and three (and a pickup in the quicker pieces)
            var bass = Frequency(th.Root - 24 + Note(scale, degree));
            AddBass(ring, At(barStart), (float)(2 * beat * 0.95), bass, 0.2f);
            AddBass(ring, At(barStart + 2), (float)(1.5 * beat), bass, 0.17f);
            if (th.Shaker) AddBass(ring, At(barStart + 3.5), (float)(0.5 * beat * 0.9), bass * 1.5f, 0.12f);

            if (th.Shaker)
                for (var b = 0; b < BeatsPerBar; b++) AddShaker(ring, At(barStart + b + 0.5), 0.035f, ref rng);
        }

        AddTune(ring, th, scale, beat, At, ref rng);
        Normalize(ring, 0.8f);
        return AudioClip.Create(th.Name, ring, 1, SampleRate);
    }

    static void AddTune(float[] ring, Theme th, int[] scale, double beat, Func<double, int> at, ref SynthRandom rng)
    {
        // The first four bars make up a tune of eighth notes; the second four repeat its rhythm with
        // some notes moved, and the tune comes home to the root at the very end.
        const int Eighths = 4 * BeatsPerBar * 2;
        var steps = new int?[Eighths];
        var step = 7 + 2 * rng.Below(2);   // scale steps above the root, an octave up or near it
        for (var e = 0; e < Eighths; e++)
        {
            var onBeat = e % 2 == 0;
            if (rng.Unit() < (onBeat ? 0.15f : 0.55f)) continue;
            var chord = th.Chords[e / (BeatsPerBar * 2) % th.Chords.Length];
            if (onBeat && rng.Unit() < 0.6f)
            {
                // strong beats land on a chord note near the last one
                var best = step;
                var bestDistance = int.MaxValue;
                for (var c = chord; c < chord + 14; c += 2)
                {
                    var d = Math.Abs(c - step) + rng.Below(2);
                    if (d < bestDistance) (best, bestDistance) = (c, d);
                }
                step = best;
            }
            else
            {
                step += rng.Below(5) - 2;
            }
            step = Math.Clamp(step, 5, 14);
            steps[e] = step;
        }
        for (var half = 0; half < 2; half++)
        {
            for (var e = 0; e < Eighths; e++)
            {
                if (steps[e] is not { } s) continue;
                if (half == 1 && rng.Unit() < 0.3f) s = Math.Clamp(s + rng.Below(5) - 2, 5, 14);
                if (half == 1 && e == Eighths - 2) s = 7;
                var length = 1;
                while (e + length < Eighths && steps[e + length] is null && length < 4) length++;
                var freq = Frequency(th.Root + Note(scale, s));
                AddPluck(ring, at((half * Eighths + e) * 0.5), (float)(length * 0.5 * beat), freq, 0.16f);
            }
        }
    }

    /// <summary>Semitones above the root of the scale step <paramref name="step"/> (steps past the seventh go up an octave).</summary>
    static int Note(int[] scale, int step) => scale[step % 7] + 12 * (step / 7);

    static float Frequency(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    static void AddPad(float[] ring, int start, float seconds, float frequency, float amplitude)
    {
        const float Attack = 0.25f, Release = 0.6f;
        var n = Samples(seconds + Release);
        var hold = Samples(seconds);
        // two slightly detuned fundamentals and a quiet octave: a soft, slowly beating chord note
        var low = new Phasor(frequency * 0.9985f);
        var high = new Phasor(frequency * 1.0015f);
        var octave = new Phasor(frequency * 2);
        var rise = 1f / Samples(Attack);
        var fall = 1f / Samples(Release);
        for (int i = 0, j = start; i < n; i++, j = j + 1 == ring.Length ? 0 : j + 1)
        {
            var env = i < hold ? Math.Min(1f, i * rise) : Math.Max(0f, 1f - (i - hold) * fall) * Math.Min(1f, hold * rise);
            var v = low.Next() + high.Next() + 0.6f * octave.Next();
            ring[j] += amplitude * 0.5f * env * v;
        }
    }

    static void AddBass(float[] ring, int start, float seconds, float frequency, float amplitude)
    {
        const float Release = 0.08f;
        var n = Samples(seconds + Release);
        var hold = Samples(seconds);
        var a = new Phasor(frequency);
        var b = new Phasor(frequency * 2);
        var c = new Phasor(frequency * 3);
        var punch = 1f;
        var punchDecay = MathF.Exp(-1f / (0.15f * SampleRate));
        var rise = 1f / Samples(0.01f);
        var fall = 1f / Samples(Release);
        for (int i = 0, j = start; i < n; i++, j = j + 1 == ring.Length ? 0 : j + 1)
        {
            if (i < hold) punch *= punchDecay;
            var env = Math.Min(1f, i * rise) * (0.6f + 0.4f * punch) * (i < hold ? 1f : Math.Max(0f, 1f - (i - hold) * fall));
            ring[j] += amplitude * env * (a.Next() + 0.25f * b.Next() + 0.1f * c.Next());
        }
    }

    static void AddPluck(float[] ring, int start, float seconds, float frequency, float amplitude)
    {
        const float Tail = 0.5f;
        var n = Samples(seconds + Tail);
        var hold = Samples(seconds);
        var a = new Phasor(frequency);
        var b = new Phasor(frequency * 2);
        var c = new Phasor(frequency * 3);
        // the upper harmonics die away sooner, so each note starts bright and mellows
        float da = MathF.Exp(-1f / (0.45f * SampleRate)), db = MathF.Exp(-1f / (0.25f * SampleRate)), dc = MathF.Exp(-1f / (0.12f * SampleRate));
        float ea = 1f, eb = 0.4f, ec = 0.15f;
        var rise = 1f / Samples(0.005f);
        var fall = 1f / Samples(Tail);
        for (int i = 0, j = start; i < n; i++, j = j + 1 == ring.Length ? 0 : j + 1)
        {
            var env = Math.Min(1f, i * rise) * (i < hold ? 1f : Math.Max(0f, 1f - (i - hold) * fall));
            ring[j] += amplitude * env * (ea * a.Next() + eb * b.Next() + ec * c.Next());
            ea *= da;
            eb *= db;
            ec *= dc;
        }
    }

    static void AddShaker(float[] ring, int start, float seconds, ref SynthRandom rng)
    {
        var n = Samples(seconds);
        var last = 0f;
        for (int i = 0, j = start; i < n; i++, j = j + 1 == ring.Length ? 0 : j + 1)
        {
            var t = i / (float)SampleRate;
            var white = rng.Signed();
            var high = white - last;   // first difference: only the top of the noise
            last = white;
            ring[j] += 0.03f * Envelope(t, seconds, 0.003f, seconds * 0.8f) * high;
        }
    }

    /// <summary>A sine by rotation: two multiplies a sample instead of a sine call.</summary>
    struct Phasor
    {
        double _c, _s;
        readonly double _cd, _sd;

        public Phasor(float frequency)
        {
            var w = 2 * Math.PI * frequency / SampleRate;
            _cd = Math.Cos(w);
            _sd = Math.Sin(w);
            _c = 1;
            _s = 0;
        }

        public float Next()
        {
            var s = _s;
            var c = _c * _cd - _s * _sd;
            _s = _s * _cd + _c * _sd;
            _c = c;
            return (float)s;
        }
    }
}
