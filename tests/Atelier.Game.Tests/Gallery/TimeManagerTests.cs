using Atelier.Engine;
using Atelier.Game.Gallery;

namespace Atelier.Game.Tests.Gallery;

public sealed class TimeManagerTests
{
    /// <summary>A level opened directly, one frame per clock step.</summary>
    static GameDriver Level(float frameStep = TimeManager.StepSeconds) => new("Lev_1", frameStep);

    /// <summary>Records the day of every due day the clock reports.</summary>
    static List<int> DueDays()
    {
        var days = new List<int>();
        PlayerActions.Reported += action =>
        {
            if (action == PlayerActions.Spents) days.Add(TimeManager.Instance!.gameDateTime.DayOfYear);
        };
        return days;
    }

    [Theory]
    [InlineData(60f, true)]
    [InlineData(100000f, true)] // the speed the gallery screen sets to all but halt the clock
    [InlineData(8.53e10f, true)] // a step of just over one tick of the calendar
    [InlineData(8.54e10f, false)] // just under one tick: the step rounds to nothing
    [InlineData(float.MaxValue, false)]
    [InlineData(2.8e-8f, true)] // the first step still lands inside the calendar
    [InlineData(2.6e-8f, false)] // the first step would run past its end
    [InlineData(0f, false)]
    [InlineData(-60f, false)]
    [InlineData(float.NaN, false)]
    public void A_clock_speed_is_usable_only_when_each_step_moves_the_calendar(float dayDuration, bool moves)
    {
        Assert.Equal(moves, TimeManager.ClockMoves(dayDuration));
    }

    [Fact]
    public void A_day_of_a_hundred_seconds_ends_after_about_101_seconds_of_game_time()
    {
        using var game = Level(frameStep: 0.02f);
        var clock = TimeManager.Instance!;
        clock.dayDuration = 100;
        game.Step();
        Assert.True(game.Host.StepUntil(() => clock.dayText!.text == "Day: 1", 10));

        // At 0.02 seconds a frame, 6000 frames allow 120 seconds, enough for the 100-second day to
        // end.
        Assert.True(game.Host.StepUntil(() => clock.dayText!.text == "Day: 2", 6000));

        Assert.InRange(Time.time, 101.2f, 101.4f);
        Assert.Equal(2, clock.gameDateTime.DayOfYear);
    }

    /// <summary>The day a game starts on owes nothing, whatever the period.</summary>
    [Theory]
    [InlineData(7, new[] { 7, 14 })]
    [InlineData(1, new[] { 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15 })]
    [InlineData(0, new int[0])]
    [InlineData(-1, new[] { 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15 })]
    public void Bills_fall_due_on_the_days_the_period_divides_after_the_first_day(int period, int[] days)
    {
        using var game = Level();
        var clock = TimeManager.Instance!;
        clock.spentsEveryDays = period;
        clock.dayDuration = 1; // ten steps a day
        var charged = DueDays();

        game.Host.StepUntil(() => clock.gameDateTime.DayOfYear == 15, 400);

        Assert.Equal(days, charged);
    }

    [Fact]
    public void A_paused_game_holds_the_calendar_and_the_hands()
    {
        using var game = Level();
        var clock = TimeManager.Instance!;
        game.Advance(3);
        Time.timeScale = 0;
        // One paused frame runs before the snapshot, so that the comparison is between two paused
        // states.
        game.Step();
        var date = clock.gameDateTime;
        var hands = (clock.minutesArrow!.localEulerAngles.Z, clock.hoursArrow!.localEulerAngles.Z);

        game.Advance(5);

        Assert.Equal(date, clock.gameDateTime);
        Assert.Equal(hands, (clock.minutesArrow.localEulerAngles.Z, clock.hoursArrow.localEulerAngles.Z));
        Time.timeScale = 1;
        game.Advance(1);
        Assert.True(clock.gameDateTime > date);
    }

    [Fact]
    public void Stopping_the_time_flow_all_but_halts_the_clock_and_continuing_restores_it()
    {
        using var game = Level();
        var clock = TimeManager.Instance!;
        var screen = InterfaceController.Instance!;
        screen.TimeFlowContinue();
        Assert.Equal(60, clock.dayDuration);
        game.Step(3);

        screen.TimeFlowStop();
        var before = clock.gameDateTime;
        game.Step(10);
        var stepped = (clock.gameDateTime - before).TotalSeconds / 10;

        // The clock still creeps: about 0.085 game seconds a step, where a 60-second day would
        // move it by roughly 140.
        Assert.InRange(stepped, 0.0853, 0.0854);
        screen.TimeFlowContinue();
        Assert.Equal(60, clock.dayDuration);
    }

    [Fact]
    public void The_hands_turn_the_short_way_towards_the_time_shown()
    {
        using var game = Level(frameStep: 0.02f);
        var clock = TimeManager.Instance!;
        game.Step();

        clock.SetTime(new DateTime(1, 1, 1, 3, 15, 0));

        // SetTime places the hands at once. Angles run backwards: 15 minutes at 6 degrees make 90,
        // read as 270; 3.25 hours at 15 degrees make 48.75, so the hour hand goes round once in 24
        // hours.
        Assert.Equal(270, clock.minutesArrow!.localEulerAngles.Z, 0.01f);
        Assert.Equal(360 - 48.75f, clock.hoursArrow!.localEulerAngles.Z, 0.01f);

        // A minute past: the hand stands at -6 degrees, which reads back as 354; as the clock goes on
        // it must keep turning a little clockwise, not spin back round the dial.
        clock.SetTime(new DateTime(1, 1, 1, 3, 1, 0));
        for (var frame = 0; frame < 20; frame++)
        {
            game.Step();
            var z = clock.minutesArrow.localEulerAngles.Z;
            // A turn the long way round would pass through small angles or fall below 300. The
            // 0.01 on top allows for rounding at the starting 354.
            Assert.True(z is > 300 and <= 354.01f, $"minute hand at {z} after {frame + 1} frames");
        }
        // The hand must also have moved on, at least 4 degrees past its starting 354, so a hand
        // that stands still fails as well.
        Assert.True(clock.minutesArrow.localEulerAngles.Z < 350);
    }

    /// <summary>The questions a level asks, each opened as the player comes to it.</summary>
    public static TheoryData<string> Questions() => new() { "title", "take down", "privacy" };

    [Theory]
    [MemberData(nameof(Questions))]
    public void A_question_waiting_for_an_answer_holds_the_calendar_and_the_visits_and_its_answer_lets_them_go_on(string question)
    {
        using var market = new Market();
        var clock = TimeManager.Instance!;
        var screen = Market.Screen;
        Market.Hang(Market.Frame(0), "brush");
        switch (question)
        {
            case "title":
                market.PaintAndSave("brush");
                market.TapFrame(1);
                Assert.True(market.Game.Host.StepUntil(() => screen.setPictureFade!.active, 2000), "the placement window never opened");
                market.Game.Host.Click(GameDriver.Centre(screen.setPictureNameField!.textComponent!.rectTransform));
                break;
            case "take down":
                screen.EditPicture(Market.Frame(0));
                screen.CallRemovePicture();
                break;
            case "privacy":
                Atelier.Game.Telemetry.ConsentPanel.Instance!.Open();
                break;
        }
        Market.Buyers.intervalMin = 1;
        Market.Buyers.intervalMax = 2;
        Market.Buyers.timeflow = true;
        Market.Buyers.StartBuyersVisits();
        var asked = clock.gameDateTime;

        // Longer than a day of Paris, with a title typed a letter a second meanwhile.
        for (var second = 0; second < 70; second++)
        {
            if (question == "title") market.Game.Host.Input.Type("a");
            market.Game.Advance(1);
        }

        Assert.Equal(asked, clock.gameDateTime);
        Assert.All(Market.All(), b => Assert.False(b.gameObject.activeSelf, $"{b.name} came in during the question"));
        if (question == "title") Assert.Equal(new string('a', 32), screen.setPictureNameField!.text);
        switch (question)
        {
            case "title":
                market.Game.Press("Placement Window", "Button_Hang");
                break;
            case "take down":
                market.Game.Press("Dialog", "Button_Cancel");
                market.Game.Press("Placement Window", "Button_Cancel");
                break;
            case "privacy":
                market.Game.Press("Privacy Consent", "Button_Decline");
                break;
        }
        market.Game.Advance(3);
        Assert.True(clock.gameDateTime > asked, "the clock stayed held after the answer");
        Assert.Contains(Market.All(), b => b.gameObject.activeSelf);
    }
}
