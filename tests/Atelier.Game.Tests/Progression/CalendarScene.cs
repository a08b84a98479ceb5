using Atelier.Game.Kit;
using Atelier.Engine;
using Atelier.Engine.Tests.Net;
using Atelier.Engine.UI;
using Atelier.Game.Progression;
using Atelier.Game.Scenes;
using Atelier.Game.Clock;

namespace Atelier.Game.Tests.Progression;

/// <summary>
/// The calendar screen with the game's services, the desktop's clock standing at a moment the test
/// chooses (the trusted clock falls back to it: the time source is refused), and a connectivity probe
/// that answers or not. Runs over the same data folder play on where the last one left off.
/// </summary>
internal sealed class CalendarScene : IDisposable
{
    readonly LoopbackServer? _probe;

    public CalendarScene(DateTime now, string dataFolder, bool online = true, Action? prepare = null, params (string Key, object Value)[] settings)
    {
        _probe = online ? new LoopbackServer() : null;
        var all = new List<(string, object)> { (InternetConnection.ProbeUrlSetting, online ? _probe!.Url : LoopbackServer.ClosedUrl()) };
        all.AddRange(settings);
        Scene = new ServiceScene(() =>
        {
            GameServices.Build();
            var canvas = UiKit.ScreenCanvas("Menu Screen");
            var run = LongLivedServices.Run;
            var calendar = DailyScreen.Build(canvas.transform, run.catalogue, run.clock, run.analytics);
            UiKit.Place(DailyScreen.BuildButton(canvas.transform, calendar, new System.Numerics.Vector2(440, 100)), UiKit.Bottom, new System.Numerics.Vector2(0, 40), new System.Numerics.Vector2(440, 100));
        }, dataFolder: dataFolder, prepare: () =>
        {
            DeviceClock.source = () => now;
            prepare?.Invoke();
        }, settings: all.ToArray());
    }

    public ServiceScene Scene { get; }

    public TestHost Host => Scene.Host;

    public DailyController Calendar => DailyController.Instance!;

    /// <summary>Steps until the calendar has been computed (the probe answers on the loopback, off the frame thread).</summary>
    public CalendarScene Ready()
    {
        Assert.True(Scene.StepUntilAnswered(() => DailyController.Instance is { inited: true }), "the calendar was not computed");
        return this;
    }

    public DailyPresent Regular(int day) => Calendar.regularDaily!.presents.ElementAt(day - 1);

    public DailyPresent Special(int day) => Calendar.activeDaily!.presents.ElementAt(day - 1);

    public IEnumerable<DailyPresent> OpenRegular => Calendar.regularDaily!.presents.Where(p => p.status == DailyPresent.DailyPresentStatus.Open);

    /// <summary>Opens the calendar and touches the present where the screen shows it.</summary>
    public void Touch(DailyPresent present)
    {
        if (!Calendar.panel!.active)
        {
            Calendar.Open(0);
            Scene.Step(2);
        }
        var scroll = present.GetComponentInParent<ScrollRect>()!;
        // Bring the cell into view first, as the player scrolls to it.
        var cell = (RectTransform)present.transform;
        var viewport = scroll.viewport!.GetWorldRect();
        for (var i = 0; i < 40 && !viewport.Contains(cell.GetWorldRect().center); i++)
        {
            scroll.content!.anchoredPosition += new System.Numerics.Vector2(cell.GetWorldRect().center.X < viewport.center.X ? 300 : -300, 0);
            Scene.Step();
        }
        Host.Click(GameDriver.Centre(cell));
        Scene.Step();
    }

    public void Dispose()
    {
        Scene.Dispose();
        _probe?.Dispose();
    }
}

/// <summary>A data folder kept over several runs of the game, removed at the end of the test.</summary>
internal sealed class PlayerFolder : IDisposable
{
    public string Path { get; } = TempFolders.NewPath("daily");

    public static implicit operator string(PlayerFolder folder) => folder.Path;

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        TempFolders.Delete(Path);
    }
}
