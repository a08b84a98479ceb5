namespace Atelier.Engine.Tests.Core;

/// <summary>
/// The desktop's opener, with a stand-in "xdg-open" on the path: it is asked with the address as one
/// argument, and an opener that finds no program for it, or no opener at all, is reported on the
/// frame thread.
/// </summary>
public sealed class UrlOpenerTests : IDisposable
{
    readonly string _bin = TempFolders.NewPath("opener");
    readonly string? _path = Environment.GetEnvironmentVariable("PATH");
    readonly TestHost _host = new();

    public UrlOpenerTests() => Directory.CreateDirectory(_bin);

    void FakeOpener(int exitCode)
    {
        var script = Path.Combine(_bin, "xdg-open");
        File.WriteAllText(script, $"#!/bin/sh\nprintf '%s' \"$1\" > \"{_bin}/asked\"\nexit {exitCode}\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // The shell the script needs stays reachable.
        Environment.SetEnvironmentVariable("PATH", _bin + ":/usr/bin:/bin");
    }

    /// <summary>
    /// Opens the address and steps frames until a failure is reported; the reason, or null. A report
    /// that is <paramref name="expected"/> is waited for as long as the machine needs; otherwise the
    /// wait ends once the opener ran and half a second passed without one.
    /// </summary>
    string? Failure(string url, bool expected)
    {
        string? reason = null;
        new DesktopUrlOpener().Open(url, r => reason = r);
        var asked = Path.Combine(_bin, "asked");
        var until = DateTime.UtcNow.AddSeconds(60);
        DateTime? ran = null;
        while (reason is null && DateTime.UtcNow < until)
        {
            _host.Step();
            Thread.Sleep(10);
            if (expected) continue;
            if (ran is null && File.Exists(asked)) ran = DateTime.UtcNow;
            if (ran is { } at && DateTime.UtcNow - at > TimeSpan.FromSeconds(0.5)) break;
        }
        return reason;
    }

    [OperatingSystemFact("Linux")]
    public void An_address_the_opener_takes_is_passed_whole_as_one_argument_and_reports_nothing()
    {
        FakeOpener(0);
        var url = "https://example.com/a b?x=1&y=$(touch nope);";
        Assert.Null(Failure(url, expected: false));
        Assert.Equal(url, File.ReadAllText(Path.Combine(_bin, "asked")));
        Assert.False(File.Exists("nope"));
    }

    [OperatingSystemFact("Linux")]
    public void An_address_the_opener_has_no_program_for_is_reported()
    {
        FakeOpener(4);
        var reason = Failure("market://details?id=com.atelier.game", expected: true);
        Assert.NotNull(reason);
        Assert.Contains("exit code 4", reason);
    }

    [OperatingSystemFact("Linux")]
    public void A_desktop_without_an_opener_is_reported()
    {
        Environment.SetEnvironmentVariable("PATH", _bin);
        var reason = Failure("market://details?id=com.atelier.game", expected: true);
        Assert.NotNull(reason);
        Assert.Contains("xdg-open", reason);
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("PATH", _path);
        _host.Dispose();
        TempFolders.Delete(_bin);
    }
}

/// <summary>A fact that runs only on the named operating system.</summary>
public sealed class OperatingSystemFactAttribute : FactAttribute
{
    public OperatingSystemFactAttribute(string platform)
    {
        if (!OperatingSystem.IsOSPlatform(platform)) Skip = $"only on {platform}";
    }
}
