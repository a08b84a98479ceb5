using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Atelier.Engine;

/// <summary>
/// Folders a run makes for itself in the temporary directory (a test's data folder, a replay's fresh
/// start). Each is named "atelier-{kind}-p{process id}-{random}" after the process that made it, so
/// that one left behind by a process that was killed can be told from one still in use: a later run
/// sweeps away the folders whose process is gone and that no running process names on its command
/// line (a game started on that folder may outlive the test that made it).
/// </summary>
public static partial class TempFolders
{
    public const string Prefix = "atelier-";

    /// <summary>A fresh path, not yet made, for a folder of this kind ("test", "replay", …) owned by this process.</summary>
    public static string NewPath(string kind) =>
        Path.Combine(Path.GetTempPath(), $"{Prefix}{kind}-p{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}-{Guid.NewGuid():N}");

    /// <summary>Makes a fresh folder of this kind and returns its path.</summary>
    public static string Create(string kind)
    {
        var path = NewPath(kind);
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>
    /// Removes the folder and everything in it, trying again for a moment while a process that just
    /// ended still lets go of its files; true when it is gone.
    /// </summary>
    public static bool Delete(string path)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                // Pooled connections keep the preference store's files open.
                Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
                if (Directory.Exists(path)) Directory.Delete(path, true);
                return true;
            }
            catch (DirectoryNotFoundException)
            {
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (attempt >= 10) return false;
                Thread.Sleep(50);
            }
        }
    }

    static int _swept;

    /// <summary>
    /// Removes, once per process, the folders of every kind that were left behind by processes that
    /// are gone: a run killed before it could clean up. Folders of live processes, and folders that
    /// a live process names, are left alone; so are folders not named in this form.
    /// </summary>
    public static void SweepStaleOnce()
    {
        if (Interlocked.Exchange(ref _swept, 1) == 1) return;
        SweepStale();
    }

    /// <summary>As <see cref="SweepStaleOnce"/>, every time it is called, for one kind or all; the folders removed.</summary>
    public static IReadOnlyList<string> SweepStale(string? kind = null)
    {
        var removed = new List<string>();
        string[] candidates;
        try
        {
            candidates = Directory.GetDirectories(Path.GetTempPath(), Prefix + (kind is null ? "" : kind + "-p") + "*");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return removed;
        }
        List<string>? commandLines = null;
        foreach (var folder in candidates)
        {
            if (Owner(Path.GetFileName(folder)) is not { } pid || pid == Environment.ProcessId || IsAlive(pid)) continue;
            commandLines ??= CommandLines();
            if (commandLines is null || commandLines.Any(line => line.Contains(folder, StringComparison.Ordinal))) continue;
            if (Delete(folder)) removed.Add(folder);
        }
        return removed;
    }

    [GeneratedRegex(@"\Aatelier-[a-z-]+-p(?<pid>[0-9]{1,9})-[0-9a-f]{32}\z", RegexOptions.CultureInvariant | RegexOptions.ExplicitCapture)]
    private static partial Regex Named();

    /// <summary>The process that made a folder of this name; null for a name not in the form.</summary>
    public static int? Owner(string name) =>
        Named().Match(name) is { Success: true } m && int.TryParse(m.Groups["pid"].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var pid)
            ? pid
            : null;

    static bool IsAlive(int pid)
    {
        if (OperatingSystem.IsLinux()) return Directory.Exists("/proc/" + pid.ToString(CultureInfo.InvariantCulture));
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>The command lines of the running processes; null where they cannot be read, so that nothing is taken for gone.</summary>
    static List<string>? CommandLines()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var lines = new List<string>();
        try
        {
            foreach (var dir in Directory.GetDirectories("/proc"))
            {
                if (!int.TryParse(Path.GetFileName(dir), NumberStyles.None, CultureInfo.InvariantCulture, out _)) continue;
                try
                {
                    lines.Add(File.ReadAllText(Path.Combine(dir, "cmdline")).Replace('\0', ' '));
                }
                catch (IOException)
                {
                    // A process that ended meanwhile names nothing.
                }
                catch (UnauthorizedAccessException)
                {
                    // A process whose command line is hidden could name any folder.
                    return null;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return lines;
    }
}
