namespace Atelier.Desktop;

/// <summary>Whether this machine has somewhere to play sound: a sound server of the desktop, or a sound card.</summary>
internal static class SoundDevice
{
    public static bool LooksPresent() => LooksPresent(
        Environment.GetEnvironmentVariable("PULSE_SERVER"),
        Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR"),
        ReadOrNull("/proc/asound/cards"));

    /// <summary>
    /// A sound server (PulseAudio or PipeWire, named or with its socket in the runtime folder) plays
    /// sound without a card of its own; otherwise the kernel's list of cards must name one.
    /// </summary>
    internal static bool LooksPresent(string? pulseServer, string? runtimeDir, string? cards)
    {
        if (!string.IsNullOrEmpty(pulseServer)) return true;
        if (!string.IsNullOrEmpty(runtimeDir) &&
            (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0"))))
            return true;
        return cards is not null && cards.Trim().Length > 0 && !cards.Contains("no soundcards", StringComparison.Ordinal);
    }

    static string? ReadOrNull(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
