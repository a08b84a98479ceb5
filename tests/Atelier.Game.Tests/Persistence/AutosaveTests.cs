/*
 * Checks when a level is saved without the player asking: after an interval of game time, on
 * quitting and on going to the menu. The autosave settings are static and are set in the prepare
 * callback, so that they hold before the level opens. A save is recognised by the flag for the
 * continue button in PlayerPrefs.
 */
using Atelier.Engine;
using Atelier.Engine.Storage;
using Atelier.Game.Shell;
using Atelier.Game.Tests.Gallery;
using Atelier.Game.Gallery;

namespace Atelier.Game.Tests.Persistence;

public sealed class AutosaveTests
{
    static bool Saved => PlayerPrefs.GetInt(SavesLevel1.ContinueButtonActiveKey, 0) == 1;

    static void AutosaveEvery(int seconds)
    {
        AutosaveManager.active = true;
        AutosaveManager.autosaveInterval = seconds;
    }

    [Fact]
    public void The_first_autosave_comes_one_interval_of_game_time_after_the_level_opens_and_a_pause_holds_it_back()
    {
        using var market = new Market(prepare: () => AutosaveEvery(60));
        Assert.True(Log.Contains(AutosaveManager.StartMessage));
        // The level opened two frames ago.
        market.Game.Advance(30f);
        LevelUI.Instance!.ShowPauseMenu();
        market.Game.Advance(45f);
        LevelUI.Instance.HidePauseMenu();
        // Without the pause 30 + 29.9 s have passed, just short of 60; had the 45 s of pause
        // counted, the save would have come long ago.
        market.Game.Advance(29.9f);
        Assert.False(Saved);
        market.Game.Advance(0.2f);
        Assert.True(market.Game.Host.StepUntil(() => Saved, 10), "no autosave one interval after the level opened");
    }

    [Fact]
    public void The_guided_game_is_never_autosaved()
    {
        using var game = new GameDriver(GameScenes.Tutorial, prepare: () => AutosaveEvery(10));
        game.Host.StepUntil(() => SavesLevel1.Instance, 10);
        // Started by hand as well, so the guided game must turn down even a direct request; 25 s
        // would cover two intervals of 10.
        AutosaveManager.Instance!.AutosaveStart();
        game.Advance(25);
        Assert.False(Saved);
        Assert.False(Log.Contains(AutosaveManager.StartMessage));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void Closing_the_game_or_going_to_the_menu_saves_the_level_only_with_autosave_on(bool autosave, bool quit)
    {
        using var market = new Market(prepare: () => AutosaveManager.active = autosave);
        Market.Hang(Market.Frame(1), "marker");
        if (quit) market.Game.Host.Quit();
        else LevelUI.Instance!.ToMenu();

        Assert.Equal(autosave, Saved);
        var frame = SavesLevel1.FrameLayerKey(Market.Frame(1).frameKey, "marker");
        // The picture hung in the frame must be stored along with the flag, and with autosave off
        // neither may be.
        Assert.Equal(autosave, PlayerPrefs.GetString(frame, "").Length > 0);
    }
}
