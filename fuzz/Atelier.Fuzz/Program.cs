using System.Diagnostics;
using Atelier.Fuzz;

// The fuzzing driver. Under afl-fuzz: "fuzz TARGET" (run.sh starts it). By hand: "list", "run
// TARGET FILE..." (each input once, with what became of it), "seed TARGET DIR" (inputs made from
// the game's own files), "memory TARGET FILE|DIR N" (N runs in one process, the heap held after
// every tenth).
if (args.Length == 0 || args[0] is "-h" or "--help")
{
    Console.WriteLine("usage: Atelier.Fuzz list | fuzz TARGET | run TARGET FILE... | seed TARGET DIR | memory TARGET FILE|DIR RUNS");
    return 2;
}
try
{
    switch (args[0])
    {
        case "list":
            foreach (var target in FuzzTarget.All.Values.OrderBy(t => t.Name, StringComparer.Ordinal)) Console.WriteLine($"{target.Name,-13} {target.Reads}");
            return 0;
        case "fuzz" when args.Length == 2:
            Driver.Fuzz(args[1]);
            return 0;
        case "run" when args.Length >= 3:
            return Driver.RunFiles(args[1], args[2..]);
        case "memory" when args.Length == 4:
            return Driver.Memory(args[1], args[2], int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture));
        case "seed" when args.Length == 3:
            return Driver.Seed(args[1], args[2]);
        default:
            Console.Error.WriteLine($"Atelier.Fuzz: cannot '{string.Join(' ', args)}'; see --help");
            return 2;
    }
}
catch (ArgumentException e)
{
    Console.Error.WriteLine("Atelier.Fuzz: " + e.Message);
    return 2;
}

static class Driver
{
    /// <summary>The memory the process may hold after an input (the managed heap is capped below it by run.sh).</summary>
    static readonly long MemoryLimit = long.TryParse(Environment.GetEnvironmentVariable("ATELIER_FUZZ_MEMORY_MB"), out var mb) ? mb << 20 : 2048L << 20;

    static string ScratchRoot => Environment.GetEnvironmentVariable("ATELIER_FUZZ_SCRATCH") is { Length: > 0 } root ? root : Path.GetTempPath();

    /// <summary>Feeds afl-fuzz's inputs to the target, in a child process that afl-fuzz may kill on a hang.</summary>
    public static void Fuzz(string name)
    {
        var target = FuzzTarget.Create(name);
        string? scratch = null;
        var warmed = false;
        SharpFuzz.Fuzzer.OutOfProcess.Run(stream =>
        {
            if (scratch is null)
            {
                scratch = Scratch.Make(ScratchRoot);
                target.Prepare(scratch);
            }
            using var memory = new MemoryStream();
            stream.CopyTo(memory);
            var input = memory.ToArray();
            // The first input of a process pays for compiling the reader; it is run once untimed.
            if (!warmed)
            {
                warmed = true;
                try
                {
                    target.Run(input);
                }
                catch (Exception)
                {
                }
            }
            try
            {
                Timed(target, input);
            }
            catch (Exception e)
            {
                // afl-fuzz keeps the input but not what went wrong: the failures' log does.
                Record(input, e);
                throw;
            }
        });
    }

    /// <summary>The failures' log beside the scratch folder (ATELIER_FUZZ_FAILURES names it): the input's digest and what was thrown.</summary>
    static void Record(byte[] input, Exception e)
    {
        if (Environment.GetEnvironmentVariable("ATELIER_FUZZ_FAILURES") is not { Length: > 0 } log) return;
        var where = string.Join(" | ", (e.StackTrace ?? "").Split('\n').Take(4).Select(l => l.Trim()));
        File.AppendAllText(log, $"{Convert.ToHexStringLower(System.Security.Cryptography.SHA1.HashData(input))} {e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")} @ {where}\n");
    }

    /// <summary>
    /// Runs the target on an input; a run over the target's limit or past the memory limit throws.
    /// The limit is counted in the processor time the process spent (every thread's), not on the
    /// wall clock: on a machine shared with other work an input can wait for a core many times as
    /// long as it runs, while a reader that loops keeps its core busy. A reader that waits forever
    /// spends nothing and is caught by afl-fuzz's own time-out.
    /// </summary>
    static TimeSpan Timed(FuzzTarget target, byte[] input)
    {
        using var process = Process.GetCurrentProcess();
        var before = process.TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        target.Run(input);
        var took = clock.Elapsed;
        process.Refresh();
        var spent = process.TotalProcessorTime - before;
        if (spent > target.Limit)
        {
            // Even processor time swells on a crowded machine (the runtime spins while it waits for
            // its threads): an input is slow only if it is slow twice.
            var again = process.TotalProcessorTime;
            target.Run(input);
            process.Refresh();
            var second = process.TotalProcessorTime - again;
            if (second > target.Limit)
                throw new FuzzFailure($"the input kept the processor {spent.TotalSeconds:0.00} s and then {second.TotalSeconds:0.00} s ({took.TotalSeconds:0.00} s on the clock the first time), more than the {target.Limit.TotalSeconds:0.##} s allowed");
        }
        var held = Environment.WorkingSet;
        if (held > MemoryLimit) throw new FuzzFailure($"the process holds {held >> 20} MiB after the input, more than the {MemoryLimit >> 20} MiB allowed");
        return took;
    }

    public static int RunFiles(string name, string[] files)
    {
        var target = FuzzTarget.Create(name);
        var scratch = Scratch.Make(ScratchRoot);
        var failed = 0;
        try
        {
            target.Prepare(scratch);
            var paths = files.SelectMany(f => Directory.Exists(f) ? Directory.GetFiles(f).Order(StringComparer.Ordinal).ToArray() : new[] { f }).ToList();
            // An untimed first run pays for compiling the reader, as under the fuzzer.
            if (paths.Count > 0)
            {
                try
                {
                    target.Run(File.ReadAllBytes(paths[0]));
                }
                catch (Exception)
                {
                }
            }
            foreach (var path in paths)
            {
                try
                {
                    var took = Timed(target, File.ReadAllBytes(path));
                    Console.WriteLine($"ok      {took.TotalMilliseconds,7:0} ms  {path}{(target.Outcome.Length > 0 ? ": " + target.Outcome : "")}");
                }
                catch (Exception e)
                {
                    failed++;
                    Console.WriteLine($"FAILED  {path}\n        {e.GetType().Name}: {e.Message}");
                    var where = e.StackTrace?.Split('\n').Take(6).Select(l => "        " + l.Trim());
                    if (where is not null) Console.WriteLine(string.Join('\n', where));
                }
            }
        }
        finally
        {
            Directory.Delete(scratch, true);
        }
        Console.WriteLine($"{files.Length} input(s) given, {failed} failed");
        return failed == 0 ? 0 : 1;
    }

    /// <summary>Runs one input many times in one process and prints the managed heap after each tenth run.</summary>
    public static int Memory(string name, string file, int times)
    {
        var target = FuzzTarget.Create(name);
        var scratch = Scratch.Make(ScratchRoot);
        try
        {
            target.Prepare(scratch);
            var inputs = (Directory.Exists(file) ? Directory.GetFiles(file).Order(StringComparer.Ordinal).ToArray() : [file]).Select(File.ReadAllBytes).ToList();
            for (var i = 1; i <= times; i++)
            {
                try
                {
                    target.Run(inputs[(i - 1) % inputs.Count]);
                }
                catch (Exception e)
                {
                    Console.WriteLine($"{i,5}: {e.GetType().Name}: {e.Message}");
                }
                if (i % 10 == 0) Console.WriteLine($"{i,5} runs: {GC.GetTotalMemory(forceFullCollection: true) >> 20} MiB held");
            }
            return 0;
        }
        finally
        {
            Directory.Delete(scratch, true);
        }
    }

    public static int Seed(string name, string folder)
    {
        var target = FuzzTarget.Create(name);
        var scratch = Scratch.Make(ScratchRoot);
        try
        {
            target.Prepare(scratch);
            Directory.CreateDirectory(folder);
            var count = 0;
            foreach (var (file, bytes) in target.Seeds(SeedSources.Default()))
            {
                File.WriteAllBytes(Path.Combine(folder, file), bytes);
                count++;
            }
            Console.WriteLine($"{count} seed(s) of the game's own files in {folder}");
            return 0;
        }
        finally
        {
            Directory.Delete(scratch, true);
        }
    }
}
