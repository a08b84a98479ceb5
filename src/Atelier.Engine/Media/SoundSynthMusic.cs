namespace Atelier.Engine;

/// <summary>The voices a piece of music can be written for.</summary>
public enum Instrument
{
    /// <summary>A warm electric piano: a sine bent by a sine, brighter at the strike.</summary>
    ElectricPiano,
    /// <summary>Small steel tines: bright, short, bell-like.</summary>
    MusicBox,
    /// <summary>Metal bars with a slow tremolo; rings long.</summary>
    Vibraphone,
    /// <summary>A nylon string (a plucked string model).</summary>
    Guitar,
    /// <summary>A softer, longer-ringing string.</summary>
    Harp,
    /// <summary>A bright, quick string with a little bend at the pluck.</summary>
    Koto,
    /// <summary>Two reeds a few cents apart, as in a musette accordion.</summary>
    Accordion,
    /// <summary>A breathy flute with a vibrato that comes in as the note is held.</summary>
    Flute,
    /// <summary>A soft, slowly swelling chord voice.</summary>
    Pad,
    /// <summary>A round bass, plucked.</summary>
    Bass,
    /// <summary>A double bass, plucked: darker and woodier.</summary>
    UprightBass,
    /// <summary>A soft bass drum.</summary>
    Kick,
    /// <summary>A light snare.</summary>
    Snare,
    /// <summary>A brush swept over a snare.</summary>
    Brush,
    /// <summary>A closed hi-hat.</summary>
    HiHat,
    /// <summary>A ride cymbal, rung with a stick.</summary>
    Ride,
    /// <summary>A small shaker.</summary>
    Shaker,
    /// <summary>A deep drum with a skin thump.</summary>
    Taiko,
}

/// <summary>One note: when it starts and how long it is held, in seconds; drums ignore the frequency.</summary>
public readonly record struct MusicNote(double Start, double Length, float Frequency, float Velocity = 1f);

/// <summary>The notes one instrument plays, its loudness in the mix and how much of it goes to the room.</summary>
public sealed record MusicTrack(Instrument Instrument, float Level, IReadOnlyList<MusicNote> Notes, float Reverb = 0.25f);

// Music: each instrument renders its notes into a ring of exactly the loop's length, so a note that
// rings past the end sounds on at the start, and the room (a small reverberation) runs over the ring
// twice, so its tail at the end is heard at the start as well. The loop therefore has no seam.
public static partial class SoundSynth
{
    /// <summary>
    /// A piece of music <paramref name="seconds"/> long that loops without a seam, with its loudest
    /// moment at <paramref name="peak"/>. The same tracks always give the same samples.
    /// </summary>
    public static AudioClip MusicLoop(string name, double seconds, IReadOnlyList<MusicTrack> tracks, float peak = 0.7f)
    {
        ArgumentNullException.ThrowIfNull(tracks);
        if (!(seconds >= 0.5)) throw new ArgumentOutOfRangeException(nameof(seconds), "a music loop needs at least half a second");
        if (!(peak is > 0 and <= 1)) throw new ArgumentOutOfRangeException(nameof(peak), "the peak lies above 0 and at most 1");
        var n = (int)Math.Round(seconds * SampleRate);
        var dry = new float[n];
        var wet = new float[n];
        for (var t = 0; t < tracks.Count; t++)
        {
            // The notes of a track are made on as many cores as there are, each with a generator of
            // its own, and then laid into the ring in order: the result does not depend on the cores.
            var track = tracks[t];
            var sounds = new float[track.Notes.Count][];
            Parallel.For(0, sounds.Length, k =>
            {
                var note = track.Notes[k];
                var rng = new SynthRandom(t * 7919 + k, 700 + name.Length);
                sounds[k] = note.Length > 0 && note.Velocity > 0 ? RenderNote(track.Instrument, note, ref rng) : [];
            });
            for (var k = 0; k < sounds.Length; k++)
            {
                var sound = sounds[k];
                var gain = track.Level * track.Notes[k].Velocity;
                var send = gain * track.Reverb;
                var start = (int)(((long)Math.Round(track.Notes[k].Start * SampleRate) % n + n) % n);
                for (int i = 0, j = start; i < sound.Length; i++, j = j + 1 == n ? 0 : j + 1)
                {
                    dry[j] += gain * sound[i];
                    wet[j] += send * sound[i];
                }
            }
        }
        var room = new Room();
        room.Process(wet, keep: false);
        room.Process(wet, keep: true);
        for (var i = 0; i < n; i++) dry[i] += wet[i];
        Normalize(dry, peak);
        return AudioClip.Create(name, dry, 1, SampleRate);
    }

    static float[] RenderNote(Instrument instrument, MusicNote note, ref SynthRandom rng)
    {
        var f = Math.Clamp(note.Frequency, 20f, 8000f);
        var held = (float)note.Length;
        return instrument switch
        {
            Instrument.ElectricPiano => ElectricPiano(f, held),
            Instrument.MusicBox => Partials(f, 1.6f, [(1f, 1f, 1.1f), (2.756f, 0.28f, 0.22f), (5.404f, 0.1f, 0.07f)], 0.001f),
            Instrument.Vibraphone => Vibraphone(f, held),
            Instrument.Guitar => PluckedString(f, 0.35f, 1.3f, 0, ref rng),
            Instrument.Harp => PluckedString(f, 0.45f, 2.2f, 0, ref rng),
            Instrument.Koto => PluckedString(f, 0.15f, 1.1f, 0.012f, ref rng),
            Instrument.Accordion => Reeds(f, held),
            Instrument.Flute => Flute(f, held, ref rng),
            Instrument.Pad => Pad(f, held),
            Instrument.Bass => RoundBass(f, held),
            Instrument.UprightBass => UprightBass(f, held, ref rng),
            Instrument.Kick => Kick(),
            Instrument.Snare => Snare(ref rng),
            Instrument.Brush => Brush(ref rng),
            Instrument.HiHat => Cymbal(0.035f, 0.12f, 0f, ref rng),
            Instrument.Ride => Cymbal(0.3f, 0.9f, 0.35f, ref rng),
            Instrument.Shaker => ShakerHit(ref rng),
            Instrument.Taiko => Taiko(ref rng),
            _ => throw new ArgumentOutOfRangeException(nameof(instrument), instrument, "no such instrument"),
        };
    }

    // ---- pitched voices ----

    static float[] ElectricPiano(float f, float held)
    {
        const float Release = 0.18f;
        var decay = Math.Clamp(1.8f * MathF.Pow(220f / f, 0.3f), 0.6f, 3f);
        var s = new float[Samples(held + Release + 0.02f)];
        var tineRatio = f < 1400 ? 14f : 0f;
        double phase = 0, tine = 0;
        var dp = f / (double)SampleRate;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            var env = Math.Min(1f, t / 0.002f) * MathF.Exp(-t / decay) * Off(t, held, Release);
            var index = 1.6f * MathF.Exp(-t / 0.22f) + 0.3f;
            var mod = Sine(phase);
            var v = Sine(phase + index * mod / (2 * MathF.PI));
            if (tineRatio > 0) v += 0.18f * MathF.Exp(-t / 0.025f) * Sine(tine);
            s[i] = env * v;
            phase += dp;
            tine += dp * tineRatio;
        }
        return s;
    }

    /// <summary>A struck voice of a few partials, each (ratio, level, decay seconds), ringing out whatever the note's length.</summary>
    static float[] Partials(float f, float ring, (float Ratio, float Level, float Decay)[] partials, float attack)
    {
        var s = new float[Samples(ring)];
        var phases = new double[partials.Length];
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            var v = 0f;
            for (var p = 0; p < partials.Length; p++)
            {
                var (ratio, level, decay) = partials[p];
                if (f * ratio < SampleRate * 0.45f) v += level * MathF.Exp(-t / decay) * Sine(phases[p]);
                phases[p] += f * ratio / (double)SampleRate;
            }
            s[i] = Math.Min(1f, t / attack) * v * EndFade(i, s.Length);
        }
        return s;
    }

    static float[] Vibraphone(float f, float held)
    {
        const float Release = 0.25f;
        var s = new float[Samples(Math.Min(held, 3f) + Release)];
        double a = 0, b = 0, c = 0;
        var dp = f / (double)SampleRate;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            var tremolo = 1f + 0.22f * MathF.Sin(2 * MathF.PI * 5.2f * t);
            var v = MathF.Exp(-t / 2.2f) * Sine(a) * tremolo
                  + 0.22f * MathF.Exp(-t / 0.18f) * (f * 4 < 20000 ? Sine(b) : 0)
                  + 0.05f * MathF.Exp(-t / 0.03f) * (f * 10 < 20000 ? Sine(c) : 0);
            s[i] = Math.Min(1f, t / 0.0015f) * v * Off(t, held, Release);
            a += dp;
            b += dp * 4;
            c += dp * 10;
        }
        return s;
    }

    /// <summary>
    /// A plucked string by the Karplus–Strong model: a burst of noise circulating in a delay line one
    /// period long, softened a little on every pass. <paramref name="damping"/> from 0 (bright) to 0.5
    /// (dark); <paramref name="bend"/> a fraction of the pitch it starts above and falls from.
    /// </summary>
    static float[] PluckedString(float f, float damping, float ring, float bend, ref SynthRandom rng)
    {
        var s = new float[Samples(ring)];
        var period = SampleRate / (double)f;
        var size = (int)period + 3;
        var line = new float[size];
        // the excitation: noise, low-passed more for a darker string
        var lp = 0f;
        var k = 1f - damping;
        for (var i = 0; i < size; i++)
        {
            lp += (rng.Signed() - lp) * k;
            line[i] = lp;
        }
        var mean = line.Average();
        for (var i = 0; i < size; i++) line[i] -= mean;
        // loss per pass so that the string falls by 1/e in about a third of its ring
        var loss = MathF.Exp(-(float)period / (SampleRate * ring / 3f));
        var write = 0;
        var previous = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            var p = bend > 0 ? period / (1 + bend * MathF.Exp(-t / 0.04f)) : period;
            var read = write - p;
            while (read < 0) read += size;
            var r0 = (int)read;
            var frac = (float)(read - r0);
            var y = line[r0 % size] * (1 - frac) + line[(r0 + 1) % size] * frac;
            var filtered = loss * ((1 - damping) * y + damping * previous);
            previous = y;
            line[write] = filtered;
            write = write + 1 == size ? 0 : write + 1;
            s[i] = y * Math.Min(1f, t / 0.001f) * EndFade(i, s.Length);
        }
        return s;
    }

    static float[] Reeds(float f, float held)
    {
        const float Release = 0.07f;
        var s = new float[Samples(held + Release)];
        var wave = Wave(WaveKind.Reed, Math.Clamp((int)(9000 / f), 1, 9));
        double a = 0, b = 0;
        double da = f * 0.9965 / SampleRate, db = f * 1.0035 / SampleRate;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            var v = Lookup(wave, a) + Lookup(wave, b);
            var bellows = 1f + 0.04f * MathF.Sin(2 * MathF.PI * 3.1f * t);
            s[i] = 0.5f * v * bellows * Swell(t, held, 0.025f, Release);
            a += da;
            b += db;
        }
        return s;
    }

    static float[] Flute(float f, float held, ref SynthRandom rng)
    {
        const float Release = 0.12f;
        var s = new float[Samples(held + Release)];
        var breath = Biquad.BandPass(Math.Min(f * 2, 9000), 2f);
        double phase = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            var depth = 0.006f * Math.Clamp((t - 0.25f) / 0.3f, 0f, 1f);
            var wobble = 1f + depth * MathF.Sin(2 * MathF.PI * 5f * t);
            var v = Sine(phase) + 0.12f * Sine(phase * 2) + 0.04f * Sine(phase * 3);
            v += 0.5f * breath.Process(rng.Signed()) * (0.6f + 0.4f * MathF.Exp(-t / 0.08f));
            s[i] = v * Swell(t, held, 0.05f, Release);
            phase += f * wobble / SampleRate;
        }
        return s;
    }

    static float[] Pad(float f, float held)
    {
        const float Attack = 0.35f, Release = 0.8f;
        var s = new float[Samples(held + Release)];
        var wave = Wave(WaveKind.Soft, Math.Clamp((int)(5000 / f), 1, 4));
        double a = 0, b = 0;
        double da = f * 0.997 / SampleRate, db = f * 1.003 / SampleRate;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            var v = Lookup(wave, a) + Lookup(wave, b);
            s[i] = 0.5f * v * Swell(t, held, Attack, Release);
            a += da;
            b += db;
        }
        return s;
    }

    static float[] RoundBass(float f, float held)
    {
        const float Release = 0.07f;
        var s = new float[Samples(held + Release)];
        double phase = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            var body = 0.55f + 0.45f * MathF.Exp(-t / 0.3f);
            var v = Sine(phase) + 0.3f * Sine(phase * 2) * MathF.Exp(-t / 0.4f) + 0.1f * Sine(phase * 3) * MathF.Exp(-t / 0.15f);
            s[i] = v * body * Swell(t, held, 0.004f, Release);
            phase += f / (double)SampleRate;
        }
        return s;
    }

    static float[] UprightBass(float f, float held, ref SynthRandom rng)
    {
        var ring = Math.Min(held + 0.15f, 1.6f);
        var s = PluckedString(f, 0.5f, 1.4f, 0.004f, ref rng);
        var n = Samples(ring);
        Array.Resize(ref s, Math.Min(s.Length, n));
        double phase = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            // the wooden body under the string: a fundamental that blooms and fades
            s[i] = 0.6f * s[i] + 0.7f * Sine(phase) * Math.Min(1f, t / 0.006f) * MathF.Exp(-t / 0.45f);
            s[i] *= Off(t, held + 0.05f, 0.1f) * EndFade(i, s.Length);
            phase += f / (double)SampleRate;
        }
        return s;
    }

    // ---- drums ----

    static float[] Kick()
    {
        var s = new float[Samples(0.4f)];
        double phase = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            var f = 45f + 70f * MathF.Exp(-t / 0.03f);
            s[i] = Math.Min(1f, t / 0.001f) * MathF.Exp(-t / 0.16f) * Sine(phase) * EndFade(i, s.Length);
            phase += f / SampleRate;
        }
        return s;
    }

    static float[] Snare(ref SynthRandom rng)
    {
        var s = new float[Samples(0.3f)];
        var band = Biquad.BandPass(1900f, 0.8f);
        double phase = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            var v = 1.4f * band.Process(rng.Signed()) * MathF.Exp(-t / 0.08f) + 0.45f * Sine(phase) * MathF.Exp(-t / 0.04f);
            s[i] = Math.Min(1f, t / 0.001f) * v * EndFade(i, s.Length);
            phase += 185f / SampleRate;
        }
        return s;
    }

    static float[] Brush(ref SynthRandom rng)
    {
        var s = new float[Samples(0.28f)];
        var band = Biquad.BandPass(3200f, 0.6f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            var env = t < 0.03f ? t / 0.03f : MathF.Exp(-(t - 0.03f) / 0.08f);
            s[i] = env * band.Process(rng.Signed()) * EndFade(i, s.Length);
        }
        return s;
    }

    /// <summary>Noise with its lows taken out, decaying; <paramref name="metal"/> adds the ring of a cymbal's partials.</summary>
    static float[] Cymbal(float decay, float seconds, float metal, ref SynthRandom rng)
    {
        var s = new float[Samples(seconds)];
        float last = 0, lastHigh = 0;
        double a = 0, b = 0, c = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            var white = rng.Signed();
            var high = white - last;
            var higher = high - lastHigh;
            last = white;
            lastHigh = high;
            var v = 0.5f * higher;
            if (metal > 0) v += metal * (Sine(a) + 0.7f * Sine(b) + 0.5f * Sine(c)) * 0.3f;
            s[i] = Math.Min(1f, t / 0.0008f) * MathF.Exp(-t / decay) * v * EndFade(i, s.Length);
            a += 3150.0 / SampleRate;
            b += 4730.0 / SampleRate;
            c += 5310.0 / SampleRate;
        }
        return s;
    }

    static float[] ShakerHit(ref SynthRandom rng)
    {
        var s = new float[Samples(0.06f)];
        var last = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            var white = rng.Signed();
            var high = white - last;
            last = white;
            s[i] = 0.6f * Envelope(t, 0.06f, 0.006f, 0.045f) * high;
        }
        return s;
    }

    static float[] Taiko(ref SynthRandom rng)
    {
        var s = new float[Samples(0.9f)];
        var thump = Biquad.LowPass(220f, 0.8f);
        double phase = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            var f = 58f + 22f * MathF.Exp(-t / 0.06f);
            var v = Sine(phase) * MathF.Exp(-t / 0.32f) + 1.2f * thump.Process(rng.Signed()) * MathF.Exp(-t / 0.05f);
            s[i] = Math.Min(1f, t / 0.002f) * v * EndFade(i, s.Length);
            phase += f / SampleRate;
        }
        return s;
    }

    // ---- shared shapes ----

    /// <summary>1 while held, then a raised-cosine fall over <paramref name="release"/> seconds.</summary>
    static float Off(float t, float held, float release)
    {
        if (t <= held) return 1f;
        var u = (t - held) / release;
        return u >= 1 ? 0f : 0.5f + 0.5f * MathF.Cos(MathF.PI * u);
    }

    /// <summary>A rise over <paramref name="attack"/>, held, and a fall after the note ends.</summary>
    static float Swell(float t, float held, float attack, float release)
    {
        var rise = t < attack ? 0.5f - 0.5f * MathF.Cos(MathF.PI * t / attack) : 1f;
        return rise * Off(t, held, release);
    }

    /// <summary>A short fade over the last 5 ms, so that a ringing sound never stops on a jump.</summary>
    static float EndFade(int i, int length)
    {
        var left = length - i;
        var fade = SampleRate / 200;
        return left >= fade ? 1f : left / (float)fade;
    }

    enum WaveKind { Soft, Reed }

    static readonly Dictionary<(WaveKind, int), float[]> Waves = new();

    /// <summary>
    /// One period of a waveform of <paramref name="harmonics"/> harmonics (soft: falling with the square
    /// of their number; reed: with their number, the even ones weaker), made once and shared.
    /// </summary>
    static float[] Wave(WaveKind kind, int harmonics)
    {
        lock (Waves)
        {
            if (Waves.TryGetValue((kind, harmonics), out var table)) return table;
            table = new float[SineSize + 1];
            for (var i = 0; i <= SineSize; i++)
            {
                var x = i / (double)SineSize;
                var v = 0.0;
                for (var h = 1; h <= harmonics; h++)
                {
                    var level = kind == WaveKind.Soft ? 1.0 / (h * h) : (h % 2 == 1 ? 1.0 : 0.55) / h;
                    v += level * Math.Sin(2 * Math.PI * h * x);
                }
                table[i] = (float)v;
            }
            Waves[(kind, harmonics)] = table;
            return table;
        }
    }

    static float Lookup(float[] table, double turns)
    {
        var x = (turns - Math.Floor(turns)) * SineSize;
        var i = (int)x;
        var frac = (float)(x - i);
        return table[i] + (table[i + 1] - table[i]) * frac;
    }

    const int SineSize = 4096;
    static readonly float[] SineTable = MakeSineTable();

    static float[] MakeSineTable()
    {
        var table = new float[SineSize + 1];
        for (var i = 0; i <= SineSize; i++) table[i] = MathF.Sin(2 * MathF.PI * i / SineSize);
        return table;
    }

    /// <summary>The sine of a phase counted in whole turns, from a table (a turn of 4096 steps, interpolated).</summary>
    static float Sine(double turns)
    {
        var x = (turns - Math.Floor(turns)) * SineSize;
        var i = (int)x;
        var frac = (float)(x - i);
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * frac;
    }

    /// <summary>
    /// A small room after the common Schroeder design: four feedback combs in parallel, damped, then
    /// two all-pass diffusers. Run over a ring twice, its second pass has the tail of the ring's end
    /// already ringing at its start.
    /// </summary>
    sealed class Room
    {
        readonly float[][] _combs = [new float[1116], new float[1188], new float[1277], new float[1356]];
        readonly int[] _combAt = new int[4];
        readonly float[] _combLow = new float[4];
        readonly float[][] _passes = [new float[556], new float[441]];
        readonly int[] _passAt = new int[2];

        const float Feedback = 0.8f, Damping = 0.3f, PassGain = 0.5f;

        public void Process(float[] ring, bool keep)
        {
            for (var i = 0; i < ring.Length; i++)
            {
                var x = ring[i] * 0.25f;
                var sum = 0f;
                for (var c = 0; c < 4; c++)
                {
                    var line = _combs[c];
                    var at = _combAt[c];
                    var y = line[at];
                    _combLow[c] = y * (1 - Damping) + _combLow[c] * Damping;
                    line[at] = x + _combLow[c] * Feedback;
                    _combAt[c] = at + 1 == line.Length ? 0 : at + 1;
                    sum += y;
                }
                for (var p = 0; p < 2; p++)
                {
                    var line = _passes[p];
                    var at = _passAt[p];
                    var delayed = line[at];
                    var y = delayed - sum;
                    line[at] = sum + delayed * PassGain;
                    _passAt[p] = at + 1 == line.Length ? 0 : at + 1;
                    sum = y;
                }
                if (keep) ring[i] = sum;
            }
        }
    }
}
