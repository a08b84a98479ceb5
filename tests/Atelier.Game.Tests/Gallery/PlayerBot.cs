using Atelier.Engine;
using Atelier.Engine.Storage;
using Atelier.Game.Gallery;
using Atelier.Game.Painting;
using Atelier.Game.Shell;

namespace Atelier.Game.Tests.Gallery;

/// <summary>
/// An ordinary player of one location: it paints a picture in a tool that is in fashion in a minute
/// and a half of play and hangs it in an empty frame, keeps three frames filled, takes a picture down
/// once its tool has gone out of fashion, reads every notice five seconds after it comes, accepts every
/// offer and opens the bills' notices. It plays on game time, so a run shows how long the location takes.
/// </summary>
internal sealed class PlayerBot : IDisposable
{
    public const float PaintSeconds = 90;
    public const float ReadSeconds = 5;

    readonly Dictionary<Notification, float> _seen = new();
    float _painting;

    public PlayerBot(string scene, int seed, int frames = 3)
    {
        Game = new GameDriver(frameStep: 0.1f, seed: seed, prepare: () =>
        {
            GameDriver.TutorialDone();
            PlayerPrefs.SetInt("tutorial_paris", 1);
        });
        Frames = frames;
        Game.Step(2);
        SceneManager.LoadSceneAsync(scene);
        Game.WaitForScene(scene);
    }

    public GameDriver Game { get; }
    public int Frames { get; }
    public int Sales { get; private set; }
    public int BillsPaid { get; private set; }

    static InterfaceController Screen => InterfaceController.Instance!;

    public bool Won => LevelUI.Instance && LevelUI.Instance.winScreen!.active;
    public bool Bankrupt => Screen.bankruptFade && Screen.bankruptFade.active;

    /// <summary>Plays until the level is won or lost or <paramref name="limit"/> seconds have gone; the seconds played.</summary>
    public float Play(float limit)
    {
        var played = 0f;
        while (played < limit && !Won && !Bankrupt)
        {
            Think();
            Game.Step();
            played += 0.1f;
        }
        return played;
    }

    void Think()
    {
        var now = Time.time;
        foreach (var n in Screen.notifications.ToList())
        {
            if (!n) continue;
            if (!_seen.TryGetValue(n, out var since))
            {
                _seen[n] = now;
                continue;
            }
            if (now - since < ReadSeconds) continue;
            if (n.buyer is null)
            {
                Screen.ShowSpents(n);
                if (Screen.spentsFade) Screen.spentsFade.Close();
                BillsPaid++;
                continue;
            }
            Screen.ShowDialogWindow(n.buyer, n.pictureLink!);
            if (n.buyer.mood == Buyer.Mood.Buy)
            {
                Screen.Accept();
                Sales++;
            }
            if (Screen.dialogFade) Screen.dialogFade.Close();
        }

        var trend = PaintingsRequirements.Instance!;
        var frames = LevelController.Instance!.pictureLinks.Take(Frames).ToList();
        // A picture whose tool went out of fashion comes down to make room for a new one.
        foreach (var f in frames)
            if (f.HaveTexture() && trend.isActive && trend.currentTrend.brushesNotInTrend.Any(t => f.HaveTexture(t.toolname))) f.ClearPicture();

        var empty = frames.FirstOrDefault(f => !f.HaveTexture());
        if (empty is null) return;
        _painting += 0.1f;
        if (_painting < PaintSeconds) return;
        _painting = 0;
        var tool = trend.currentTrend.brushesInTrend.FirstOrDefault()?.toolname ?? "brush";
        Market.Hang(empty, tool);
    }

    public void Dispose() => Game.Dispose();
}
