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

    [Fact]
    public void The_first_gallery_is_won_on_a_few_seeds()
    {
        foreach (var seed in new[] { 1, 2, 3 })
        {
            var run = Play("Lev_1", seed, 30);
            Assert.True(run.Won, $"not won: {run}");
            Assert.True(run.Painted >= run.Sales && run.Sales > 0, $"the win came without painted pictures sold: {run}");
        }
    }

    [Theory]
    [InlineData("Lev_2", 1)]
    [InlineData("Lev_3", 1)]
    [InlineData("Lev_4", 1)]
    [InlineData("Lev_5", 1)]
    public void Every_later_gallery_can_be_won(string scene, int seed)
    {
        var run = Play(scene, seed, 60);
        Assert.True(run.Won, $"not won: {run}");
    }
}
