using Xunit.Abstractions;

namespace Atelier.Game.Tests.Gallery;

/// <summary>
/// The galleries as a player at human speed meets them: the player reads, walks, paints for half a
/// minute and errs now and then, so these runs measure the tuning a newcomer plays against. The full
/// sweep over many seeds is the benchmarks' "galleries" report; these are its quick checks.
/// </summary>
public class HumanPlayerTests(ITestOutputHelper output)
{
    GalleryRun Play(string scene, int seed, double limitMinutes)
    {
        var run = HumanRuns.Play(scene, seed, limitMinutes);
        output.WriteLine(run.ToString());
        return run;
    }

    /// <summary>
    /// The first gallery is won in eight to fifteen minutes of real time. Over many seeds nine in ten
    /// runs fall in that window; on five, all are won, the middle one in it and at most one outside.
    /// </summary>
    [Fact]
    public void The_first_gallery_is_won_in_eight_to_fifteen_minutes()
    {
        var runs = new[] { 1, 2, 3, 4, 5 }.Select(seed => Play("Lev_1", seed, 30)).ToList();
        Assert.All(runs, run => Assert.True(run.Won, $"not won: {run}"));
        Assert.All(runs, run => Assert.True(run.Sales > 0 && run.Painted >= run.Sales, $"the win came without painted pictures sold: {run}"));
        var minutes = runs.Select(r => r.Minutes).Order().ToList();
        Assert.InRange(minutes[2], 8, 15);
        Assert.True(minutes.Count(m => m is >= 8 and <= 15) >= 4, $"more than one run outside eight to fifteen minutes: {string.Join(", ", minutes.Select(m => m.ToString("0.0")))}");
    }

    [Theory]
    [InlineData("Lev_2", 3)]
    [InlineData("Lev_3", 3)]
    [InlineData("Lev_4", 3)]
    [InlineData("Lev_5", 1)]
    public void Every_later_gallery_can_be_won(string scene, int seed)
    {
        var run = Play(scene, seed, 60);
        Assert.True(run.Won, $"not won: {run}");
    }
}
