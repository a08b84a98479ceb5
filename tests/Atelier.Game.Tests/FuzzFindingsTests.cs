using Atelier.Engine;
using Atelier.Engine.Content;
using Atelier.Fuzz;

namespace Atelier.Game.Tests;

/// <summary>
/// The inputs the fuzzers kept, each fed to its reader through the same target the fuzzer ran: every
/// input that once made a reader fail (fuzz/found) and a small corpus of what they read well
/// (fuzz/corpus). A failure names the input and what the reader did with it.
/// </summary>
public sealed class FuzzFindingsTests
{
    static readonly string Kept = Path.Combine(AppContext.BaseDirectory, "fuzz");

    public static TheoryData<string, string> Inputs()
    {
        var data = new TheoryData<string, string>();
        foreach (var kind in new[] { "found", "corpus" })
        {
            var root = Path.Combine(Kept, kind);
            if (!Directory.Exists(root)) continue;
            foreach (var folder in Directory.GetDirectories(root).Order(StringComparer.Ordinal))
            foreach (var file in Directory.GetFiles(folder).Order(StringComparer.Ordinal))
                data.Add(Path.GetFileName(folder), Path.GetRelativePath(Kept, file));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Inputs))]
    public void An_input_the_fuzzers_kept_is_read_without_a_fault(string target, string file)
    {
        var reader = FuzzTarget.Create(target);
        var scratch = Scratch.Make();
        try
        {
            reader.Prepare(scratch);
            reader.Run(File.ReadAllBytes(Path.Combine(Kept, file)));
        }
        finally
        {
            ContentFiles.Root = ContentFiles.DefaultRoot;
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            TempFolders.Delete(scratch);
        }
    }

    [Fact]
    public void Every_kept_input_belongs_to_a_target()
    {
        foreach (var row in Inputs())
            Assert.True(FuzzTarget.All.ContainsKey((string)row[0]), $"{row[1]} is kept for no target");
    }
}
