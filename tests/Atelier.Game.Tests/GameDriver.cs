using Atelier.Game.Scenes;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.Storage;
using Atelier.Engine.UI;
using Atelier.Game.Shell;
using Atelier.Game.Telemetry;
using Atelier.Game.Services;

namespace Atelier.Game.Tests;

/// <summary>
/// The real game on a headless host: its scenes as the player gets them, buttons pressed where they
/// are on the screen, frames stepped at a fixed rate.
/// </summary>
internal sealed class GameDriver : IDisposable
{
    /// <param name="dataFolder">The player's data folder, to play on where an earlier run left off; none for a fresh one.</param>
    /// <param name="language">The device's language, which the game starts in; English unless given.</param>
    public GameDriver(string? startScene = null, float frameStep = 0.02f, int seed = 1234, Action? prepare = null, string? dataFolder = null, int width = 1920, int height = 1080, string language = "en-US")
    {
        // The menu takes the device's language; the tests read the English texts unless they say.
        Application.systemLanguage = language;
        Host = new TestHost(seed: seed, frameStep: frameStep, registerScenes: GameSetup.RegisterScenes, startScene: startScene, dataFolder: dataFolder, width: width, height: height);
        // The scene is built but no frame has run: the services read their settings on their first frame.
        UseSettings();
        PlayerPrefs.SetInt(PrivacyConsent.Key, 1);
        PrivacyConsent.Apply();
        prepare?.Invoke();
    }

    /// <summary>
    /// Writes the player's settings file and reads it. Tests never reach the outside network: the
    /// clock's time source and probe point at a loopback port where nothing listens, unless given.
    /// </summary>
    public void UseSettings(params (string Key, object Value)[] values) => TestSettings.Write(Host.DataFolder, values);

    /// <summary>An address on the loopback where nothing answers: requests to it are refused at once.</summary>
    public static readonly string Offline = Atelier.Engine.Tests.Net.LoopbackServer.ClosedUrl();

    /// <summary>A first start: the privacy question has not been answered.</summary>
    public static void ConsentUnanswered()
    {
        PlayerPrefs.DeleteKey(PrivacyConsent.Key);
        PrivacyConsent.Apply();
    }

    public TestHost Host { get; }

    public string SceneName => SceneManager.GetActiveScene().name;

    public void Step(int frames = 1) => Host.Step(frames);

    public void Advance(float seconds) => Host.Advance(seconds);

    /// <summary>Marks the first-start tutorial as done, as a returning player has it.</summary>
    public static void TutorialDone() => PlayerPrefs.SetInt(Atelier.Game.Gallery.LevelsManager.TutorialKey, 1);

    /// <summary>Steps until <paramref name="scene"/> is up and its loading overlay has closed.</summary>
    public void WaitForScene(string scene, int maxFrames = 400)
    {
        Assert.True(Host.StepUntil(() => SceneName == scene && Loading.isDone, maxFrames), $"scene {scene} did not open; now in {SceneName}");
    }

    /// <summary>
    /// Like <see cref="WaitForScene(string, int)"/>, on a wall-clock cap: for a continued game, whose
    /// overlay stays until the pictures decoded on workers are shown.
    /// </summary>
    public void WaitForScene(string scene, TimeSpan wallTime)
    {
        Assert.True(Host.StepUntil(() => SceneName == scene && Loading.isDone, wallTime), $"scene {scene} did not open; now in {SceneName}");
    }

    /// <summary>An active object found by a path of names: the first anywhere, the rest below it at any depth.</summary>
    public static GameObject Find(params string[] path)
    {
        var go = GameObject.Find(path[0]) ?? throw new Xunit.Sdk.XunitException($"no active object named {path[0]}");
        foreach (var name in path.Skip(1))
            go = go.transform.FindDeep(name)?.gameObject ?? throw new Xunit.Sdk.XunitException($"no object {name} under {go.name}");
        return go;
    }

    /// <summary>
    /// Clicks the middle of a button as the screen shows it, then lets one more frame pass so that what
    /// the click opened is laid out. The button must be pressable.
    /// </summary>
    public void Press(params string[] path)
    {
        var button = Find(path).GetComponent<Button>() ?? throw new Xunit.Sdk.XunitException($"{string.Join("/", path)} is not a button");
        Press(button);
    }

    public void Press(Button button)
    {
        Assert.True(button.IsInteractable(), $"{button.name} cannot be pressed");
        Host.Click(Centre(button.rectTransform));
        Host.Step();
    }

    public static Vector2 Centre(RectTransform rect) => rect.GetWorldRect().center;

    public void Dispose() => Host.Dispose();
}
