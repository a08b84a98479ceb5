/*
 * Checks two promises of the static Log: listeners are dropped when a host's run ends, and the log
 * file recovers after failed writes. The constructor and Dispose run around each test, giving it a
 * fresh folder and undoing the changed reopen delay.
 */
namespace Atelier.Engine.Tests.Core;

public sealed class LogTests : IDisposable
{
    readonly string _folder = TempFolders.NewPath("log");

    public LogTests()
    {
        Directory.CreateDirectory(_folder);
        Log.EchoToConsole = false;
    }

    string LogPath => Path.Combine(_folder, Log.FileName);

    public void Dispose()
    {
        // The file is closed before its folder is deleted.
        Log.CloseFile();
        Log.ReopenDelayMs = 1000;
        TempFolders.Delete(_folder);
    }

    sealed class Listener(List<string> heard)
    {
        public readonly byte[] ScreenItKeeps = new byte[1 << 20];

        public void OnLine(LogLine line) => heard.Add(line.Text);
    }

    [Fact]
    public void A_listener_of_an_ended_run_hears_nothing_of_the_next_and_is_let_go()
    {
        var heard = new List<string>();
        WeakReference weak;
        using (new TestHost())
        {
            weak = Listen(heard);
            Log.Info("first run");
        }

        using var next = new TestHost();
        Log.Info("next run");
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.Equal(["first run"], heard);
        Assert.False(weak.IsAlive, "the ended run's listener is still held");
    }

    /// <summary>
    /// Kept out of line so that no local of the calling test still refers to the listener;
    /// otherwise the collection could not show whether Log had let go of it.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference Listen(List<string> heard)
    {
        var listener = new Listener(heard);
        Log.LineWritten += listener.OnLine;
        return new WeakReference(listener);
    }

    [Fact]
    public void After_a_write_fails_the_file_is_opened_again_and_says_what_it_missed()
    {
        // With no delay, the next line tries to open the file again at once.
        Log.ReopenDelayMs = 0;
        File.CreateSymbolicLink(LogPath, "/dev/full"); // every write fails: no space left
        Log.OpenFile(_folder);
        Log.Info("lost one");
        Log.Info("lost two");

        // Removes the link, not the device. The next write creates an ordinary file, which opens
        // with the count of the two lost lines.
        File.Delete(LogPath); // space again
        Log.Info("written");
        Log.CloseFile();

        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("lines missing above this one, not written when the file could not be written: 2", lines[0]);
        Assert.EndsWith(" written", lines[1]);
        Assert.Contains(Log.Lines, l => l.Text == "lost one"); // the game's own copy kept every line
    }
}
