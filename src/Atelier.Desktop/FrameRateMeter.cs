using System.Diagnostics;
using System.Globalization;

namespace Atelier.Desktop;

/// <summary>
/// Counts the frames the window draws in a stretch of the run. The first quarter of a run of known
/// length (at least 30 frames) is left out as warm-up: the scene is built, images go up to the GPU
/// and the figures come in, none of which is the steady frame rate. Beside the rate it gives the
/// processor time the whole process (the software renderer's threads included) spent per frame, a
/// figure that other programs on a busy machine disturb much less than the rate.
/// </summary>
internal sealed class FrameRateMeter
{
    readonly int _warmUp;
    readonly Stopwatch _clock = new();
    TimeSpan _processorAtStart;
    int _counted;

    public FrameRateMeter(int? frames) => _warmUp = Math.Max(30, (frames ?? 0) / 4);

    public void FrameDone(int frame)
    {
        if (frame == _warmUp)
        {
            _processorAtStart = Process.GetCurrentProcess().TotalProcessorTime;
            _clock.Start();
        }
        else if (frame > _warmUp) _counted++;
    }

    /// <summary>The measured rate, or null when the run ended within its warm-up.</summary>
    public string? Report()
    {
        if (_counted == 0) return null;
        var seconds = _clock.Elapsed.TotalSeconds;
        var processor = (Process.GetCurrentProcess().TotalProcessorTime - _processorAtStart).TotalMilliseconds / _counted;
        return string.Create(CultureInfo.InvariantCulture,
            $"frame rate {_counted / seconds:0.0} frames per second, {processor:0.0} ms of processor time a frame ({_counted} frames in {seconds:0.00} s after {_warmUp} warm-up frames)");
    }
}
