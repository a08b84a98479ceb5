/*
 * Checks generated sounds by measuring their samples: length, level, silence at the ends,
 * smoothness of loops, pitch and repeatability. Make and MakeLoop turn the names in the theory
 * data into clips, so a failure shows which sound it was. Kink measures roughness at a loop's
 * seam, and Pitch estimates a fundamental frequency for the instrument and murmur tests. Nothing
 * is played; the tests work on copies of the clip data taken by Samples.
 */
namespace Atelier.Engine.Tests.Media;

public class SoundSynthTests
{
    /// <summary>
    /// Each row is a name that Make understands, then the shortest and longest length allowed in
    /// seconds.
    /// </summary>
    public static TheoryData<string, float, float> OneShots() => new()
    {
        { "click", 0.03f, 0.1f },
        { "high click", 0.03f, 0.1f },
        { "error", 0.2f, 0.5f },
        { "coin", 0.4f, 1f },
        { "sale", 1f, 2f },
        { "male like", 0.4f, 1.6f },
        { "male dislike", 0.4f, 1.6f },
        { "male offer", 0.4f, 1.6f },
        { "female like", 0.4f, 1.6f },
        { "female dislike", 0.4f, 1.6f },
        { "female offer", 0.4f, 1.6f },
    };

    /// <summary>
    /// Names not listed are murmurs, read as voice and mood: "female offer" gives
    /// MurmurVoice.Female and MurmurMood.Offer. An unknown mood makes Enum.Parse throw. The seed
    /// reaches the clicks and murmurs; the buzz and chimes take none.
    /// </summary>
    static AudioClip Make(string what, int seed = 0) => what switch
    {
        "click" => SoundSynth.UiClick(seed: seed),
        "high click" => SoundSynth.UiClick(1.5f, seed),
        "error" => SoundSynth.ErrorBuzz(),
        "coin" => SoundSynth.CoinChime(),
        "sale" => SoundSynth.SaleChime(),
        _ => SoundSynth.Murmur(
            what.StartsWith("female", StringComparison.Ordinal) ? MurmurVoice.Female : MurmurVoice.Male,
            Enum.Parse<MurmurMood>(what.Split(' ')[1], ignoreCase: true), seed),
    };

    static float[] Samples(AudioClip clip) => clip.Data.ToArray();

    [Theory]
    [MemberData(nameof(OneShots))]
    public void A_one_shot_is_mono_44100_unclipped_and_starts_and_ends_in_silence(string what, float minSeconds, float maxSeconds)
    {
        var clip = Make(what);
        var s = Samples(clip);

        Assert.Equal((1, 44100), (clip.channels, clip.frequency));
        Assert.InRange(clip.length, minSeconds, maxSeconds);
        Assert.All(s, v => Assert.True(float.IsFinite(v)));
        Assert.InRange(s.Max(MathF.Abs), 0.2f, 1f);
        // A first or last sample away from zero would be heard as a click when the sound starts or
        // stops.
        Assert.True(MathF.Abs(s[0]) < 1e-3f && MathF.Abs(s[^1]) < 1e-3f, $"{what} starts at {s[0]} and ends at {s[^1]}");
    }

    public static TheoryData<string> Loops()
    {
        var data = new TheoryData<string> { "brush", "short brush" };
        // Going through the enum brings a newly added instrument under the seam test without a
        // change here.
        foreach (var instrument in Enum.GetValues<Instrument>()) data.Add($"music {instrument}");
        return data;
    }

    static AudioClip MakeLoop(string what) => what switch
    {
        "brush" => SoundSynth.BrushHiss(),
        "short brush" => SoundSynth.BrushHiss(0.37f, 5),
        _ => RingingPastTheEnd(Enum.Parse<Instrument>(what.Split(' ')[1])),
    };

    /// <summary>Two seconds of one instrument whose last notes are still sounding when the loop comes round.</summary>
    static AudioClip RingingPastTheEnd(Instrument instrument)
    {
        var notes = new List<MusicNote>();
        // Notes start every 0.25 s and last 0.5 s, so the last runs from 1.75 to 2.25 s, a quarter
        // second past the loop's end. Each is a semitone above the one before, from 220 Hz.
        for (var k = 0; k < 8; k++) notes.Add(new MusicNote(k * 0.25, 0.5, 220f * MathF.Pow(2, k / 12f)));
        return SoundSynth.MusicLoop(instrument.ToString(), 2.0, [new MusicTrack(instrument, 1f, notes, Reverb: 0.4f)]);
    }

    /// <summary>How far a sample strays from the straight line through the two before it.</summary>
    static float Kink(float[] s, int i) => MathF.Abs(s[i % s.Length] - (2 * s[(i - 1) % s.Length] - s[(i - 2) % s.Length]));

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_loop_runs_on_over_its_seam_like_anywhere_else(string what)
    {
        var s = Samples(MakeLoop(what));
        var n = s.Length;

        // compared with the moments just before and after it, where the same notes sound
        const int Near = 1000;
        var usual = 0f;
        for (var i = n - Near; i < n + Near; i++)
            if (i != n && i != n + 1) usual = Math.Max(usual, Kink(s, i));

        Assert.True(Kink(s, n) <= usual && Kink(s, n + 1) <= usual,
            $"{what}: seam kinks {Kink(s, n)}, {Kink(s, n + 1)}; nearby the sound stays within {usual}");
        Assert.InRange(s.Max(MathF.Abs), 0.2f, 1f);
    }

    [Fact]
    public void The_brush_hiss_is_evenly_loud_so_its_volume_alone_sets_its_loudness()
    {
        var s = Samples(SoundSynth.BrushHiss());
        static double Rms(ReadOnlySpan<float> x)
        {
            double sum = 0;
            foreach (var v in x) sum += v * v;
            return Math.Sqrt(sum / x.Length);
        }

        var whole = Rms(s);
        var tenth = s.Length / 10;
        // Each tenth may stray 30% from the whole clip's RMS. The integer division can leave up to
        // 9 samples at the end unchecked.
        for (var k = 0; k < 10; k++) Assert.InRange(Rms(s.AsSpan(k * tenth, tenth)), whole * 0.7, whole * 1.3);
    }

    [Fact]
    public void Instruments_sound_at_the_pitch_they_are_given()
    {
        foreach (var instrument in new[] { Instrument.ElectricPiano, Instrument.Guitar, Instrument.Accordion, Instrument.Flute, Instrument.Bass })
        {
            // Reverb is off so that the single 165 Hz note is measured without a tail over it.
            var clip = SoundSynth.MusicLoop("one note", 1.0, [new MusicTrack(instrument, 1f, [new MusicNote(0, 0.6, 165f)], Reverb: 0)]);
            Assert.InRange(Pitch(Samples(clip)), 160f, 170f);
        }
    }

    [Fact]
    public void The_same_seed_makes_the_same_sound_and_another_seed_another()
    {
        Assert.True(SoundSynth.Murmur(MurmurVoice.Female, MurmurMood.Offer, 3).Data.SequenceEqual(SoundSynth.Murmur(MurmurVoice.Female, MurmurMood.Offer, 3).Data));
        Assert.False(SoundSynth.Murmur(MurmurVoice.Female, MurmurMood.Offer, 3).Data.SequenceEqual(SoundSynth.Murmur(MurmurVoice.Female, MurmurMood.Offer, 4).Data));
        Assert.True(SoundSynth.BrushHiss(1f, 8).Data.SequenceEqual(SoundSynth.BrushHiss(1f, 8).Data));
        Assert.False(SoundSynth.BrushHiss(1f, 8).Data.SequenceEqual(SoundSynth.BrushHiss(1f, 9).Data));
    }

    /// <summary>The voice's pitch in its loudest stretch, by the YIN method (which does not mistake two periods for one).</summary>
    static float Pitch(float[] s)
    {
        // Lags of 88 to 735 samples cover pitches from about 501 down to 60 Hz. The window of 1600
        // samples holds more than two periods even at 60 Hz.
        const int Window = 1600, MinLag = 44100 / 500, MaxLag = 44100 / 60;
        var at = 0;
        var bestEnergy = 0.0;
        // The bound leaves room for the window plus the longest lag, so s[at + k + lag] below
        // stays inside the array. A clip of 2335 samples or fewer never enters this loop.
        for (var i = 0; i + Window + MaxLag < s.Length; i += 200)
        {
            double e = 0;
            for (var k = 0; k < Window; k++) e += s[i + k] * s[i + k];
            if (e > bestEnergy) (at, bestEnergy) = (i, e);
        }
        var d = new double[MaxLag + 1];
        for (var lag = 1; lag <= MaxLag; lag++)
            for (var k = 0; k < Window; k++)
            {
                var x = s[at + k] - s[at + k + lag];
                // The sum of squared differences falls towards zero when the lag matches a whole
                // number of periods.
                d[lag] += x * x;
            }
        double running = 0;
        var normal = new double[MaxLag + 1];
        for (var lag = 1; lag <= MaxLag; lag++)
        {
            running += d[lag];
            // Divides each difference by the mean of those up to this lag. The value is 1 at lag 1
            // and dips well below that at a true period, whatever the loudness.
            normal[lag] = d[lag] * lag / running;
        }
        // The deepest dip is the fallback when no lag gets below 0.2.
        var pick = MinLag;
        for (var lag = MinLag; lag <= MaxLag; lag++)
            if (normal[lag] < normal[pick]) pick = lag;
        for (var lag = MinLag; lag < MaxLag; lag++)
        {
            // The first dip under 0.2 wins and is followed to its bottom. A 165 Hz tone dips near
            // lag 267 and again near 535; taking the later one would report half the pitch.
            if (normal[lag] >= 0.2) continue;
            while (lag < MaxLag && normal[lag + 1] < normal[lag]) lag++;
            pick = lag;
            break;
        }
        // The lag is a whole number, so the result is stepped: 267 gives 165.2 Hz and 268 gives
        // 164.6 Hz.
        return 44100f / pick;
    }

    [Theory]
    [InlineData(MurmurMood.Like)]
    [InlineData(MurmurMood.Dislike)]
    [InlineData(MurmurMood.Offer)]
    public void Female_murmurs_are_pitched_higher_than_male_ones(MurmurMood mood)
    {
        for (var seed = 0; seed < 4; seed++)
        {
            var male = Samples(SoundSynth.Murmur(MurmurVoice.Male, mood, seed));
            var female = Samples(SoundSynth.Murmur(MurmurVoice.Female, mood, seed));
            var (m, f) = (Pitch(male), Pitch(female));
            Assert.InRange(m, 80f, 190f);
            Assert.InRange(f, 160f, 400f);
            // The two ranges above overlap between 160 and 190 Hz, so the ratio is what proves the
            // voices apart for the same mood and seed.
            Assert.True(f > 1.3f * m, $"{mood} {seed}: male {m:0} Hz, female {f:0} Hz");
        }
    }
}
