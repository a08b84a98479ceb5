using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;
using System.Reflection;

namespace Atelier.Engine;

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>Opens outside addresses; the desktop's opener in the window, a recorder in tests.</summary>
public interface IUrlOpener
{
    void Open(string url);

    /// <summary>
    /// Opens the address and, when the desktop could not open it (no opener, or none for that kind of
    /// address), calls <paramref name="failed"/> with the reason on the frame thread, a frame or more later.
    /// </summary>
    void Open(string url, Action<string> failed) => Open(url);
}

/// <summary>
/// Opens a URL with the desktop's opener. The address is passed as a single argument, never through
/// a shell, so nothing in it can become a command.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    public void Open(string url) => Open(url, _ => { });

    public void Open(string url, Action<string> failed)
    {
        void Fail(string reason)
        {
            Log.Warning($"Cannot open '{url}': {reason}");
            var runtime = Runtime.Current;
            runtime.Post(() => failed(reason));
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            Fail("it is not an absolute address");
            return;
        }
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var start = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add(uri.OriginalString);
            var process = Process.Start(start);
            if (process is null)
            {
                Fail($"{opener} did not start");
                return;
            }
            // The opener says whether it found a program for the address only by its exit code. Its
            // output is read and dropped, so that a chatty opener never blocks on a full pipe. The
            // readers start before the exit is watched: an opener that is done at once must not be
            // disposed of under them.
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            process.Exited += (_, _) =>
            {
                var code = process.ExitCode;
                process.Dispose();
                // explorer answers 1 even when it opened the address.
                if (code != 0 && !OperatingSystem.IsWindows()) Fail($"{opener} found no program for it (exit code {code})");
            };
            // An opener that has already ended raises its exit here.
            process.EnableRaisingEvents = true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Fail($"there is no {opener} to open it with ({e.Message})");
        }
    }
}

/// <summary>Keeps the addresses it was asked to open; the default in tests.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    /// <summary>When set, every address fails to open with this reason, as on a desktop without an opener.</summary>
    public string? FailWith { get; set; }

    public void Open(string url) => Opened.Add(url);

    public void Open(string url, Action<string> failed)
    {
        Opened.Add(url);
        if (FailWith is { } reason) Runtime.Current.Post(() => failed(reason));
    }
}

public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}

public static class Application
{
    public const string DefaultIdentifier = "com.atelier.game";

    public static string identifier { get; set; } = DefaultIdentifier;

    public static string version { get; } =
        typeof(Application).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion?.Split('+')[0] ?? "1.0.0";

    /// <summary>The player's data folder (preferences, log, event files).</summary>
    public static string persistentDataPath { get; internal set; } = DefaultDataFolder();

    /// <summary>Frame rate the window host aims for; -1 leaves it to the host.</summary>
    public static int targetFrameRate { get; set; } = 60;

    /// <summary>True while the window has focus and the game runs (false after the pause path).</summary>
    public static bool isFocused { get; internal set; } = true;

    public static bool isQuitting { get; internal set; }

    internal static bool QuitRequested { get; set; }

    public static IUrlOpener UrlOpener { get; set; } = new RecordingUrlOpener();

    /// <summary>The desktop's language as a culture name ("en-US", "ru-RU"); tests may set it.</summary>
    public static string systemLanguage { get; set; } = DesktopLanguage();

    public static NetworkReachability internetReachability
    {
        get
        {
            try
            {
                return NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
            }
            catch (NetworkInformationException)
            {
                return NetworkReachability.NotReachable;
            }
        }
    }

    public static void Quit() => QuitRequested = true;

    public static void OpenURL(string url) => UrlOpener.Open(url);

    /// <summary>Opens an address; <paramref name="failed"/> hears, on the frame thread, when the desktop could not.</summary>
    public static void OpenURL(string url, Action<string> failed) => UrlOpener.Open(url, failed);

    /// <summary>
    /// The player's data folder where the platform keeps programs' data: "Atelier" in the roaming
    /// application data on Windows and in ~/Library/Application Support on macOS;
    /// $XDG_DATA_HOME/atelier, else ~/.local/share/atelier, elsewhere.
    /// </summary>
    public static string DefaultDataFolder() => DataFolderOn(
        OperatingSystem.IsWindows() ? DataPlatform.Windows : OperatingSystem.IsMacOS() ? DataPlatform.MacOS : DataPlatform.Unix,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
        Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));

    internal enum DataPlatform { Unix, Windows, MacOS }

    internal static string DataFolderOn(DataPlatform platform, string home, string? xdgDataHome, string appData)
    {
        switch (platform)
        {
            case DataPlatform.Windows when Path.IsPathRooted(appData):
                return Path.Combine(appData, "Atelier");
            case DataPlatform.Windows:
                return Path.Combine(home, "AppData", "Roaming", "Atelier");
            case DataPlatform.MacOS:
                return Path.Combine(home, "Library", "Application Support", "Atelier");
            default:
                if (!string.IsNullOrWhiteSpace(xdgDataHome) && Path.IsPathRooted(xdgDataHome)) return Path.Combine(xdgDataHome, "atelier");
                return Path.Combine(home, ".local", "share", "atelier");
        }
    }

    /// <summary>The desktop's language: LC_ALL, LC_MESSAGES, LANG (POSIX form "ru_RU.UTF-8"), else the UI culture.</summary>
    public static string DesktopLanguage()
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = Environment.GetEnvironmentVariable(name);
            if (string.IsNullOrWhiteSpace(v) || v is "C" or "POSIX" || v.StartsWith("C.", StringComparison.Ordinal)) continue;
            var culture = v.Split('.', '@')[0].Replace('_', '-');
            if (culture.Length >= 2) return culture;
        }
        var ui = CultureInfo.CurrentUICulture.Name;
        return string.IsNullOrEmpty(ui) ? "en-US" : ui;
    }

    internal static void Reset(string dataFolder)
    {
        persistentDataPath = dataFolder;
        isFocused = true;
        isQuitting = false;
        QuitRequested = false;
        targetFrameRate = 60;
    }
}

/// <summary>The window's size in pixels as the game sees it; the host keeps it current.</summary>
public static class Screen
{
    public static int width { get; internal set; } = 1920;
    public static int height { get; internal set; } = 1080;
    public static int sleepTimeout { get; set; } = SleepTimeout.SystemSetting;
    public static bool fullScreen { get; set; }

    /// <summary>Set by the host when the window is resized.</summary>
    public static void SetSize(int w, int h)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
    }
}
