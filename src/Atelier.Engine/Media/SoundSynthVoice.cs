namespace Atelier.Engine;

// Murmurs: a buzzing source (the vocal folds) through three resonances that glide from vowel to
// vowel (the mouth). No words, just the tune of a remark: rising and bright for approval, falling
// and dark for disapproval, level and then rising at the end for a question.
public static partial class SoundSynth
{
    readonly record struct Vowel(float F1, float F2, float F3, float Level);

    // Formant centres of an adult male voice; a female voice shifts them up.
    static readonly Vowel A = new(730, 1090, 2440, 1f);
    static readonly Vowel E = new(530, 1840, 2480, 0.9f);
    static readonly Vowel I = new(300, 2200, 3000, 0.8f);
    static readonly Vowel O = new(570, 840, 2410, 0.95f);
    static readonly Vowel U = new(320, 870, 2240, 0.8f);
    static readonly Vowel M = new(260, 1100, 2300, 0.45f);   // a closed-mouth hum

    readonly record struct Syllable(Vowel Vowel, float Seconds, float PitchFrom, float PitchTo, float Gap);

    /// <summary>A wordless remark, different for each <paramref name="seed"/>; about half a second to a second and a half.</summary>
    public static AudioClip Murmur(MurmurVoice voice, MurmurMood mood, int seed = 0)
    {
        var rng = new SynthRandom(seed, 100 + (int)voice * 10 + (int)mood);
        var female = voice == MurmurVoice.Female;
        var f0 = (female ? 215f : 118f) * rng.Range(0.92f, 1.08f);
        var shift = female ? 1.17f : 1f;
        var syllables = Syllables(mood, ref rng);

        var lead = 0.02f;
        var total = lead + 0.05f;
        foreach (var syl in syllables) total += syl.Seconds + syl.Gap;
        var s = new float[Samples(total)];

        var formants = new Biquad[3];
        var vowel0 = syllables[0].Vowel;
        float f1 = vowel0.F1 * shift, f2 = vowel0.F2 * shift, f3 = vowel0.F3 * shift, level = vowel0.Level;
        var glide = 1f - MathF.Exp(-1f / (0.03f * SampleRate));
        var tilt = 0f;
        var chest = 0f;
        var phase = 0f;
        var jitter = 0f;
        var vibratoRate = rng.Range(4.5f, 6f);
        var breath = female ? 0.09f : 0.06f;

        var at = Samples(lead);
        foreach (var syl in syllables)
        {
            var n = Samples(syl.Seconds);
            for (var i = 0; i < n && at + i < s.Length; i++)
            {
                var t = i / (float)SampleRate;
                var u = t / syl.Seconds;
                f1 += (syl.Vowel.F1 * shift - f1) * glide;
                f2 += (syl.Vowel.F2 * shift - f2) * glide;
                f3 += (syl.Vowel.F3 * shift - f3) * glide;
                level += (syl.Vowel.Level - level) * glide;
                if ((i & 31) == 0)
                {
                    formants[0].SetBandPass(f1, f1 / 90f);
                    formants[1].SetBandPass(f2, f2 / 110f);
                    formants[2].SetBandPass(f3, f3 / 160f);
                    jitter += (rng.Signed() * 0.02f - jitter) * 0.3f;
                }
                var contour = syl.PitchFrom + (syl.PitchTo - syl.PitchFrom) * (u * u * (3 - 2 * u));
                var pitch = f0 * contour * (1f + 0.012f * MathF.Sin(TwoPi * vibratoRate * (at + i) / SampleRate) + jitter);
                var dt = pitch / SampleRate;
                phase += dt;
                if (phase >= 1f) phase -= 1f;
                // band-limited sawtooth, softened by a one-pole low-pass like real vocal folds
                var saw = 2f * phase - 1f - PolyBlep(phase, dt);
                tilt += (saw - tilt) * 0.25f;
                chest += (tilt - chest) * 0.05f;
                var src = tilt + breath * rng.Signed();
                // the resonances alone would thin the voice to its overtones; the chest keeps the fundamental
                var v = formants[0].Process(src) + 0.55f * formants[1].Process(src) + 0.25f * formants[2].Process(src) + 0.6f * chest;
                s[at + i] += level * Envelope(t, syl.Seconds, 0.03f, 0.06f) * v;
            }
            at += n + Samples(syl.Gap);
        }
        return Finish($"{voice} {mood} murmur {seed}", s, 0.6f, 0.002f, 0.02f);
    }

    static Syllable[] Syllables(MurmurMood mood, ref SynthRandom rng)
    {
        switch (mood)
        {
            case MurmurMood.Like:
            {
                // "mm-HAH" / "oh, ah-ha": up and bright
                Vowel[] open = [A, O, E];
                var count = 2 + rng.Below(2);
                var list = new Syllable[count];
                list[0] = new Syllable(rng.Below(2) == 0 ? M : O, rng.Range(0.14f, 0.2f), 1f, 1.12f, rng.Range(0.03f, 0.06f));
                for (var k = 1; k < count; k++)
                {
                    var top = k == 1 ? rng.Range(1.3f, 1.45f) : rng.Range(1.1f, 1.25f);
                    list[k] = new Syllable(open[rng.Below(open.Length)], rng.Range(0.16f, 0.24f), list[k - 1].PitchTo, top, rng.Range(0.03f, 0.06f));
                }
                return list;
            }
            case MurmurMood.Dislike:
            {
                // "uh-uh" / "hmm, meh": down and dark, drawn out
                Vowel[] dark = [U, E, M];
                var count = 2 + rng.Below(2);
                var list = new Syllable[count];
                var from = rng.Range(1.02f, 1.1f);
                var to = rng.Range(0.78f, 0.85f);
                for (var k = 0; k < count; k++)
                {
                    float a = from + (to - from) * k / count, b = from + (to - from) * (k + 1) / count;
                    list[k] = new Syllable(dark[rng.Below(dark.Length)], rng.Range(0.2f, 0.3f), a, b, rng.Range(0.05f, 0.09f));
                }
                return list;
            }
            default:
            {
                // "eh, what about...?": level, then a rise at the end
                Vowel[] any = [A, E, O, I, U];
                var count = 3 + rng.Below(2);
                var list = new Syllable[count];
                for (var k = 0; k < count; k++)
                {
                    var last = k == count - 1;
                    var from = last ? 1f : rng.Range(0.95f, 1.05f);
                    var to = last ? rng.Range(1.3f, 1.5f) : rng.Range(0.95f, 1.05f);
                    list[k] = new Syllable(any[rng.Below(any.Length)], rng.Range(0.12f, last ? 0.26f : 0.18f), from, to, rng.Range(0.02f, 0.05f));
                }
                return list;
            }
        }
    }

    /// <summary>Smooths the sawtooth's jump over one sample on each side, which removes most of its aliasing.</summary>
    static float PolyBlep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }
}
