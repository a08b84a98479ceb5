using System.Reflection;
using Atelier.Engine;

namespace Atelier.Game;

/// <summary>The game's name and the build it is: its version and the commit it was built from.</summary>
public static class GameInfo
{
    public const string Title = "Atelier";

    /// <summary>The version the build gave every assembly ("1.0.0").</summary>
    public static string Version => Application.version;

    /// <summary>The commit the build was made from, as its first 12 hex digits; "unknown" for a build outside a git checkout.</summary>
    public static string Commit { get; } = CommitOf(typeof(GameInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    /// <summary>"Atelier 1.0.0 (commit 0123456789ab)": what --version prints and the log's first line of a run.</summary>
    public static string VersionLine => $"{Title} {Version} (commit {Commit})";

    /// <summary>The commit in an informational version "1.0.0+&lt;hex digits&gt;".</summary>
    internal static string CommitOf(string? informationalVersion)
    {
        var plus = informationalVersion?.IndexOf('+') ?? -1;
        if (plus < 0) return "unknown";
        var hash = informationalVersion![(plus + 1)..];
        if (hash.Length == 0 || !hash.All(Uri.IsHexDigit)) return "unknown";
        return hash.Length > 12 ? hash[..12] : hash;
    }
}
