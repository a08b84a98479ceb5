/*
 * Checks the one line of text that GameDigest.Of gives for a running game. One test plays in a
 * level through Market and compares digests taken before and after a second picture is hung. The
 * other reads the digest in the menu, where the figures must be zero though the pixel digits are
 * still there.
 */
using System.Text.RegularExpressions;
using Atelier.Game.Tests.Gallery;

namespace Atelier.Game.Tests;

public sealed class GameDigestTests
{
    /// <summary>
    /// The tests pick groups by number, so their order matters: 4 is sold, 5 hung, 6 pixels, 7 won.
    /// Day alone may be negative.
    /// </summary>
    static readonly Regex Line = new(@"^scene (\w+), cash (\d+), day (-?\d+), sold (\d+), hung (\d+), pixels ([0-9a-f]{16}), won (yes|no)$");

    [Fact]
    public void The_digest_reads_a_played_level_s_state_from_where_it_is_kept_and_its_pixels_follow_the_frames()
    {
        using var market = new Market();
        Assert.All(GameDigest.Pieces.Where(p => p.Owner is not null),
            p => Assert.True(p.Owner!() is not null, $"{p.Member.DeclaringType!.Name}.{p.Member.Name} has no published copy in a level"));

        market.Sell(0, 120);
        Market.Hang(Market.Frame(1), "brush");
        var digest = GameDigest.Of();
        var m = Line.Match(digest);
        Assert.True(m.Success, digest);
        Assert.Equal(("Lev_1", Market.Painter.Money.ToString(), "1", "1", "no"), (m.Groups[1].Value, m.Groups[2].Value, m.Groups[4].Value, m.Groups[5].Value, m.Groups[7].Value));
        Assert.True(Market.Painter.Money >= 120, digest);

        Market.Hang(Market.Frame(2), "pencil");
        var more = Line.Match(GameDigest.Of());
        Assert.Equal("2", more.Groups[5].Value);
        Assert.NotEqual(m.Groups[6].Value, more.Groups[6].Value);
    }

    [Fact]
    public void Away_from_a_level_every_figure_reads_as_none()
    {
        using var game = new GameDriver(startScene: GameScenes.Menu);
        GameDriver.TutorialDone();
        game.Step(3);
        Assert.Matches(@"^scene Menu, cash 0, day 0, sold 0, hung 0, pixels [0-9a-f]{16}, won no$", GameDigest.Of());
    }
}
