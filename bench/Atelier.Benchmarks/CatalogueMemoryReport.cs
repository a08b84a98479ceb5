using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Atelier.Engine.Storage;
using Atelier.Game.Gallery;
using Atelier.Game.Progression;
using Atelier.Game.Telemetry;

namespace Atelier.Benchmarks;

/// <summary>
/// What a large item catalogue costs the game's start: the desktop build started headless for a
/// returning player, once with the shipped "items.json" and once with that file grown to
/// <c>entries</c> entries (copies of the shipped ones under new ids), each in a copy of the build
/// of its own and a fresh data folder; the figure is the process's peak resident memory (VmHWM).
/// The cases alternate, so that the machine's other work falls on both alike.
/// </summary>
public static class CatalogueMemoryReport
{
    public static void Run(int entries, int runs)
    {
        var build = Path.GetDirectoryName(StartBenchmarks.GameBuild)!;
        var root = Path.Combine(Path.GetTempPath(), "atelier-catalogue-" + Guid.NewGuid().ToString("N"));
        try
        {
            var shipped = Copy(build, Path.Combine(root, "shipped"));
            var large = Copy(build, Path.Combine(root, "large"));
            var file = Path.Combine(large, "content", ItemCatalogue.FileName);
            var written = Grow(File.ReadAllText(file), entries);
            File.WriteAllText(file, written);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"catalogue of {entries} entries: {written.Length / 1024.0 / 1024:0.0} MB of JSON"));

            var peaks = new Dictionary<string, List<long>> { ["shipped"] = new(), ["large"] = new() };
            for (var r = 0; r < runs; r++)
            {
                foreach (var (name, folder) in r % 2 == 0 ? new[] { ("shipped", shipped), ("large", large) } : new[] { ("large", large), ("shipped", shipped) })
                    peaks[name].Add(PeakOfStart(folder, Path.Combine(root, $"data-{name}-{r}")));
            }
            long Median(List<long> v) => v.Order().ElementAt(v.Count / 2);
            var (a, b) = (Median(peaks["shipped"]), Median(peaks["large"]));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"peak resident memory, median of {runs}: shipped {a / 1024.0:0} MB, {entries} entries {b / 1024.0:0} MB; " +
                $"difference {(b - a) / 1024.0:0} MB ({(b - a) / (double)Math.Max(1, entries):0.0} KB an entry), ratio {b / (double)a:0.00}"));
            Console.WriteLine("shipped: " + string.Join(" ", peaks["shipped"].Select(k => (k / 1024).ToString(CultureInfo.InvariantCulture))) +
                              " MB; large: " + string.Join(" ", peaks["large"].Select(k => (k / 1024).ToString(CultureInfo.InvariantCulture))) + " MB");
        }
        finally
        {
            try
            {
                Directory.Delete(root, true);
            }
            catch (IOException)
            {
            }
        }
    }

    static string Copy(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        return to;
    }

    /// <summary>The shipped entries, then copies of them under new ids (bundles copied as plain items) up to <paramref name="entries"/>.</summary>
    static string Grow(string shipped, int entries)
    {
        var items = JsonNode.Parse(shipped, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!.AsArray();
        var grown = new JsonArray();
        foreach (var item in items) grown.Add(item!.DeepClone());
        for (var i = 0; grown.Count < entries; i++)
        {
            var copy = items[i % items.Count]!.DeepClone().AsObject();
            copy.Remove("includes");
            copy["id"] = (string)copy["id"]! + "_copy" + grown.Count.ToString(CultureInfo.InvariantCulture);
            grown.Add(copy);
        }
        return grown.ToJsonString();
    }

    /// <summary>Starts the build in <paramref name="folder"/> headless for a returning player and gives its peak resident memory in KB.</summary>
    static long PeakOfStart(string folder, string dataDir)
    {
        PlayerPrefs.Open(dataDir);
        PlayerPrefs.SetInt(LevelsManager.TutorialKey, 1);
        PlayerPrefs.SetInt(PrivacyConsent.Key, 1);
        PlayerPrefs.Close();
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(folder, "Atelier.dll"), "--headless", "--frames", "600", "--data-dir", dataDir }) info.ArgumentList.Add(a);
        using var game = Process.Start(info) ?? throw new InvalidOperationException("the game did not start");
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        var status = $"/proc/{game.Id}/status";
        long peak = 0;
        while (!game.HasExited)
        {
            try
            {
                foreach (var line in File.ReadLines(status))
                {
                    if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
                    peak = Math.Max(peak, long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture));
                }
            }
            catch (IOException)
            {
                // The process ended between the test and the read.
            }
            Thread.Sleep(5);
        }
        if (game.ExitCode != 0) throw new InvalidOperationException($"the game ended with {game.ExitCode}");
        return peak;
    }
}
