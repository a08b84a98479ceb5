/*
 * Checks the guide that teaches a new player. Tutorial receives reports of what the player did
 * through Action, finishes steps in order, and shows a task or a word of praise. Some tests
 * replace its steps by small made-up ones through SceneWith to pin down the rules of that machine;
 * others play the shipped guides of the tutorial scene and the first gallery from start to end.
 * The last ones read guide files through TutorialContent and check what happens to missing, broken
 * or partly unknown content. currentStep can run ahead of the text on screen, so tests often check
 * both.
 */
using Atelier.Game.Widgets;
using Atelier.Engine;
using Atelier.Engine.Content;
using Atelier.Engine.Localization;
using Atelier.Engine.Storage;
using Atelier.Engine.UI;
using Atelier.Game.Gallery;
using Atelier.Game.Scenes;
using Atelier.Game.Shell;

namespace Atelier.Game.Tests.Shell;

public sealed class TutorialTests
{
    /// <summary>
    /// Null while the guide is disabled, so tests that switch it off, or play until it ends, keep
    /// their own reference first.
    /// </summary>
    static Tutorial Guide => Tutorial.Instance!;

    static string Text(string key) => LocalizationManager.GetLocalizedString(key);

    /// <summary>
    /// Needs the menu scene to be open. Single makes the test stop at once if no button, or more
    /// than one, belongs to the id.
    /// </summary>
    static void OpenLevel(GameDriver game, string id)
    {
        game.Press("Button_Play");
        var button = MenuController.Instance!.levelsParent!.GetComponentsInChildren<LevelButton>().Single(b => b.level?.id == id);
        game.Press(button.GetComponent<Button>()!);
    }

    /// <summary>
    /// Leaving out tasks is a case of its own: such a step is finished by any report.
    /// </summary>
    static Tutorial.Step Step(string text, float delay = 0.5f, bool autocomplete = false, params string[] tasks) =>
        new() { m_taskText = text, onCompleteDelay = delay, autocomplete = autocomplete, tasks = tasks.ToList() };

    /// <summary>
    /// The tutorial scene opened on its own with <paramref name="steps"/> in place of its guide's,
    /// looked up under keys the sheets do not have, so that each step shows its own text.
    /// </summary>
    static GameDriver SceneWith(params Tutorial.Step[] steps)
    {
        var game = new GameDriver(GameScenes.Tutorial);
        // The steps and the key prefix are replaced before the first frame is stepped, so the
        // guide sets up the fixture's first step and not its own.
        Guide.steps = steps;
        Guide.textKeyPrefix = "fixture.";
        game.Step(2);
        return game;
    }

    /// <summary>
    /// The text is read only while the task panel is active, so a text left in a closed panel does
    /// not count as shown.
    /// </summary>
    static string Shown(Tutorial guide) => guide.taskFade!.active ? guide.taskText!.text : "(no task)";

    // A step's actions come in the order they are done: a later one counts the earlier ones as done.
    [Theory]
    [InlineData("SetColor SetColor Draw")]
    [InlineData("Draw")]
    public void A_step_finishes_once_its_last_action_is_reported_praises_at_once_and_shows_the_next_after_its_delay(string order)
    {
        var reports = order.Split(' ');
        using var game = SceneWith(Step("Paint", 2, false, "SetColor", "Draw"), Step("Anything"), Step("Sell", 0.5f, false, "SellPainting"));
        var guide = Guide;
        Assert.Equal("Paint", Shown(guide));

        // Reports all but the last. For "SetColor SetColor Draw" the repeated SetColor must not
        // finish the step; for "Draw" alone the loop does nothing, and the single report below has
        // to cover SetColor as well.
        foreach (var report in reports[..^1]) guide.Action(report);
        Assert.Equal(0, guide.currentStep);
        Assert.Equal("Paint", Shown(guide));
        guide.Action(reports[^1]);

        // The index moves on at once, while the next text waits for the finished step's delay of 2
        // s: nothing is shown at 1.9 s and "Anything" at 2.1 s.
        Assert.Equal(1, guide.currentStep);
        Assert.False(guide.taskFade!.active);
        Assert.True(guide.congratulationFade!.active);
        // Which of the three praise texts appears is not fixed, so any of them is accepted.
        Assert.Contains(guide.congratulationText!.text, Enumerable.Range(0, 3).Select(i => Text("tutorial.congratulations." + i)));
        game.Advance(1.9f);
        Assert.Equal("(no task)", Shown(guide));
        game.Advance(0.2f);
        Assert.Equal("Anything", Shown(guide));

        // A step without tasks finishes on any report, even one it never asked for.
        guide.Action("spents");
        Assert.Equal(2, guide.currentStep);
        game.Advance(0.6f);
        Assert.Equal("Sell", Shown(guide));
    }

    [Fact]
    public void An_autocomplete_step_drops_its_own_change_so_the_step_after_it_finishes_unseen_on_the_next_report()
    {
        // By index: 0 waits for Save, 1 completes itself, 2 waits for SellPainting and 3 for
        // OpenDeal. The single report below takes the guide through 0 and 1, and it comes to rest
        // at 2 with the text of 1 still on screen.
        using var game = SceneWith(Step("First", 0.5f, false, "Save"), Step("Auto", 0.5f, true), Step("Hidden", 0.5f, false, "SellPainting"), Step("Last", 0.5f, false, "OpenDeal"));
        var guide = Guide;
        guide.Action("Save");
        game.Advance(1);

        // The autocomplete step was set up and finished at once; its text stays, nothing follows it.
        Assert.Equal(2, guide.currentStep);
        Assert.Equal("Auto", Shown(guide));
        // No report is held over from the earlier steps, so the next one alone is what finishes
        // the hidden step.
        Assert.Empty(guide.actions);
        game.Advance(2);
        Assert.Equal("Auto", Shown(guide));

        // Any report now finishes the hidden step, whose own task was never asked for.
        guide.Action("Draw");
        Assert.Equal(3, guide.currentStep);
        // After the hidden step's delay the guide shows texts normally again, so index and text
        // agree at step 3.
        game.Advance(1);
        Assert.Equal("Last", Shown(guide));

        guide.Action("OpenDeal");
        game.Advance(1);
        Assert.Equal(4, guide.currentStep);
        // Reports after the last step must be harmless: the index stays at 4, the number of steps,
        // and does not run past the end.
        foreach (var report in new[] { "OpenDeal", "Save", "spents" }) guide.Action(report);
        game.Advance(1);
        Assert.Equal(4, guide.currentStep);
        Assert.True(guide.completed);
        Assert.Equal("(no task)", Shown(guide));
    }

    [Fact]
    public void A_disabled_guide_is_not_published_and_ignores_reports()
    {
        using var game = SceneWith(Step("Paint", 0.5f, false, "SetColor"), Step("Next"));
        var guide = Guide;

        guide.enabled = false;
        Assert.Null(Tutorial.Instance);
        guide.Action("SetColor");
        // The report is still recorded while the guide is off, but it is not weighed against the
        // step, which stays at 0.
        Assert.Equal(["SetColor"], guide.actions);
        Assert.Equal(0, guide.currentStep);

        guide.enabled = true;
        Assert.Same(guide, Tutorial.Instance);
        // Once enabled, the guide needs a fresh report to finish the step; the test sends it again
        // after publication has been checked.
        guide.Action("SetColor");
        Assert.Equal(1, guide.currentStep);
    }

    [Fact]
    public void A_new_player_is_taught_one_sale_and_then_sent_to_the_first_level()
    {
        // A first start goes straight from the menu to the tutorial.
        using var game = new GameDriver();
        game.WaitForScene(GameScenes.Tutorial);
        var guide = Guide;
        var screen = InterfaceController.Instance!;
        var market = BuyersController.Instance!;
        // The last step finishes as it is set up, so the machine is past it while its text shows.
        void Expect(int step) =>
            Assert.True(game.Host.StepUntil(() => guide.currentStep == Math.Min(step + (guide.steps[step].autocomplete ? 1 : 0), guide.steps.Length) &&
                Shown(guide) == Text("tutorial." + step), 600),
                $"step {step} was not shown; at step {guide.currentStep}: {Shown(guide)}");

        // Expect waits up to 600 frames for index and text to match together. For step 8, the last
        // one, which completes itself, it awaits index 9 with the text of step 8.
        Expect(0);
        // The guide sends its own buyer: no other visitor comes meanwhile.
        Assert.False(market.timeflow);
        game.Press("Button_Paint");
        // The panel does not open with the press itself, so the test polls for it, within a frame
        // limit that turns a hang into a clear message.
        Assert.True(game.Host.StepUntil(() => screen.drawingCanvasFade!.active, 1500), "the drawing panel never opened");

        Expect(1);
        // Picking a colour and then drawing follows the order of the step's actions, so the stroke
        // below is what completes it.
        game.Press("Drawing Panel", "Colour 3");
        var area = (RectTransform)screen.drawingCanvas!.transform;
        var centre = GameDriver.Centre(area);
        game.Host.Drag(centre + new System.Numerics.Vector2(-300, 0), centre + new System.Numerics.Vector2(300, 80), 20);

        Expect(2);
        game.Press("Drawing Panel", "Button_Save");

        Expect(3);
        var frame = LevelController.Instance!.pictureLinks[2];
        game.Press(frame.button!.GetComponent<Button>()!);
        Assert.True(game.Host.StepUntil(() => screen.setPictureFade!.active, 2000), "the placement window never opened");

        Expect(4);
        game.Press("Placement Window", "Button_Hang");
        Assert.True(frame.HaveTexture());

        Expect(5);
        // The market's own flow of visitors is off, so this buyer can only be the one the guide
        // sends.
        Assert.True(game.Host.StepUntil(() => screen.notifications.Count > 0, 3000), "the guide's buyer never came");
        var notice = screen.notifications.Single();
        Assert.Equal(Buyer.Mood.Buy, notice.buyer!.mood);
        // The guide needs a moment to hold the new notice open and to hang its arrow on it.
        game.Step(2);
        Assert.True(notice.timeOut >= Notification.NoTimeOut);
        // The notice has a Fade of its own, so it is excluded before the arrow is picked by the
        // start of its name; Single also rules out a second arrow.
        var arrow = notice.GetComponentsInChildren<Fade>().Single(f => f.gameObject != notice.gameObject && f.name.StartsWith("Tutorial Arrow"));
        Assert.True(arrow.active);
        // Fifteen seconds without an answer must not remove the notice, or the player could miss
        // the one sale being taught.
        game.Advance(15);
        Assert.Contains(notice, screen.notifications);

        Expect(6);
        game.Press(notice.button!);
        // Refusing is blocked in this lesson, since the guide's remaining steps depend on the
        // sale.
        Assert.False(screen.dialogDisaccept!.interactable);
        // The arrow may have been destroyed together with the notice, so it is tested as an object
        // before its state is read.
        Assert.False(arrow && arrow.active);

        Expect(7);
        game.Press("Offer Dialog", "Button_Accept");
        Assert.True(Player_AI.Instance!.Money > 0);

        Expect(8);
        // With the last step completing itself, the index already equals the number of steps while
        // that step's text is still on screen.
        Assert.Equal(guide.steps.Length, guide.currentStep);
        // Done is written before the closing praise, so quitting during it still counts.
        Assert.Equal(1, PlayerPrefs.GetInt("Tutorial"));
        Assert.Equal(GameScenes.Tutorial, game.SceneName);
        // The scene stays for the closing praise, seen here 1.1 s later; only after that does the
        // game load the first level.
        game.Advance(1.1f);
        Assert.True(guide.congratulationFade!.active);
        Assert.Equal(Text("tutorial.complete"), guide.congratulationText!.text);

        game.WaitForScene("Lev_1");
        Assert.Equal("paris", LevelsManager.currentLevel!.id);
    }

    /// <summary>
    /// Covers a player who skips the colour choice. The stroke is the later action of that step, so
    /// it has to count the missing choice as done; otherwise the guide would stay on the colour
    /// step with a finished painting.
    /// </summary>
    [Fact]
    public void A_new_player_who_paints_without_picking_a_colour_is_led_on_to_save_the_painting()
    {
        using var game = new GameDriver();
        game.WaitForScene(GameScenes.Tutorial);
        var guide = Guide;
        var screen = InterfaceController.Instance!;
        // Waits for the text alone, without the step index that the full play-through also checks.
        bool Shows(int step) => game.Host.StepUntil(() => Shown(guide) == Text("tutorial." + step), 600);
        game.Press("Button_Paint");
        Assert.True(game.Host.StepUntil(() => screen.drawingCanvasFade!.active, 1500), "the drawing panel never opened");
        Assert.True(Shows(1), $"the colour step was not shown: {Shown(guide)}");

        // No colour picked: the brush paints with the one it holds.
        var area = (RectTransform)screen.drawingCanvas!.transform;
        var centre = GameDriver.Centre(area);
        game.Host.Drag(centre + new System.Numerics.Vector2(-300, 0), centre + new System.Numerics.Vector2(300, 80), 20);
        // Makes sure that the stroke really left paint, so the guide's progress below rests on a
        // painting that can be saved.
        Assert.False(Atelier.Game.Painting.DrawingCanvas.Instance!.IsPictureClear());

        Assert.True(Shows(2), $"held at: {Shown(guide)}");
        game.Press("Drawing Panel", "Button_Save");
        Assert.True(Shows(3), $"held at: {Shown(guide)}");
    }

    /// <summary>
    /// Enters the first gallery through its button in the menu, with the main tutorial done. The
    /// caller's preparation runs after that and before the menu is built.
    /// </summary>
    static GameDriver OpenParis(Action prepare)
    {
        var game = new GameDriver(prepare: () =>
        {
            GameDriver.TutorialDone();
            prepare();
        });
        game.Step(2);
        OpenLevel(game, "paris");
        game.WaitForScene("Lev_1");
        game.Step(2);
        return game;
    }

    /// <summary>
    /// The guide runs only when both values are 0: having finished it, or playing a custom game, is
    /// enough on its own to keep it off.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(1, 0, false)]
    [InlineData(0, 1, false)]
    public void The_first_location_runs_its_guide_only_outside_custom_games_until_it_is_finished(int finished, int custom, bool runs)
    {
        using var game = new GameDriver(prepare: () =>
        {
            GameDriver.TutorialDone();
            PlayerPrefs.SetInt("tutorial_paris", finished);
        });
        game.Step(2);
        LevelsManager.LoadLevel(LevelsManager.GetLevel("paris")!, isCustom: custom == 1);
        game.WaitForScene("Lev_1");
        game.Step(2);

        // Taken from the level and not from Tutorial.Instance, which is null in the two cases
        // where the guide must not run.
        var guide = LevelController.Instance!.tutorial!;
        Assert.Equal(runs, guide.enabled);
        Assert.Equal(runs ? guide : null, Tutorial.Instance);
        Assert.Equal(runs, guide.taskFade!.active);
        if (runs) Assert.Equal(Text("tutorial.paris.0"), guide.taskText!.text);
    }

    [Fact]
    public void Other_locations_have_no_guide()
    {
        using var game = new GameDriver(prepare: () =>
        {
            GameDriver.TutorialDone();
            // Stored before the menu is built, so that the second location can be opened from its
            // button.
            PlayerPrefs.SetInt("avalableLevel", 1);
        });
        game.Step(2);
        OpenLevel(game, "amsterdam");
        game.WaitForScene("Lev_2");

        // There is no guide object here at all, unlike the first location, where a finished guide
        // still exists but is disabled.
        Assert.Null(LevelController.Instance!.tutorial);
        Assert.Null(Tutorial.Instance);
    }

    [Fact]
    public void The_first_location_guide_ends_at_the_first_notice_and_is_not_run_again()
    {
        using var game = OpenParis(() => { });
        var guide = Guide;
        var screen = InterfaceController.Instance!;
        // Stops the ordinary flow of visitors, so no chance buyer can end the guide before the
        // test sends one itself.
        BuyersController.Instance!.timeflow = false;
        game.Press("Button_Paint");
        Assert.True(game.Host.StepUntil(() => screen.drawingCanvasFade!.active, 1500), "the drawing panel never opened");
        var centre = GameDriver.Centre((RectTransform)screen.drawingCanvas!.transform);
        game.Host.Drag(centre - new System.Numerics.Vector2(300, 0), centre + new System.Numerics.Vector2(300, 0), 20);
        game.Press("Drawing Panel", "Button_Save");
        game.Press(LevelController.Instance!.pictureLinks[0].button!.GetComponent<Button>()!);
        Assert.True(game.Host.StepUntil(() => screen.setPictureFade!.active, 2000), "the placement window never opened");
        game.Press("Placement Window", "Button_Hang");
        // The guide has to be at index 3 with its task on screen before the buyer is called; the
        // notice then ends it from a known state.
        Assert.True(game.Host.StepUntil(() => guide.currentStep == 3 && guide.taskFade!.active, 200));

        BuyersController.Instance.SetVisitGoodBuyer();
        Assert.True(game.Host.StepUntil(() => screen.notifications.Count > 0, 3000), "the buyer never came");

        // The first notice both stores the guide as finished and switches it off, which also
        // withdraws it from Tutorial.Instance and closes its task.
        Assert.Equal(1, PlayerPrefs.GetInt("tutorial_paris"));
        Assert.False(guide.enabled);
        Assert.Null(Tutorial.Instance);
        Assert.False(guide.taskFade!.active);
        // The notice that ended the guide is an ordinary one.
        Assert.True(screen.notifications.Single().timeOut < Notification.NoTimeOut);
        // Refusing is allowed here, in contrast to the tutorial scene, where the guide blocks it.
        Assert.True(screen.dialogDisaccept!.interactable);
    }

    [Fact]
    public void The_shipped_guides_load_cleanly_and_every_step_and_praise_line_has_its_text_in_each_language()
    {
        using var host = new TestHost();
        var guides = new[] { TutorialContent.LoadSceneGuide(), TutorialContent.LoadLevelGuide()! };

        Assert.DoesNotContain(Log.Lines, l => l.Text.StartsWith("Tutorial:") || l.Text.StartsWith(TutorialContent.FileName));
        // CompleteAtOnce is the stand-by used when the scene's guide cannot be loaded; getting it
        // here would mean that the shipped file is broken.
        Assert.NotSame(TutorialContent.CompleteAtOnce, guides[0]);
        Assert.NotEqual(guides[0].textKeyPrefix, guides[1].textKeyPrefix);
        // Text keys are a prefix followed by an index, such as tutorial.paris.0 for the first step
        // in paris. Adding a step or a praise line therefore calls for a new text in each
        // language.
        var keys = guides.SelectMany(g => g.steps.Select((_, i) => g.textKeyPrefix + i))
            .Concat(Enumerable.Range(0, guides[0].praise.Count).Select(i => Tutorial.CongratulationKeyPrefix + i))
            .Append(Tutorial.CompleteKey).ToList();
        // The selected language is shared state. It is put back in the finally block, so a failed
        // check does not leave later tests in another language.
        var before = LocalizationManager.SelectedLocale;
        try
        {
            foreach (var locale in LocalizationManager.Locales)
            {
                LocalizationManager.SelectedLocale = locale;
                Assert.All(keys, key => Assert.False(string.IsNullOrEmpty(Text(key)), $"{locale.Code} has no text for {key}"));
            }
        }
        finally
        {
            LocalizationManager.SelectedLocale = before;
        }
    }

    /// <summary>
    /// The cases are a missing file, JSON cut off in the middle, a file that has only the other
    /// guide, and a scene guide without steps.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ \"scene\": [ ")]
    [InlineData("{ \"paris\": { \"steps\": [ { \"tasks\": [\"Save\"] } ] } }")]
    [InlineData("{ \"scene\": { \"steps\": [] } }")]
    public void A_missing_or_broken_guide_is_reported_and_the_tutorial_scene_completes_at_once(string? file)
    {
        // The altered content must be in place before the driver starts, since the guide is read
        // from it. Being declared first, it is also disposed after the game.
        using var content = new ContentCopy().With(TutorialContent.FileName, file);
        using var game = new GameDriver(GameScenes.Tutorial);
        game.Step(2);

        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Tutorial: ") && l.Text.Contains("completes the tutorial at once"));
        // Storing the tutorial as done keeps a player with a broken file from being sent back to
        // it on the next start.
        Assert.Equal(1, PlayerPrefs.GetInt("Tutorial"));
    }

    [Fact]
    public void Unknown_operations_and_actions_are_reported_and_left_out_and_a_guide_without_its_ending_gets_one()
    {
        using var host = new TestHost();
        var errors = new ContentErrors(TutorialContent.FileName);
        // The sample mixes good and bad entries: an unknown task, an unknown operation, an
        // argument that is no number, an operation lacking its argument, a negative delay, and no
        // call of Complete anywhere.
        var parsed = ContentJson.Parse("""
            { "scene": { "steps": [
              { "tasks": ["Save", "Dance"], "onStepStart": ["SetVisitGoodBuyer", "Teleport", "SetInTrend:x", "Show"] },
              { "tasks": ["SellPainting"], "onStepFinish": ["SetInTrend:2", "Show:tutorial.complete"], "onCompleteDelay": -1 }
            ] } }
            """, TutorialContent.FileName);
        // The name of the ending is passed in, so the parser knows which operation has to occur
        // and which to add when none of the steps calls it.
        var guide = TutorialContent.Parse(ContentJson.Entries(errors, parsed.Value).Single(), TutorialContent.Complete)!;

        Assert.Equal(["Save"], guide.steps[0].tasks);
        // One of the four operations survives: Teleport is unknown, SetInTrend gets x where a
        // number is needed, and Show comes without a text key.
        Assert.Equal(["SetVisitGoodBuyer"], guide.steps[0].onStepStart.Select(o => o.ToString()));
        // The missing ending is added after the last step's own operations, so these still run
        // before the tutorial completes.
        Assert.Equal(["SetInTrend:2", "Show:tutorial.complete", "Complete"], guide.steps[1].onStepFinish.Select(o => o.ToString()));
        // A delay of -1 is raised to 0; the step itself is kept.
        Assert.Equal(0, guide.steps[1].onCompleteDelay);
        // Leaving an entry out is not silent: the six faults in the sample must be named in the
        // collected messages, so that whoever edits the file can find them.
        foreach (var fault in new[] { "\"Dance\"", "\"Teleport\"", "\"SetInTrend:x\"", "\"Show\"", "onCompleteDelay", "no step calls Complete" })
            Assert.Contains(errors.Messages, m => m.Contains(fault));
    }
}
