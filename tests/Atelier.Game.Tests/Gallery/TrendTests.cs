/*
 * Checks the life of a fashion: how it is drawn at random or for a chosen tool, shown as icons and
 * a label, restored from a save, and replaced as the days run down. Tests set the candidate lists
 * and limits on Market.Trends, call SetRandomTrend, SetInTrend or LoadSave, and read the result
 * from currentTrend and trendIcons. Candidates must be set before those calls, since saved
 * fashions are positions in the candidate lists. Where icons or tags are examined on screen, some
 * frames are run first so that they can catch up.
 */
using Atelier.Engine.Localization;
using Atelier.Engine.Storage;
using Atelier.Game.Gallery;
using Atelier.Game.Painting;
using Atelier.Game.Services;

namespace Atelier.Game.Tests.Gallery;

public sealed class TrendTests
{
    /// <summary>
    /// Keeps the order of the names, which matters because candidates are addressed by position and
    /// lists are compared item by item.
    /// </summary>
    static List<BrushShortcut> Tools(params string[] names) => names.Select(Market.Tool).ToList();

    /// <summary>
    /// The out-of-fashion side asks for two tools, but when brush and pencil are both in fashion
    /// only spray is left for it. That is why its count is not asserted, only that it has no
    /// repeats and no overlap.
    /// </summary>
    [Fact]
    public void A_fashion_of_one_or_two_from_two_candidates_never_holds_a_tool_twice_nor_in_and_out_at_once()
    {
        using var market = new Market();
        var trends = Market.Trends;
        trends.brushesCanBeInTrend = Tools("brush", "pencil");
        trends.inTrendMin = 1;
        trends.inTrendMax = 2;
        trends.brushesCanBeNotInTrend = Tools("brush", "pencil", "spray");
        trends.notInTrendMin = trends.notInTrendMax = 2;
        var sizes = new HashSet<int>();

        // Sixty draws make it all but certain that both sizes turn up: if they were equally
        // likely, seeing only one would have a chance of 2 in 2^60.
        for (var i = 0; i < 60; i++)
        {
            trends.SetRandomTrend();
            var inTrend = trends.currentTrend.brushesInTrend;
            var outOfTrend = trends.currentTrend.brushesNotInTrend;
            sizes.Add(inTrend.Count);
            Assert.InRange(inTrend.Count, 1, 2);
            Assert.Equal(inTrend.Count, inTrend.Distinct().Count());
            Assert.Equal(outOfTrend.Count, outOfTrend.Distinct().Count());
            Assert.Empty(inTrend.Intersect(outOfTrend));
            Assert.InRange(trends.currentTrend.duration, trends.durationMin, trends.durationMax);
        }
        // A set has no promised order, so the sizes are sorted first. Finding 2 shows that the
        // upper limit is included.
        Assert.Equal([1, 2], sizes.Order());
    }

    [Fact]
    public void Out_of_trend_candidates_that_are_all_in_trend_give_no_out_of_trend_tool_after_the_retries()
    {
        using var market = new Market();
        var trends = Market.Trends;
        trends.brushesCanBeInTrend = Tools("marker");
        trends.brushesCanBeNotInTrend = Tools("marker");
        // Three tools are asked for while the only candidate is already in fashion, so the draw
        // has to give up with an empty list instead of searching for ever.
        trends.notInTrendMin = trends.notInTrendMax = 3;

        trends.SetRandomTrend();

        Assert.Equal(Tools("marker"), trends.currentTrend.brushesInTrend);
        Assert.Empty(trends.currentTrend.brushesNotInTrend);
    }

    [Fact]
    public void The_fashion_shows_one_icon_per_tool_crossing_the_out_of_trend_ones_each_a_fifth_of_a_second_after_the_last()
    {
        using var market = new Market();
        var trends = Market.Trends;
        trends.brushesCanBeInTrend = Tools("brush");
        trends.brushesCanBeNotInTrend = Tools("spray", "fan");
        trends.notInTrendMin = trends.notInTrendMax = 2;
        // The template's own delay is subtracted later, leaving only the stagger between icons to
        // be checked.
        var baseDelay = Market.Screen.Trends.trendIconTemplate!.fade!.delayToActive;
        // A copy is needed, because the list on trends changes when the next fashion is drawn.
        var old = trends.trendIcons.ToList();

        trends.SetRandomTrend();
        market.Game.Step(2);

        Assert.All(old, icon => Assert.False(icon));
        var icons = trends.trendIcons;
        Assert.Equal(3, icons.Count);
        // The first child of an icon is its cross: off for the brush in fashion, on for spray and
        // fan.
        Assert.Equal([false, true, true], icons.Select(i => i.transform.GetChild(0).gameObject.activeSelf));
        // Icon number n, counting from one, waits n times 0.2 seconds more than the template.
        // Rounding removes the float error left by the subtraction.
        Assert.Equal([0.2f, 0.4f, 0.6f], icons.Select(i => MathF.Round(i.fade!.delayToActive - baseDelay, 4)));
        Assert.Equal(Market.Tool("brush").image!.sprite, icons[0].image!.sprite);
        Assert.False(icons[2].fade!.active);
        market.Game.Advance(0.7f);
        Assert.All(icons, i => Assert.True(i.fade!.active));
    }

    /// <summary>
    /// The Russian rows show that the form does not simply follow size: 21 takes the same word as
    /// 1, while 3 and 5 each take another.
    /// </summary>
    [Theory]
    [InlineData("en", 3, "3 days: ")]
    [InlineData("en", 1, "1 day: ")]
    [InlineData("ru", 1, "1 день: ")]
    [InlineData("ru", 3, "3 дня: ")]
    [InlineData("ru", 5, "5 дней: ")]
    [InlineData("ru", 21, "21 день: ")]
    public void The_trend_label_reads_the_days_a_blank_the_word_in_its_plural_form_and_a_colon(string language, int days, string label)
    {
        using var market = new Market();
        LocalizationManager.CurrentLanguage = language;
        // No frame runs between this and the check, so the new duration must show in the label at
        // once.
        Market.Trends.currentTrend.duration = days;
        Assert.Equal(label, Market.Screen.trendText!.text);
    }

    [Fact]
    public void A_fashion_for_a_chosen_tool_holds_exactly_that_tool_in_trend()
    {
        using var market = new Market();
        var trends = Market.Trends;
        trends.brushesCanBeInTrend = Tools("brush", "pencil", "marker");
        trends.inTrendMin = trends.inTrendMax = 2;

        // The argument is a position among the in-trend candidates, counted from zero, so 2 means
        // marker. The limits of two set above must not add a second tool.
        Market.Level.SetInTrend(2);

        Assert.Equal(Tools("marker"), trends.currentTrend.brushesInTrend);
        var inTrend = trends.trendIcons.Where(i => !i.outOfTrend).ToList();
        Assert.Equal(["marker"], inTrend.Select(i => i.toolname));
        Assert.False(inTrend[0].transform.GetChild(0).gameObject.activeSelf);
    }

    [Fact]
    public void With_trends_off_drawing_and_restoring_only_hide_the_window_and_the_days_still_run_down()
    {
        using var market = new Market();
        var trends = Market.Trends;
        trends.isActive = false;
        // Both lists are emptied so that any tool found afterwards must have come from the draw or
        // the restore.
        trends.currentTrend.brushesInTrend.Clear();
        trends.currentTrend.brushesNotInTrend.Clear();
        // A valid saved position gives LoadSave something to restore, so the empty list below
        // shows that it was ignored.
        PlayerPrefs.SetInt(SavesLevel1.TrendKey(0), 1);

        trends.SetRandomTrend();
        trends.LoadSave();

        Assert.False(Market.Screen.trendsWindow!.active);
        Assert.Empty(trends.currentTrend.brushesInTrend);
        Assert.Empty(trends.currentTrend.brushesNotInTrend);
        trends.currentTrend.duration = 1;
        TimeManager.Instance!.dayDuration = 2;
        // With days of two seconds, 2.5 seconds pass the end of one day, which takes the duration
        // from 1 to 0 without a new fashion being drawn.
        market.Game.Advance(2.5f);
        Assert.True(trends.currentTrend.duration <= 0);
        Assert.False(Market.Screen.trendsWindow.active);
    }

    [Fact]
    public void A_custom_game_with_trends_off_never_shows_the_trends_window()
    {
        using var market = new Market(prepare: () =>
        {
            EncryptedPlayerPrefs.SetInt(LevelsManager.CustomKey, 1);
            // A value of 1 under this key goes with trends being off, as the assertions below
            // expect, so it must not be read as "on".
            EncryptedPlayerPrefs.SetInt(CustomLevel.TrendsKey, 1);
        });
        // Past the window's own start-up, which opens it after a moment.
        market.Game.Step(100);

        Assert.False(Market.Trends.isActive);
        Assert.False(Market.Screen.trendsWindow!.active);
        // The inactive flag alone would not rule out a window still partly visible, so its opacity
        // is checked as well.
        Assert.Equal(0f, Market.Screen.trendsWindow.canvasGroup.alpha);
    }

    [Fact]
    public void The_tutorial_scene_plays_without_fashion_so_that_nothing_says_its_guided_buyer_will_not_like_the_picture()
    {
        using var market = new Market(scene: GameScenes.Tutorial);
        market.Game.Step(100);

        Assert.False(Market.Trends.isActive);
        Assert.False(Market.Screen.trendsWindow!.active);
        Market.Hang(Market.Frame(0), "fan");
        // No tool the picture holds or lacks can count against it while trends are off, so Judge
        // reports no dislike.
        Assert.False(TrendReasons.Judge(Market.Frame(0)).Disliked);
    }

    [Fact]
    public void A_frame_says_its_picture_is_out_of_fashion_while_the_fashion_dislikes_it_and_only_then()
    {
        using var market = new Market();
        var frame = Market.Frame(0);
        var tag = frame.button!.GetComponent<FrameButton>()!.outOfFashion!;
        Market.Fashion(["brush"], ["spray"]);
        // The tag is brought up to date at intervals, so the test waits one interval and a little
        // more before each look.
        market.Game.Advance(FrameButton.TagCheckSeconds + 0.02f);
        Assert.False(tag.activeSelf, "an empty frame is tagged");

        Market.Hang(frame, "spray");
        market.Game.Advance(FrameButton.TagCheckSeconds + 0.02f);
        Assert.True(tag.activeSelf);
        Assert.True(Scenes.ScreenLayout.Shown(tag));

        // The fashion comes round to the picture.
        Market.Fashion(["spray"], ["pencil"]);
        market.Game.Advance(FrameButton.TagCheckSeconds + 0.02f);
        Assert.False(tag.activeSelf);
        // Nothing is out of fashion now, so the tag must come back just because the picture lacks
        // the brush.
        Market.Fashion(["brush"], []);
        market.Game.Advance(FrameButton.TagCheckSeconds + 0.02f);
        Assert.True(tag.activeSelf);
        Market.Trends.isActive = false;
        market.Game.Advance(FrameButton.TagCheckSeconds + 0.02f);
        Assert.False(tag.activeSelf);
    }

    [Fact]
    public void A_restored_fashion_takes_the_saved_positions_and_skips_those_out_of_range()
    {
        using var market = new Market();
        var trends = Market.Trends;
        trends.brushesCanBeInTrend = Tools("brush", "pencil", "marker", "spray");
        trends.brushesCanBeNotInTrend = Tools("fan", "spray");
        trends.currentTrend.brushesInTrend.Clear();
        trends.currentTrend.brushesNotInTrend.Clear();
        var four = Tools("brush", "pencil", "marker", "spray");
        // A save keeps only the first three in-trend tools, by their place among the candidates.
        for (var k = 0; k < 3; k++) PlayerPrefs.SetInt(SavesLevel1.TrendKey(k), trends.GetInTrendIndexOfBrush(four[k]));
        PlayerPrefs.SetInt(SavesLevel1.NotTrendKey(0), trends.GetNotInTrendIndexOfBrush(Market.Tool("fan")));
        PlayerPrefs.SetInt(SavesLevel1.NotTrendKey(1), -1);
        // There are two candidates here, so 7 lies past the end and -1 before the start; only
        // position 0, the fan, is restored.
        PlayerPrefs.SetInt(SavesLevel1.NotTrendKey(2), 7);
        PlayerPrefs.SetInt(SavesLevel1.TrendDayKey, 2);

        trends.LoadSave();

        Assert.Equal(Tools("brush", "pencil", "marker"), trends.currentTrend.brushesInTrend);
        Assert.Equal(Tools("fan"), trends.currentTrend.brushesNotInTrend);
        Assert.Equal(2, trends.currentTrend.duration);
        // A tool that is not among the candidates gets -1, the same value a restore skips.
        Assert.Equal(-1, trends.GetNotInTrendIndexOfBrush(Market.Tool("pencil")));
    }

    [Fact]
    public void A_restored_fashion_shows_an_icon_for_each_tool_from_any_saved_place_and_skips_one_just_past_the_candidates()
    {
        using var market = new Market();
        var trends = Market.Trends;
        trends.brushesCanBeInTrend = Tools("brush", "pencil", "marker", "spray");
        trends.brushesCanBeNotInTrend = Tools("fan", "spray");
        trends.currentTrend.brushesInTrend.Clear();
        trends.currentTrend.brushesNotInTrend.Clear();
        PlayerPrefs.SetInt(SavesLevel1.TrendKey(0), 1);
        // Four candidates have positions 0 to 3, so 4 is the first one past the end, as 2 is for
        // the two out-of-fashion candidates below. A skipped slot must not stop the later ones
        // from being read.
        PlayerPrefs.SetInt(SavesLevel1.TrendKey(1), 4);
        PlayerPrefs.SetInt(SavesLevel1.TrendKey(2), -1);
        PlayerPrefs.SetInt(SavesLevel1.NotTrendKey(0), 2);
        PlayerPrefs.SetInt(SavesLevel1.NotTrendKey(1), 0);
        PlayerPrefs.SetInt(SavesLevel1.NotTrendKey(2), 1);
        // Only the icons the restore adds count: a restore comes before any fashion is drawn.
        var before = trends.trendIcons.Count;

        trends.LoadSave();
        market.Game.Step(2);

        Assert.Equal(Tools("pencil"), trends.currentTrend.brushesInTrend);
        Assert.Equal(Tools("fan", "spray"), trends.currentTrend.brushesNotInTrend);
        // The restore adds its icons after those already listed, so skipping the earlier count
        // leaves just the new ones, in-trend tools first.
        var icons = trends.trendIcons.Skip(before).ToList();
        Assert.Equal(["pencil", "fan", "spray"], icons.Select(i => i.toolname));
        Assert.Equal([false, true, true], icons.Select(i => i.transform.GetChild(0).gameObject.activeSelf));
        Assert.Equal([false, true, true], icons.Select(i => i.outOfTrend));
    }

    [Fact]
    public void A_one_day_fashion_drawn_at_the_start_is_replaced_when_the_second_day_begins()
    {
        using var market = new Market();
        var trends = Market.Trends;
        var clock = TimeManager.Instance!;
        clock.dayDuration = 4;
        trends.durationMin = trends.durationMax = 1;
        trends.SetRandomTrend();
        // Icons are kept, not tools, because a new draw may choose the same tools again while its
        // icons are still new objects.
        var first = trends.trendIcons.ToList();

        market.Game.Advance(0.5f);
        Assert.Equal(1, clock.gameDateTime.DayOfYear);
        Assert.Equal(first, trends.trendIcons);

        Assert.True(market.Game.Host.StepUntil(() => clock.gameDateTime.DayOfYear == 2, 1000));
        // One more frame lets the fashion respond if the clock changed the day after the trends
        // had already run in that frame.
        market.Game.Step();

        // The old fashion's single day is used up, so a duration of 1 belongs to a freshly drawn
        // one, whose limits are both 1.
        Assert.Equal(1, trends.currentTrend.duration);
        Assert.NotEqual(first, trends.trendIcons);
    }
}
