using System.Text.Json;
using Atelier.Engine;
using Atelier.Engine.Content;
using Atelier.Engine.Storage;
using Atelier.Game.Progression;
using Atelier.Game.Scenes;
using Atelier.Game.Telemetry;
using Atelier.Game.Clock;

namespace Atelier.Game.Tests;

/// <summary>
/// The game's long-lived services alone in a scene on a headless host: the clock, the catalogue, the
/// adverts, analytics and their overlays, as the first scene of a run builds them. Settings are
/// written before the first frame; the network is the loopback only.
/// </summary>
internal sealed class ServiceScene : IDisposable
{
    public ServiceScene(Action? build = null, float frameStep = 0.02f, string? dataFolder = null, Action? prepare = null,
        params (string Key, object Value)[] settings)
    {
        Application.systemLanguage = "en-US";
        Host = new TestHost(frameStep: frameStep, dataFolder: dataFolder,
            registerScenes: () => SceneManager.Register("Services", 0, _ => (build ?? (() => GameServices.Build()))()));
        TestSettings.Write(Host.DataFolder, settings);
        if (!PlayerPrefs.HasKey(PrivacyConsent.Key)) PlayerPrefs.SetInt(PrivacyConsent.Key, 1);
        PrivacyConsent.Apply();
        prepare?.Invoke();
    }

    public TestHost Host { get; }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Advance(float seconds) => Host.Advance(seconds);

    /// <summary>
    /// Steps frames until the condition holds or <paramref name="wallSeconds"/> pass on the wall clock:
    /// for waits on the loopback network, which frames of no duration cannot measure.
    /// </summary>
    public bool StepUntilAnswered(Func<bool> done, double wallSeconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(wallSeconds);
        while (!done() && DateTime.UtcNow < deadline)
        {
            Host.Step();
            Thread.Sleep(2);
        }
        return done();
    }

    /// <summary>Clicks the middle of a button where the screen shows it, then lets one more frame pass.</summary>
    public void Press(Atelier.Engine.UI.Button button)
    {
        Assert.True(button.IsInteractable() && button.isActiveAndEnabled, $"{button.name} cannot be pressed");
        Host.Click(GameDriver.Centre(button.rectTransform));
        Host.Step();
    }

    /// <summary>The events written today to a stream of the event files, parsed.</summary>
    public static List<System.Text.Json.JsonElement> Events(string stream = "events") =>
        Atelier.Engine.Services.EventFiles.ReadLines(stream, DateTime.Now)
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.Clone()).ToList();

    public void Dispose() => Host.Dispose();
}

internal static class TestSettings
{
    /// <summary>
    /// Writes the player's settings file into the data folder and reads it. The clock's time source
    /// and probe point at a loopback port where nothing listens, unless the values name others.
    /// </summary>
    public static void Write(string dataFolder, params (string Key, object Value)[] values)
    {
        var all = new Dictionary<string, object>
        {
            [RealTimeManager.TimeUrlSetting] = GameDriver.Offline,
            [InternetConnection.ProbeUrlSetting] = GameDriver.Offline,
        };
        foreach (var (key, value) in values) all[key] = value;
        Directory.CreateDirectory(dataFolder);
        File.WriteAllText(Path.Combine(dataFolder, Settings.FileName), JsonSerializer.Serialize(all));
        Settings.Reload();
    }
}
