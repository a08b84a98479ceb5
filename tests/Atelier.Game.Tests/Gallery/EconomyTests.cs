/*
 * Lets a PlayerBot play whole galleries and checks their balance: the first is won within a set
 * time with bills paid, and the second takes longer on average. Runs plays one game for each seed
 * and returns its minutes, whether it was won and how many bills were paid.
 */
namespace Atelier.Game.Tests.Gallery;

/// <summary>How the locations play with their bills, for an ordinary player.</summary>
public class EconomyTests
{
    static (float Minutes, bool Won, int Bills)[] Runs(string scene, params int[] seeds) => seeds.Select(seed =>
    {
        using var bot = new PlayerBot(scene, seed);
        // Play is limited to 40 minutes of 60 seconds and returns seconds, so 900 becomes 15
        // minutes.
        var seconds = bot.Play(40 * 60);
        return (seconds / 60, bot.Won, bot.BillsPaid);
    }).ToArray();

    [Fact]
    public void An_ordinary_player_wins_the_first_gallery_in_ten_to_twenty_minutes_paying_its_bills_and_the_next_takes_longer()
    {
        var first = Runs("Lev_1", 1, 2, 4, 5);
        Assert.All(first, r => Assert.True(r.Won, $"the first gallery was not won in {r.Minutes:0.0} minutes"));
        Assert.All(first, r => Assert.True(r.Bills > 0, "no bill fell due"));
        var average = first.Average(r => r.Minutes);
        Assert.InRange(average, 10, 20);

        var second = Runs("Lev_2", 1, 2, 4, 5);
        Assert.All(second, r => Assert.True(r.Won, $"the second gallery was not won in {r.Minutes:0.0} minutes"));
        // Averages are compared, so a single quick win in the second gallery does not fail the
        // test.
        Assert.True(second.Average(r => r.Minutes) > average,
            $"the second gallery asks no more than the first: {string.Join(", ", second.Select(r => r.Minutes.ToString("0.0")))} minutes against {string.Join(", ", first.Select(r => r.Minutes.ToString("0.0")))}");
        Console.WriteLine($"economy: first {string.Join(", ", first.Select(r => r.Minutes.ToString("0.00")))}; second {string.Join(", ", second.Select(r => r.Minutes.ToString("0.00")))}");
    }
}
