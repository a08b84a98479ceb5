using Atelier.Benchmarks;
using BenchmarkDotNet.Running;

// "memory [reference strokes]" prints what 100 strokes keep in memory (and what 500 keep with the record of how they were made), "continue [runs]" the frames
// of a continued game, "timelapse [strokes]" what a picture's timelapse costs, "catalogue [entries] [runs]"
// what a large item catalogue costs the start, "compare A.png B.png …" how far pictures differ,
// "undo-before FOLDER" undo in this build against another's, "galleries [seeds] [at a time] [gallery …]"
// how long each gallery takes a player at human speed;
// anything else goes to BenchmarkDotNet.
int Count(int fallback) => args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : fallback;
if (args.Length > 0 && args[0] == "memory")
{
    MemoryReport.Run(Count(100));
    return;
}
if (args.Length > 0 && args[0] == "catalogue")
{
    CatalogueMemoryReport.Run(Count(2000), args.Length > 2 && int.TryParse(args[2], out var runs) && runs > 0 ? runs : 5);
    return;
}
if (args.Length > 0 && args[0] == "timelapse")
{
    TimelapseReport.Run(Count(300));
    return;
}
if (args.Length > 0 && args[0] == "continue")
{
    ContinueReport.Run(Count(20));
    return;
}
if (args.Length > 0 && args[0] == "galleries")
{
    var parallel = args.Length > 2 && int.TryParse(args[2], out var p) && p > 0 ? p : Math.Max(1, Environment.ProcessorCount / 2);
    GalleriesReport.Run(Count(20), parallel, args.Length > 3 ? args[3..] : null);
    return;
}
if (args.Length == 3 && args[0] == "gallery-run" && int.TryParse(args[2], out var gallerySeed))
{
    GalleriesReport.RunOne(args[1], gallerySeed);
    return;
}
if (args.Length > 0 && args[0] == "compare")
{
    Environment.ExitCode = ImageCompare.Run(args[1..]);
    return;
}

if (args.Length > 1 && args[0] == "undo-before")
{
    // "undo-before FOLDER [options]": undo in this build against the build whose Atelier.Game.dll is in FOLDER.
    UndoBeforeRedoBenchmarks.OtherBuild = Path.GetFullPath(args[1]);
    BenchmarkRunner.Run<UndoBeforeRedoBenchmarks>(args: args[2..]);
    return;
}

// The comparison with another build needs that build: only "undo-before" runs it.
var benchmarks = typeof(Program).Assembly.GetTypes()
    .Where(t => t != typeof(UndoBeforeRedoBenchmarks) && t.GetMethods().Any(m => m.IsDefined(typeof(BenchmarkDotNet.Attributes.BenchmarkAttribute), false)))
    .ToArray();
BenchmarkSwitcher.FromTypes(benchmarks).Run(args);

public partial class Program;
