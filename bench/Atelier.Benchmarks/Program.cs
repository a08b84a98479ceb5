using Atelier.Benchmarks;
using BenchmarkDotNet.Running;

// "memory [reference strokes]" prints what 100 strokes keep in memory, "continue [runs]" the frames
// of a continued game, "timelapse [strokes]" what a picture's timelapse costs, "catalogue [entries] [runs]"
// what a large item catalogue costs the start, "compare A.png B.png …" how far pictures differ;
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
if (args.Length > 0 && args[0] == "compare")
{
    Environment.ExitCode = ImageCompare.Run(args[1..]);
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

public partial class Program;
