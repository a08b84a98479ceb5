/*
 * Checks the samples of the gallery's music themes directly, without playing them. Each theme is
 * tested for format, length, a smooth loop, peak level and silence, and the themes are then
 * compared with one another.
 */
using Atelier.Engine;
using Atelier.Game.Art;

namespace Atelier.Game.Tests.Music;

public class GalleryMusicTests
{
    /// <summary>How far a sample strays from the straight line through the two before it.</summary>
    static float Kink(ReadOnlySpan<float> s, int i) => MathF.Abs(s[i % s.Length] - (2 * s[(i - 1) % s.Length] - s[(i - 2) % s.Length]));

    public static TheoryData<int> Themes() => new(Enumerable.Range(0, GalleryMusic.ThemeCount));

    [Theory]
    [MemberData(nameof(Themes))]
    public void Every_theme_is_a_half_minute_or_more_and_loops_without_a_click(int theme)
    {
        var clip = GalleryMusic.Theme(theme);
        var s = clip.Data;
        var n = s.Length;

        Assert.Equal((1, 44100), (clip.channels, clip.frequency));
        Assert.True(clip.length >= 30, $"{clip.name} lasts {clip.length:0.0} s");
        var usual = 0f;
        // Indices wrap round, so the window covers 2000 samples on each side of the seam. The
        // kinks at n and n + 1 are left out because their three samples straddle it: n reads s[0],
        // s[n - 1] and s[n - 2].
        for (var i = n - 2000; i < n + 2000; i++)
            if (i != n && i != n + 1) usual = Math.Max(usual, Kink(s, i));
        Assert.True(Kink(s, n) <= usual && Kink(s, n + 1) <= usual, $"{clip.name}: the seam kinks by {Kink(s, n)}, nearby by at most {usual}");
        var peak = 0f;
        foreach (var v in s) peak = Math.Max(peak, MathF.Abs(v));
        Assert.InRange(peak, 0.5f, 0.8f);
        // Music all the way through: no stretch of a second falls silent.
        for (var at = 0; at + 44100 <= n; at += 44100)
        {
            // Root mean square over one whole second; a shorter rest at the end is not measured.
            double sum = 0;
            for (var k = at; k < at + 44100; k++) sum += s[k] * s[k];
            Assert.True(Math.Sqrt(sum / 44100) > 0.02, $"{clip.name} is nearly silent at {at / 44100} s");
        }
    }

    [Fact]
    public void The_themes_differ_from_each_other()
    {
        // Only the first second is compared, so themes that differ later but start alike would
        // fail.
        var starts = Enumerable.Range(0, GalleryMusic.ThemeCount).Select(i => GalleryMusic.Theme(i).Data[..44100].ToArray()).ToArray();
        for (var a = 0; a < starts.Length; a++)
        for (var b = a + 1; b < starts.Length; b++)
            Assert.False(starts[a].SequenceEqual(starts[b]), $"themes {a} and {b} start alike");
    }
}
