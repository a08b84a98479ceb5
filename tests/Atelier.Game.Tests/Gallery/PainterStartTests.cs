/*
 * Checks the state of a level just after it starts, once fresh and once continued from a saved
 * game. The saved values are written in the action given to Market, which loads the scene again
 * after running it, so the level finds them while it starts.
 */
using System.Globalization;
using Atelier.Engine.Storage;
using Atelier.Game.Gallery;

namespace Atelier.Game.Tests.Gallery;

public sealed class PainterStartTests
{
    [Fact]
    public void A_new_level_starts_with_a_drawn_fashion_empty_hands_and_no_saved_game_read()
    {
        using var market = new Market();

        var trend = Market.Trends.currentTrend;
        Assert.Single(trend.brushesInTrend);
        Assert.Single(trend.brushesNotInTrend);
        // One icon for the tool in fashion and one for the tool out of it.
        Assert.Equal(2, Market.Trends.trendIcons.Count);
        Assert.InRange(trend.duration, 6, 8);
        Assert.False(Market.Painter.pictureInHands!.gameObject.activeSelf);
        Assert.Equal(0, Market.Painter.Money);
        Assert.Same(Atelier.Game.Gallery.LevelUI.Instance, Market.Painter._controller);
    }

    [Fact]
    public void A_continued_game_brings_back_the_cash_the_clock_the_count_the_fashion_and_the_open_drawing_panel()
    {
        // The fifth of January, so the restored clock must report day 5 of the year.
        var saved = new DateTime(1, 1, 5, 13, 30, 0);
        using var market = new Market(prepare: () =>
        {
            PlayerPrefs.SetInt(SavesLevel1.ActiveLoadKey, 1);
            PlayerPrefs.SetInt(SavesLevel1.ContinueKey, 2);
            PlayerPrefs.SetInt(SavesLevel1.MoneyKey, 420);
            PlayerPrefs.SetString(SavesLevel1.GameDateTimeKey, saved.ToString(CultureInfo.InvariantCulture));
            PlayerPrefs.SetInt(SavesLevel1.CountCurrentKey, 3);
            PlayerPrefs.SetInt(SavesLevel1.DrawingModeKey, 1);
            PlayerPrefs.SetInt(SavesLevel1.TrendDayKey, 2);
            // Each slot holds an index into the list of tools that can be drawn, and -1 marks an
            // empty slot: 1, -1, -1 brings back the single tool at index 1.
            PlayerPrefs.SetInt(SavesLevel1.TrendKey(0), 1);
            PlayerPrefs.SetInt(SavesLevel1.TrendKey(1), -1);
            PlayerPrefs.SetInt(SavesLevel1.TrendKey(2), -1);
            PlayerPrefs.SetInt(SavesLevel1.NotTrendKey(0), 0);
            PlayerPrefs.SetInt(SavesLevel1.NotTrendKey(1), -1);
            PlayerPrefs.SetInt(SavesLevel1.NotTrendKey(2), -1);
        });
        market.Game.Step(5);

        // The request to load is used up: the preference is back at 0, while the painter keeps the
        // 1 it read.
        Assert.Equal(0, PlayerPrefs.GetInt(SavesLevel1.ActiveLoadKey));
        Assert.Equal(1, Market.Painter._activeLoad);
        Assert.Equal(2, Market.Painter.continueCount);
        Assert.Equal(420, Market.Painter.Money);
        Assert.Equal(5, TimeManager.Instance!.gameDateTime.DayOfYear);
        Assert.Equal(3, Market.Goal.countCurrent);
        Assert.True(Market.Screen.drawingCanvasFade!.active);
        var trend = Market.Trends.currentTrend;
        Assert.Equal([Market.Trends.brushesCanBeInTrend[1]], trend.brushesInTrend);
        Assert.Equal([Market.Trends.brushesCanBeNotInTrend[0]], trend.brushesNotInTrend);
        // The saved 2 comes back as it was; a fresh draw would give 6 to 8.
        Assert.Equal(2, trend.duration);
    }
}
