using Atelier.Engine.UI;
using Atelier.Game.Gallery;
using Atelier.Game.Scenes;
using Atelier.Game.Shell;

namespace Atelier.Game.Tests.Gallery;

public sealed class WinSummaryTests
{
    [Fact]
    public void The_win_screen_tells_the_days_the_sales_the_money_and_the_best_sale_with_its_picture()
    {
        using var market = new Market();
        Market.Trends.isActive = false;
        // No bills: the money on the summary is what the sales fetched.
        SpentsController.Instance!.payRent = false;
        Market.Buyers.target = 600;
        Market.Painter.Money = 0;
        Market.Frame(0).name = "Morning";
        Market.Frame(1).name = "Harbour at Dusk";
        Market.Frame(2).name = "Lilies";
        market.Sell(0, 150);
        market.Sell(1, 320);
        // Two days later the last sale reaches the goal; it fetches less than the best.
        var clock = TimeManager.Instance!;
        clock.SetTime(clock.gameDateTime.AddDays(2));
        market.Game.Step(2);
        var day = clock.gameDateTime.DayOfYear;
        Assert.False(LevelUI.Instance!.winScreen!.active);
        market.Sell(2, 140);

        Assert.True(LevelUI.Instance.winScreen.active);
        var summary = GameDriver.Find("Win Screen").GetComponentInChildren<WinSummary>()!;
        Assert.Equal(day.ToString(System.Globalization.CultureInfo.InvariantCulture), summary.days!.text);
        Assert.Equal("3", summary.sold!.text);
        Assert.Equal("610€", summary.earned!.text);
        Assert.Equal("320€", summary.bestPrice!.text);
        Assert.Equal("Harbour at Dusk", summary.bestTitle!.text);
        var thumbnail = summary.bestPicture!.texture!;
        Assert.True(summary.bestPicture.gameObject.activeInHierarchy);
        Assert.Equal(LevelStory.ThumbnailWidth, thumbnail.width);
        // The thumbnail is the picture, not a blank: some of it is not white.
        Assert.Contains(thumbnail.PixelArray, p => p.r < 200 || p.g < 200 || p.b < 200);
        Assert.Equal(new[] { 150, 320, 140 }, LevelStory.Instance!.sales.Select(s => s.Price));
    }
}
