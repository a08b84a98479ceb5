using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Atelier.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text, DateTime At);

/// <summary>
/// The player's log: every line goes to the console and, once a data folder is known, to
/// "player.log" in it. The last lines are also kept in memory for the in-game console and tests.
/// A write that fails (a full disk) does not end the file log: the file is opened again at a later
/// line, at most once a second, and says how many lines it missed. Only a regular file is used, so
/// that a pipe or device in its place cannot hold up the start of the game.
/// </summary>
public static class Log
{
    const int KeptLines = 2000;
    static readonly object Gate = new();
    static readonly Queue<LogLine> Recent = new();
    static StreamWriter? _file;
    static string? _filePath;
    static long _reopenAt;
    static int _missedLines;

    /// <summary>Milliseconds between attempts to open the log file again after a failed write.</summary>
    internal static int ReopenDelayMs { get; set; } = 1000;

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
        LogLine line;
        lock (Gate) line = WriteLocked(level, text);
        LineWritten?.Invoke(line);
    }

    static LogLine WriteLocked(LogLevel level, string text)
    {
        var line = new LogLine(level, text, DateTime.Now);
        Recent.Enqueue(line);
        while (Recent.Count > KeptLines) Recent.Dequeue();
        var prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
        if (EchoToConsole)
        {
            if (level == LogLevel.Error) Console.Error.WriteLine(prefix + text);
            else Console.WriteLine(prefix + text);
        }
        WriteToFileLocked($"{line.At:yyyy-MM-dd HH:mm:ss.fff} {prefix}{text}");
        return line;
    }

    /// <summary>The name of the log file in the data folder.</summary>
    public const string FileName = "player.log";

    /// <summary>
    /// Opens (appends to) the log file in the data folder. <paramref name="firstLine"/>, when given,
    /// is this run's first line in it: no line written on another thread comes between.
    /// </summary>
    public static void OpenFile(string dataFolder, string? firstLine = null)
    {
        LogLine? first = null;
        lock (Gate)
        {
            OpenFileLocked(dataFolder);
            if (firstLine is not null) first = WriteLocked(LogLevel.Info, firstLine);
        }
        if (first is { } line) LineWritten?.Invoke(line);
    }

    static void OpenFileLocked(string dataFolder)
    {
        CloseFileLocked();
        try
        {
            Directory.CreateDirectory(dataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"warning: cannot open the log file in {dataFolder}: {e.Message}");
            return;
        }
        var path = Path.Combine(dataFolder, FileName);
        if (TryOpenLocked(path, out var failure))
        {
            _filePath = path;
            return;
        }
        Console.Error.WriteLine($"warning: cannot open the log file {path}: {failure}");
        // Something that is no regular file stays unused; anything else is tried again later.
        if (!failure.StartsWith(NotAFile, StringComparison.Ordinal))
        {
            _filePath = path;
            _reopenAt = Environment.TickCount64 + ReopenDelayMs;
        }
    }

    const string NotAFile = "it is not a regular file";

    static void WriteToFileLocked(string text)
    {
        if (_file is null)
        {
            if (_filePath is null) return;
            if (Environment.TickCount64 < _reopenAt || !TryOpenLocked(_filePath, out _))
            {
                _missedLines++;
                _reopenAt = Math.Max(_reopenAt, Environment.TickCount64 + ReopenDelayMs);
                return;
            }
            if (_missedLines > 0 && !TryWriteLocked($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} warning: lines missing above this one, not written when the file could not be written: {_missedLines}"))
                return;
            _missedLines = 0;
        }
        TryWriteLocked(text);
    }

    // A full disk must not stop the game, and must not stop the log for good: the console still
    // has the line, and the file is opened again at a later line.
    static bool TryWriteLocked(string text)
    {
        try
        {
            _file!.WriteLine(text);
            return true;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            if (_missedLines == 0) Console.Error.WriteLine($"warning: cannot write to the log file {_filePath}: {e.Message}; it is tried again");
            _missedLines++;
            try
            {
                _file!.Dispose();
            }
            catch (IOException)
            {
                // The buffered text of the failed line is lost with the writer.
            }
            _file = null;
            _reopenAt = Environment.TickCount64 + ReopenDelayMs;
            return false;
        }
    }

    static bool TryOpenLocked(string path, out string failure)
    {
        failure = "";
        try
        {
            var stream = OpenForAppend(path);
            if (!stream.CanSeek)
            {
                stream.Dispose();
                failure = NotAFile;
                return false;
            }
            _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
            return false;
        }
    }

    static FileStream OpenForAppend(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                // Opened without blocking: a pipe with no reader must not hold up the game.
                var fd = open(path, OWriteOnly | OCreate | OAppend | ONonBlock | OCloseOnExec, 0b110_100_100);
                if (fd < 0)
                {
                    var errno = Marshal.GetLastPInvokeError();
                    // ENXIO: a pipe that nobody reads.
                    throw new IOException(errno == 6 ? NotAFile : Marshal.GetPInvokeErrorMessage(errno));
                }
                return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Write);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // No C library to ask: open it the ordinary way.
            }
        }
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
    }

    const int OWriteOnly = 0x1, OCreate = 0x40, OAppend = 0x400, ONonBlock = 0x800, OCloseOnExec = 0x80000;

    [DllImport("libc", SetLastError = true)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    public static void CloseFile()
    {
        lock (Gate) CloseFileLocked();
    }

    static void CloseFileLocked()
    {
        try
        {
            _file?.Dispose();
        }
        catch (IOException)
        {
            // A failing disk at closing: nothing more can be written anyway.
        }
        _file = null;
        _filePath = null;
        _missedLines = 0;
    }

    /// <summary>
    /// A new run starts with no lines and no listeners: a listener of the run before (a console on its
    /// screen) would otherwise hear this run and keep its whole ended scene alive.
    /// </summary>
    internal static void ClearMemory()
    {
        lock (Gate) Recent.Clear();
        LineWritten = null;
    }
}
