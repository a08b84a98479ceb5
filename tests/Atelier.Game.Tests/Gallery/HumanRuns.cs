using Atelier.Game.Scenes;
using System.Text.Json;
using Atelier.Engine;
using Atelier.Engine.Content;
using Atelier.Engine.Net;
using Atelier.Engine.Storage;
using Atelier.Game.Autoplay;
using Atelier.Game.Gallery;
using Atelier.Game.Shell;
using Atelier.Game.Telemetry;
using Atelier.Game.Services;

namespace Atelier.Game.Tests.Gallery;

/// <summary>How one gallery went for a player at human speed, from its first frame to its end.</summary>
public sealed record GalleryRun(
    string Scene, int Seed, bool Won, bool Bankrupt, double Minutes, int Day,
    int Cash, int Target, int Sales, int Painted, int OffFashion, int Overlooked, int Pauses)
{
    public override string ToString() =>
        $"{Scene} seed {Seed}: {(Won ? "won" : Bankrupt ? "bankrupt" : "not won")} in {Minutes:0.0} min, day {Day}, {Cash}/{Target}€, " +
        $"{Sales} sales, {Painted} painted ({OffFashion} out of fashion), {Overlooked} notices overlooked, {Pauses} pauses";
}

/// <summary>
/// Plays a gallery with a <see cref="HumanPlayer"/> on the headless host: a fresh player's data (the
/// first-start tutorial done; the first gallery's own short guide still to come, as a newcomer has
/// it), the gallery opened from the menu, every frame's input the player's, at a fixed frame step.
/// Shared by the tests and the benchmarks' sweep of every gallery.
/// </summary>
public static class HumanRuns
{
    /// <summary>Twenty frames a second: a slow machine's rate, and quick enough to play an hour in seconds.</summary>
    public const float FrameStep = 0.05f;

    public static GalleryRun Play(string scene, int seed, double limitMinutes = 60, Action<string>? log = null)
    {
        using var host = new TestHost(seed: seed, frameStep: FrameStep, registerScenes: GameSetup.RegisterScenes);
        // No web requests, and the privacy question answered: neither is what this run is about.
        Directory.CreateDirectory(host.DataFolder!);
        File.WriteAllText(Path.Combine(host.DataFolder!, Settings.FileName), JsonSerializer.Serialize(new Dictionary<string, object> { [WebRequest.EnabledSetting] = false }));
        Settings.Reload();
        PlayerPrefs.SetInt(PrivacyConsent.Key, 1);
        PrivacyConsent.Apply();
        PlayerPrefs.SetInt(LevelsManager.TutorialKey, 1);
        host.Step(2);
        SceneManager.LoadSceneAsync(scene);
        if (!host.StepUntil(() => SceneManager.GetActiveScene().name == scene && Loading.isDone, 400))
            throw new InvalidOperationException($"the scene {scene} did not open");

        var player = new HumanPlayer(seed);
        if (log is not null) player.said += line => log($"{Time.unscaledTime / 60:0.00} min: {line}");
        var frame = new InputFrame();
        var frames = (int)(limitMinutes * 60 / FrameStep);
        for (var i = 0; i < frames && !Ended(); i++)
        {
            frame.ClearEvents();
            player.Poll(frame);
            var (pointer, down) = (frame.PointerPosition, frame.PointerDown);
            var path = frame.PointerPath.ToArray();
            var typed = frame.Typed.ToArray();
            var keys = frame.KeysPressed.ToArray();
            host.Input.Queue(pointer, down, f =>
            {
                f.PointerPath.AddRange(path);
                f.Typed.AddRange(typed);
                f.KeysPressed.AddRange(keys);
            });
            host.Step();
            // A line of what the player is about every half minute, for a run that stalls.
            if (log is not null && i % (int)(30 / FrameStep) == 0) log($"{Time.unscaledTime / 60:0.00} min: ({player.Doing})");
        }
        // The player sees what its last click did (a sale that ended the gallery counts).
        frame.ClearEvents();
        player.Poll(frame);

        var won = LevelUI.Instance && LevelUI.Instance!.Won;
        var screen = InterfaceController.Instance;
        var bankrupt = screen && screen!.bankruptFade && screen.bankruptFade.active;
        var clock = TimeManager.Instance;
        return new GalleryRun(scene, seed, won, bankrupt, player.LevelSeconds / 60, clock ? clock!.gameDateTime.DayOfYear : 0,
            Player_AI.Instance ? Player_AI.Instance!.Money : 0, BuyersController.Instance ? BuyersController.Instance!.target : 0,
            player.Sales, player.PicturesPainted, player.PicturesOutOfFashion, player.NoticesOverlooked, player.Pauses);
    }

    static bool Ended()
    {
        if (LevelUI.Instance && LevelUI.Instance!.Won) return true;
        var screen = InterfaceController.Instance;
        return screen && screen!.bankruptFade && screen.bankruptFade.active;
    }
}
