/*
 * Checks the names of temporary folders and the sweep that removes those left over from ended
 * processes. A name holds a kind, the id of the process that made it and a 32-digit guid; NewPath
 * builds it and Owner reads the id back. The sweep test sets up one folder to be removed and three
 * that must stay.
 */
using System.Diagnostics;

using Atelier.Engine.Tests.Core;

namespace Atelier.Engine.Tests.Hosting;

public sealed class TempFoldersTests
{
    const string Kind = "sweep-test";

    /// <summary>The id of a process that has ended.</summary>
    static int GoneProcess()
    {
        using var process = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        process.WaitForExit();
        return process.Id;
    }

    /// <summary>A folder in the form a run names its own, with a store inside, as a test's data folder holds.</summary>
    static string FolderOf(int pid)
    {
        // The "N" format gives 32 hex digits without hyphens, the only guid form Owner accepts.
        var path = Path.Combine(Path.GetTempPath(), $"atelier-{Kind}-p{pid}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path.Combine(path, "cache"));
        File.WriteAllText(Path.Combine(path, "cache", "prefs.db"), "stored");
        return path;
    }

    [OperatingSystemFact("linux")]
    public void The_sweep_removes_the_folders_of_processes_that_are_gone_and_no_running_process_names()
    {
        // Only "left" may go: "mine" belongs to this running process, "inUse" has a dead owner but
        // stands in a live command line, and "otherForm" names no process.
        var gone = GoneProcess();
        var left = FolderOf(gone);
        var mine = FolderOf(Environment.ProcessId);
        var inUse = FolderOf(gone);
        var otherForm = Path.Combine(Path.GetTempPath(), $"atelier-{Kind}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(otherForm);
        // A game started on a folder may outlive the run that made it.
        using var user = Process.Start(new ProcessStartInfo("sh") { UseShellExecute = false, ArgumentList = { "-c", "sleep 60; :", "sh", inUse } })!;
        try
        {
            // The sweep must not run before the path shows in /proc, or "inUse" would look
            // abandoned. The ":" after sleep keeps the shell from replacing itself with sleep,
            // which would drop the path from the command line.
            Assert.True(SpinWait.SpinUntil(() => File.Exists($"/proc/{user.Id}/cmdline") && File.ReadAllText($"/proc/{user.Id}/cmdline").Contains(inUse), 5000));

            var removed = TempFolders.SweepStale(Kind);

            Assert.Equal([left], removed);
            Assert.False(Directory.Exists(left));
            Assert.True(Directory.Exists(mine));
            Assert.True(Directory.Exists(inUse));
            Assert.True(Directory.Exists(otherForm));
        }
        finally
        {
            // Runs after a failed assertion too, so neither the process nor the folders stay
            // behind.
            user.Kill();
            user.WaitForExit();
            foreach (var folder in new[] { left, mine, inUse, otherForm }) TempFolders.Delete(folder);
        }
        Assert.False(Directory.Exists(inUse));
    }

    /// <summary>
    /// The kind may itself contain a hyphen. No owner is read when the id is missing or has no
    /// digits, the guid has only 16 digits, something follows it, or the prefix differs.
    /// </summary>
    [Theory]
    [InlineData("atelier-test-p4242-0123456789abcdef0123456789abcdef", 4242)]
    [InlineData("atelier-window-test-p7-0123456789abcdef0123456789abcdef", 7)]
    [InlineData("atelier-test-0123456789abcdef0123456789abcdef", null)]
    [InlineData("atelier-test-p4242-0123456789abcdef", null)]
    [InlineData("atelier-test-p-0123456789abcdef0123456789abcdef", null)]
    [InlineData("atelier-test-p4242-0123456789abcdef0123456789abcdef-old", null)]
    [InlineData("other-test-p4242-0123456789abcdef0123456789abcdef", null)]
    public void Only_a_folder_named_in_the_form_names_its_process(string name, int? owner) =>
        Assert.Equal(owner, TempFolders.Owner(name));

    [Fact]
    public void A_fresh_path_names_this_process_and_its_kind()
    {
        var path = TempFolders.NewPath("test");
        Assert.Equal(Path.GetTempPath().TrimEnd('/'), Path.GetDirectoryName(path));
        Assert.Equal(Environment.ProcessId, TempFolders.Owner(Path.GetFileName(path)));
        // NewPath only makes up a name; creating the folder is left to the caller.
        Assert.False(Directory.Exists(path));
    }
}
