using Atelier.Benchmarks;
using BenchmarkDotNet.Running;

// "memory [reference strokes]" prints what 100 strokes keep in memory; anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "memory")
{
    MemoryReport.Run(args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 100);
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

public partial class Program;
