/*
 * Runs release.sh and tar as child processes and hands tests the paths of the results, doing each
 * slow step only when first asked. Reading TarGz or Deb forces _made, which runs the build;
 * reading Unpacked forces _unpacked, whose Unpack reads TarGz and so pulls the build in first.
 * Both steps go through Tool.Run, which reports a failed exit as a code with the captured text,
 * and the callers turn that into a failed assertion.
 */
using Atelier.Engine;
using System.Diagnostics;
using System.Text;
using Atelier.Tests;

namespace Atelier.Release.Tests;

/// <summary>
/// The Linux packages, made once for every test that needs them by `release.sh linux` into a
/// temporary folder, which goes again with the fixture. A run that cannot make them fails every
/// test that uses them, with release.sh's own words.
/// </summary>
public sealed class LinuxPackages : IDisposable
{
    public string Folder { get; } = TempFolders.NewPath("release");

    /// <summary>The version Directory.Build.props gives the game.</summary>
    public string Version { get; }

    /// <summary>
    /// Lazy keeps a factory's exception as well as its value, so a failed build is not retried:
    /// later reads rethrow the same failure. Tests reading at the same moment wait for one run.
    /// </summary>
    readonly Lazy<string> _made;
    readonly Lazy<string> _unpacked;

    public LinuxPackages()
    {
        // Single throws unless the file holds exactly one Version element, so a second one would
        // break the fixture's construction.
        Version = System.Xml.Linq.XDocument.Load(Path.Combine(Repository.Root, "Directory.Build.props")).Descendants("Version").Single().Value;
        _made = new Lazy<string>(Make);
        _unpacked = new Lazy<string>(Unpack);
    }

    /// <summary>The game's folder, as the .tar.gz unpacks it (into the fixture's folder).</summary>
    public string Unpacked => _unpacked.Value;

    string Unpack()
    {
        var into = Path.Combine(Folder, "unpacked");
        Directory.CreateDirectory(into);
        var run = Tool.Run("tar", ["-xzf", TarGz, "-C", into], TimeSpan.FromMinutes(2));
        Assert.True(run.Exit == 0, $"tar could not unpack the package:\n{run.Output}");
        var folders = Directory.GetDirectories(into);
        // With version 1.2.0 the archive must unpack to the single folder Atelier-1.2.0-linux-x64.
        Assert.True(folders.Length == 1 && Path.GetFileName(folders[0]) == $"Atelier-{Version}-linux-x64",
            $"the package should hold one folder named after its version, not: {string.Join(", ", folders.Select(Path.GetFileName))}");
        return folders[0];
    }

    public string TarGz => Package($"Atelier-{Version}-linux-x64.tar.gz");

    public string Deb => Package($"atelier_{Version}_amd64.deb");

    string Package(string name)
    {
        var path = Path.Combine(_made.Value, name);
        Assert.True(File.Exists(path), $"release.sh made no {name}");
        return path;
    }

    string Make()
    {
        var run = Tool.Run("bash", [Path.Combine(Repository.Root, "release.sh"), "--out", Folder, "linux"], TimeSpan.FromMinutes(20));
        Assert.True(run.Exit == 0, $"release.sh failed ({run.Exit}):\n{run.Output}");
        return Folder;
    }

    public void Dispose()
    {
        // Deletion is best effort: a file still in use leaves the folder behind rather than
        // failing the tests.
        try
        {
            TempFolders.Delete(Folder);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}

/// <summary>Runs a program to its end, its output and errors together.</summary>
internal static class Tool
{
    public static (int Exit, string Output) Run(string program, IEnumerable<string> args, TimeSpan timeout,
        string? workingDirectory = null, IReadOnlyDictionary<string, string>? onlyEnvironment = null)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            WorkingDirectory = workingDirectory ?? Repository.Root,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        if (onlyEnvironment is not null)
        {
            // The child would otherwise inherit this process's variables; after Clear it gets just
            // the given ones.
            start.Environment.Clear();
            foreach (var (name, value) in onlyEnvironment) start.Environment[name] = value;
        }
        var output = new StringBuilder();
        using var process = new Process { StartInfo = start };
        // The two streams' handlers can run on different threads, hence the lock; null data marks
        // a stream's end.
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.Start();
        // A child that reads its input meets end of file instead of waiting until the timeout.
        process.StandardInput.Close();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(timeout))
        {
            // Children of the program can hold the output pipes open, which would keep the next
            // wait from returning, so the whole tree goes. The -1 fails the callers' check for 0,
            // with text such as "bash did not finish in 00:20:00".
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            lock (output) return (-1, $"{program} did not finish in {timeout}:\n{output}");
        }
        // The timed wait can return before the last output has been handled; this one also waits
        // for both streams to end.
        process.WaitForExit();
        lock (output) return (process.ExitCode, output.ToString());
    }

    /// <summary>Whether a program is on the PATH.</summary>
    public static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
        .Any(dir => File.Exists(Path.Combine(dir, program)));
}
