using Atelier.Engine;
using Atelier.Game;

namespace Atelier.Desktop;

/// <summary>
/// A run that records itself (--record) or plays a recording back (--replay). A recording keeps the
/// seed, the scene, the screen, the data files the run started from, and every frame's length, size
/// and input; a replay starts the same game in a fresh folder of its own from those files and feeds it
/// the same frames. Either way the run ends by printing a digest of the game's state, so that two
/// runs can be compared.
/// </summary>
internal sealed class ReplaySession : IDisposable
{
    /// <summary>The kind of temporary folder a replay plays in.</summary>
    public const string ReplayFolderKind = "replay";

    readonly Replay _replay;
    readonly string? _recordTo;
    readonly ReplayInput? _playback;
    readonly string? _folder;
    RecordingInput? _recorder;

    ReplaySession(Replay replay, string? recordTo, ReplayInput? playback, string? folder)
    {
        _replay = replay;
        _recordTo = recordTo;
        _playback = playback;
        _folder = folder;
    }

    public bool Replaying => _playback is not null;

    /// <summary>The session the options ask for, and the options it runs with; null without either option or on an error.</summary>
    public static ReplaySession? Prepare(ref DesktopOptions options, out string? error)
    {
        error = null;
        if (options.Replay is { } file)
        {
            var replay = Replay.Load(file, out var why);
            if (replay is null)
            {
                error = why;
                return null;
            }
            // The fresh folders of replays that were killed before they could remove them go first.
            TempFolders.SweepStale(ReplayFolderKind);
            var folder = TempFolders.Create(ReplayFolderKind);
            foreach (var (name, bytes) in replay.Start.DataFiles) File.WriteAllBytes(Path.Combine(folder, name), bytes);
            options = options with
            {
                DataDir = folder, Seed = replay.Start.Seed, Scene = replay.Start.Scene, Width = replay.Start.Width, Height = replay.Start.Height,
                Frames = Math.Max(1, replay.Frames.Count), SizeGiven = true,
            };
            return new ReplaySession(replay, null, new ReplayInput(replay), folder);
        }
        if (options.Record is { } target)
        {
            var seed = options.Seed ?? Random.Shared.Next();
            var data = options.DataDir ?? Application.DefaultDataFolder();
            options = options with { Seed = seed };
            var start = new ReplayStart(seed, options.Scene, options.Width, options.Height) { DataFiles = Replay.DataFilesIn(data) };
            return new ReplaySession(new Replay(start), target, null, null);
        }
        return null;
    }

    /// <summary>The input the game hears: the recording's, or the device's as it is recorded.</summary>
    public IInputSource HostInput(IInputSource? device) => _playback is not null ? _playback : _recorder = new RecordingInput(device, _replay);

    /// <summary>The length of the frame about to run: the recorded one, or the measured one (then recorded).</summary>
    public float Delta(float measured)
    {
        if (_playback is not null) return _playback.NextDelta;
        if (_recorder is not null) _recorder.nextDelta = measured;
        return measured;
    }

    /// <summary>Before each frame: a replay gives the screen the size it had in the recording.</summary>
    public void BeforeFrame()
    {
        if (_playback is { Done: false } p && p.NextSize is var (w, h) && (w != Screen.width || h != Screen.height)) Screen.SetSize(w, h);
    }

    public bool Done => _playback is { Done: true };

    /// <summary>Prints the digest and writes the recording; false when the recording could not be written.</summary>
    public bool Finish()
    {
        Console.WriteLine($"atelier: {(Replaying ? "replay" : "recording")} digest: {GameDigest.Of()}");
        if (_recordTo is null) return true;
        try
        {
            _replay.Save(_recordTo);
            Console.WriteLine($"atelier: recorded {_replay.Frames.Count} frames to {_recordTo}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"atelier: the recording could not be written to {_recordTo}: {e.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        if (_folder is not null) TempFolders.Delete(_folder);
    }
}
