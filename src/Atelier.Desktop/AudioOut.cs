using Atelier.Engine;

namespace Atelier.Desktop;

/// <summary>
/// The --audio-out file: everything the game plays, mixed as a listener would hear it, written as a
/// WAV file while the game runs (in the window alongside the sound device, or headless on its own).
/// </summary>
internal sealed class AudioOut : IDisposable
{
    readonly FileStream _file;
    readonly string _path;

    AudioOut(string path, FileStream file, IAudioBackend? device)
    {
        _path = path;
        _file = file;
        Recorder = new AudioRecorder(device, file, keepSamples: false);
    }

    public AudioRecorder Recorder { get; }

    /// <summary>Opens the file and returns the output to install; null with a message when it cannot be written.</summary>
    public static AudioOut? Open(string path, IAudioBackend? device, out string? error)
    {
        error = null;
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            return new AudioOut(path, new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read), device);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot write the sound to {path}: {e.Message}";
            return null;
        }
    }

    /// <summary>Mixes up to the present; once a frame, so that the file grows as the game goes.</summary>
    public void Frame() => Recorder.Flush();

    public void Dispose()
    {
        var seconds = Recorder.Seconds;
        Recorder.Dispose();
        _file.Dispose();
        Console.WriteLine($"atelier: wrote {seconds:0.0} s of sound to {_path}");
    }
}
