using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Atelier.Game.Gallery;

namespace Atelier.Game.Tests.Layout;

/// <summary>One file's use of a type declared in another top-level folder.</summary>
internal sealed record FolderUse(string From, string To, string File, string Type);

/// <summary>
/// Which top-level folders of the game's code use which, read from the sources as a reviewer reads
/// them: a file uses a folder when it names a type declared there — as a type, a constructor, an
/// attribute, or the way to a static member (<c>LevelUI.Instance</c>). The files are compiled
/// together so that every name is bound to what it means; a field that happens to be named like a
/// type is not a use of it, and a type reached only through <c>var</c> or a member's result is not
/// named, so it is not one either. A file directly in the game's folder belongs to "(root)".
/// </summary>
internal sealed class FolderUses
{
    public const string Root = "(root)";

    static readonly string[] ImplicitUsings =
        ["System", "System.Collections.Generic", "System.IO", "System.Linq", "System.Net.Http", "System.Threading", "System.Threading.Tasks"];

    FolderUses(IReadOnlyList<FolderUse> uses, IReadOnlyList<string> folders, IReadOnlyList<Diagnostic> errors)
    {
        Uses = uses;
        Folders = folders;
        Errors = errors;
    }

    /// <summary>Every use of one folder by another, one per file and type.</summary>
    public IReadOnlyList<FolderUse> Uses { get; }

    /// <summary>The folders that hold code.</summary>
    public IReadOnlyList<string> Folders { get; }

    /// <summary>What the compiler could not make sense of; with any, names may have gone unbound.</summary>
    public IReadOnlyList<Diagnostic> Errors { get; }

    /// <summary>The game's own sources, under src/Atelier.Game of the checkout these tests were built from.</summary>
    public static FolderUses OfTheGame()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Atelier.slnx"))) dir = dir.Parent;
        if (dir is null) throw new InvalidOperationException($"no Atelier.slnx above {AppContext.BaseDirectory}");
        var game = Path.Combine(dir.FullName, "src", "Atelier.Game");
        var files = Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(game, p).Replace('\\', '/'))
            .Where(p => !p.StartsWith("bin/", StringComparison.Ordinal) && !p.StartsWith("obj/", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .Select(p => (p, File.ReadAllText(Path.Combine(game, p))));
        return Read(files);
    }

    /// <summary>Reads sources given by their path inside the game's folder (with '/' between folders).</summary>
    public static FolderUses Read(IEnumerable<(string Path, string Text)> sources)
    {
        var options = new CSharpParseOptions(LanguageVersion.Preview);
        var trees = sources.Select(s => CSharpSyntaxTree.ParseText(s.Text, options, s.Path)).ToList();
        trees.Add(CSharpSyntaxTree.ParseText(string.Concat(ImplicitUsings.Select(u => $"global using global::{u};\n")), options, "implicit usings"));
        var compilation = CSharpCompilation.Create("Atelier.Game", trees, References(),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable, allowUnsafe: true));
        var errors = compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToList();

        var uses = new HashSet<FolderUse>();
        foreach (var tree in trees.Where(t => t.FilePath != "implicit usings"))
        {
            var model = compilation.GetSemanticModel(tree);
            var from = FolderOf(tree.FilePath);
            foreach (var name in tree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
            {
                if (name is IdentifierNameSyntax { IsVar: true }) continue;
                if (TypeNamed(model, name) is not { } type) continue;
                foreach (var declared in type.DeclaringSyntaxReferences.Select(r => r.SyntaxTree.FilePath).Distinct())
                {
                    var to = FolderOf(declared);
                    if (to != from) uses.Add(new FolderUse(from, to, tree.FilePath, type.Name));
                }
            }
        }
        var folders = trees.Where(t => t.FilePath != "implicit usings").Select(t => FolderOf(t.FilePath)).Distinct().Order(StringComparer.Ordinal).ToList();
        return new FolderUses(uses.OrderBy(u => u.From).ThenBy(u => u.To).ThenBy(u => u.File).ThenBy(u => u.Type).ToList(), folders, errors);
    }

    public static string FolderOf(string path)
    {
        var slash = path.IndexOf('/');
        return slash < 0 ? Root : path[..slash];
    }

    /// <summary>The top-level type of the game that <paramref name="name"/> names, if it names one.</summary>
    static INamedTypeSymbol? TypeNamed(SemanticModel model, SimpleNameSyntax name)
    {
        var info = model.GetSymbolInfo(name);
        var symbol = info.Symbol ?? (info.CandidateSymbols.Length == 1 ? info.CandidateSymbols[0] : null);
        var type = symbol switch
        {
            INamedTypeSymbol t => t,
            IMethodSymbol { MethodKind: MethodKind.Constructor } c => c.ContainingType,
            IAliasSymbol { Target: INamedTypeSymbol t } => t,
            _ => null,
        };
        if (type is null) return null;
        while (type.ContainingType is not null) type = type.ContainingType;
        type = type.OriginalDefinition;
        return type.Locations.Any(l => l.IsInSource) ? type : null;
    }

    /// <summary>The framework and the libraries the game builds on; the game itself is read from its sources.</summary>
    static IEnumerable<MetadataReference> References() =>
        ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
        .Where(p => !Path.GetFileName(p).StartsWith("Atelier.Game", StringComparison.Ordinal))
        .Select(p => MetadataReference.CreateFromFile(p));

    /// <summary>The folders each folder uses.</summary>
    public Dictionary<string, HashSet<string>> Graph(Func<FolderUse, bool>? counted = null)
    {
        var graph = Folders.ToDictionary(f => f, _ => new HashSet<string>());
        foreach (var use in Uses.Where(u => counted?.Invoke(u) ?? true)) graph[use.From].Add(use.To);
        return graph;
    }

    /// <summary>The groups of two or more folders that reach each other (strongly connected), largest first.</summary>
    public static List<List<string>> Cycles(Dictionary<string, HashSet<string>> graph)
    {
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var groups = new List<List<string>>();
        var next = 0;

        void Visit(string v)
        {
            index[v] = low[v] = next++;
            stack.Push(v);
            onStack.Add(v);
            foreach (var w in graph[v].Order(StringComparer.Ordinal))
            {
                if (!index.ContainsKey(w))
                {
                    Visit(w);
                    low[v] = Math.Min(low[v], low[w]);
                }
                else if (onStack.Contains(w)) low[v] = Math.Min(low[v], index[w]);
            }
            if (low[v] != index[v]) return;
            var group = new List<string>();
            string u;
            do
            {
                u = stack.Pop();
                onStack.Remove(u);
                group.Add(u);
            } while (u != v);
            if (group.Count > 1) groups.Add(group.Order(StringComparer.Ordinal).ToList());
        }

        foreach (var v in graph.Keys.Order(StringComparer.Ordinal))
            if (!index.ContainsKey(v)) Visit(v);
        return groups.OrderByDescending(g => g.Count).ToList();
    }
}
