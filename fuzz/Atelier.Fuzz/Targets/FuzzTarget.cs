using System.Reflection;

namespace Atelier.Fuzz;

/// <summary>
/// One reader of outside data, fed one input at a time exactly as the game reads that kind of file.
/// The reader's own refusal (a result that says the file is damaged, a warning in the log and a
/// default) is a pass; an exception that escapes, a result the game cannot use (see
/// <see cref="FuzzFailure"/>), an input that takes longer than <see cref="Limit"/> or memory past
/// the set limit is a failure.
/// </summary>
public abstract class FuzzTarget
{
    /// <summary>The name run.sh and the tests know the target by; also the folder of its corpus.</summary>
    public abstract string Name { get; }

    /// <summary>One line on what the target reads.</summary>
    public abstract string Reads { get; }

    /// <summary>An input that takes longer than this (after the first, which pays for compiling the reader) is a hang.</summary>
    public virtual TimeSpan Limit => TimeSpan.FromSeconds(1);

    /// <summary>Called once before the first input, with a scratch folder of the target's own.</summary>
    public virtual void Prepare(string scratch)
    {
    }

    /// <summary>What became of the last input, in a few words, for a person looking at single inputs.</summary>
    public string Outcome { get; protected set; } = "";

    /// <summary>Feeds one input to the reader; throws when the reader fails on it.</summary>
    public abstract void Run(byte[] input);

    /// <summary>Inputs made from the game's own files: the shipped content, a saved game, the tests' recordings.</summary>
    public abstract IEnumerable<(string Name, byte[] Bytes)> Seeds(SeedSources from);

    /// <summary>Every target, by name.</summary>
    public static IReadOnlyDictionary<string, FuzzTarget> All { get; } = typeof(FuzzTarget).Assembly.GetTypes()
        .Where(t => t.IsSubclassOf(typeof(FuzzTarget)) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null)
        .Select(t => (FuzzTarget)Activator.CreateInstance(t)!)
        .ToDictionary(t => t.Name, StringComparer.Ordinal);

    /// <summary>A fresh instance of the named target (targets keep state from <see cref="Prepare"/>).</summary>
    public static FuzzTarget Create(string name) =>
        All.TryGetValue(name, out var target)
            ? (FuzzTarget)Activator.CreateInstance(target.GetType())!
            : throw new ArgumentException($"no fuzz target '{name}'; the targets are {string.Join(", ", All.Keys.Order())}");

    /// <summary>Throws a <see cref="FuzzFailure"/> unless the reader's result holds.</summary>
    protected static void Check(bool holds, string what)
    {
        if (!holds) throw new FuzzFailure(what);
    }

    protected static void CheckFinite(float value, string what) => Check(float.IsFinite(value), $"{what} is {value}");
}

/// <summary>What a reader gave that the game cannot use although it raised no exception.</summary>
public sealed class FuzzFailure(string message) : Exception(message);

/// <summary>Where the seeds come from: the game's content folder, the repository's tests, a folder for made files.</summary>
public sealed record SeedSources(string ContentRoot, string? RepositoryRoot)
{
    /// <summary>The repository this program was built from, found by walking up from the program.</summary>
    public static SeedSources Default()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Atelier.slnx"))) dir = dir.Parent;
        return new SeedSources(Atelier.Engine.Content.ContentFiles.DefaultRoot, dir?.FullName);
    }

    public byte[] Content(string relativePath) => File.ReadAllBytes(Path.Combine(ContentRoot, relativePath));

    /// <summary>Files of the repository matching a pattern in a folder of it; none when the repository is not at hand.</summary>
    public IEnumerable<string> RepositoryFiles(string folder, string pattern)
    {
        if (RepositoryRoot is null) return [];
        var path = Path.Combine(RepositoryRoot, folder);
        return Directory.Exists(path) ? Directory.GetFiles(path, pattern).Order(StringComparer.Ordinal) : [];
    }
}

/// <summary>A folder of the target's own under a root that the caller cleans up.</summary>
public static class Scratch
{
    static readonly PropertyInfo DataPath = typeof(Atelier.Engine.Application).GetProperty(nameof(Atelier.Engine.Application.persistentDataPath))!;

    /// <summary>
    /// Makes <paramref name="folder"/> the player's data folder, as a host's start does, without the
    /// rest of a host's start (the engine keeps its setter to itself; a target reaches it by reflection).
    /// </summary>
    public static void UseDataFolder(string folder) => DataPath.SetValue(null, folder);

    /// <summary>A new empty folder named "atelier-fuzz-…" under <paramref name="root"/> (the temp folder when null).</summary>
    public static string Make(string? root = null)
    {
        // In the temp folder, named after this process, so that a run killed before it removed it is swept.
        if (root is null) return Atelier.Engine.TempFolders.Create("fuzz");
        var path = Path.Combine(root, "atelier-fuzz-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    public static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }
}
