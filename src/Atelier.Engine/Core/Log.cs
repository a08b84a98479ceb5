using System.Text;

namespace Atelier.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text, DateTime At);

/// <summary>
/// The player's log: every line goes to the console and, once a data folder is known, to
/// "player.log" in it. The last lines are also kept in memory for the in-game console and tests.
/// </summary>
public static class Log
{
    const int KeptLines = 2000;
    static readonly object Gate = new();
    static readonly Queue<LogLine> Recent = new();
    static StreamWriter? _file;

    /// <summary>Raised on the calling thread for every line, after it has been written.</summary>
    public static event Action<LogLine>? LineWritten;

    /// <summary>When false, lines are kept and written to the file but not echoed to the console.</summary>
    public static bool EchoToConsole { get; set; } = true;

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static IReadOnlyList<LogLine> Lines
    {
        get { lock (Gate) return Recent.ToArray(); }
    }

    public static bool Contains(string fragment)
    {
        lock (Gate) return Recent.Any(l => l.Text.Contains(fragment, StringComparison.Ordinal));
    }

    public static void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text, DateTime.Now);
        lock (Gate)
        {
            Recent.Enqueue(line);
            while (Recent.Count > KeptLines) Recent.Dequeue();
            var prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
            if (EchoToConsole)
            {
                if (level == LogLevel.Error) Console.Error.WriteLine(prefix + text);
                else Console.WriteLine(prefix + text);
            }
            try
            {
                _file?.WriteLine($"{line.At:yyyy-MM-dd HH:mm:ss.fff} {prefix}{text}");
            }
            catch (IOException)
            {
                _file = null; // a full disk must not stop the game; the console still has the line
            }
        }
        LineWritten?.Invoke(line);
    }

    /// <summary>Opens (appends to) the log file in the data folder.</summary>
    public static void OpenFile(string dataFolder)
    {
        lock (Gate)
        {
            CloseFileLocked();
            try
            {
                Directory.CreateDirectory(dataFolder);
                var stream = new FileStream(Path.Combine(dataFolder, "player.log"), FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"warning: cannot open the log file in {dataFolder}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate) CloseFileLocked();
    }

    static void CloseFileLocked()
    {
        _file?.Dispose();
        _file = null;
    }

    internal static void ClearMemory()
    {
        lock (Gate) Recent.Clear();
    }
}
