using System.Diagnostics;
using Atelier.Engine;

namespace Atelier.Game.Painting;

/// <summary>
/// A picture's record played back in <see cref="Duration"/> seconds, however long it took to paint:
/// its stamps are spread evenly over the time, and the layers of <see cref="board"/> show the
/// picture as it stood at <see cref="time"/>. Playing moves the time on; a pause holds it; a seek
/// jumps to any point (going back plays again from the clean canvas). The stamps wanted by the time
/// are put down a frame's budget at a time, so a long jump never stalls a frame.
/// </summary>
public sealed class Timelapse
{
    public const float Duration = 15f;

    readonly PaintingRecord _record;
    readonly Func<PaintingRecord.Stroke, Texture2D> _stampOf;
    readonly Dictionary<PaintingRecord.Stroke, Texture2D> _stamps = new();
    IEnumerator<int> _play;

    public Timelapse(PaintingRecord record, Func<PaintingRecord.Stroke, Texture2D> stampOf)
    {
        _record = record;
        _stampOf = stampOf;
        steps = record.StampCount();
        board = record.NewBoard();
        _play = record.Play(board, Stamp).GetEnumerator();
    }

    /// <summary>The layers the playback paints on, in the record's order of tools.</summary>
    public DrawingBoard board { get; }

    /// <summary>Stamps in the whole playback.</summary>
    public int steps { get; }

    /// <summary>Stamps put down so far.</summary>
    public int done { get; private set; }

    /// <summary>Seconds into the playback, 0 to <see cref="Duration"/>.</summary>
    public float time { get; private set; }

    public bool playing { get; private set; }

    /// <summary>How far the playback is, 0 to 1.</summary>
    public float progress => time / Duration;

    /// <summary>The stamps the time asks for.</summary>
    public int target => (int)Math.Min(steps, Math.Round((double)steps * time / Duration));

    /// <summary>The layers show the picture as it stood at <see cref="time"/>.</summary>
    public bool caughtUp => done == target;

    /// <summary>The record stopped growing before the picture was finished: its end is not the whole picture.</summary>
    public bool truncated => _record.truncated;

    /// <summary>Plays on from where it stands; from the start when it is at its end.</summary>
    public void Play()
    {
        if (time >= Duration) Seek(0);
        playing = true;
    }

    public void Pause() => playing = false;

    /// <summary>Jumps to <paramref name="fraction"/> of the playback (its stamps follow in the next updates).</summary>
    public void Seek(float fraction)
    {
        time = Math.Clamp(fraction, 0f, 1f) * Duration;
        if (target >= done) return;
        _play.Dispose();
        board.ClearPicture();
        done = 0;
        _play = _record.Play(board, Stamp).GetEnumerator();
    }

    /// <summary>
    /// A frame of the playback: the time moves on by <paramref name="deltaTime"/> while playing (it
    /// stops at the end), then the stamps up to it are put down, for at most <paramref name="budget"/>
    /// (always some), and the layers' images take them.
    /// </summary>
    public void Update(float deltaTime, TimeSpan budget)
    {
        if (playing)
        {
            time = Math.Min(time + Math.Max(deltaTime, 0f), Duration);
            if (time >= Duration) playing = false;
        }
        var wanted = target;
        if (done >= wanted) return;
        var clock = Stopwatch.StartNew();
        while (done < wanted)
        {
            if (!_play.MoveNext()) break;
            done++;
            if ((done & 31) == 0 && clock.Elapsed >= budget) break;
        }
        foreach (var layer in board.drawingLayers)
        {
            layer.SetPixels();
            layer.ApplyTexture();
        }
    }

    Texture2D Stamp(PaintingRecord.Stroke stroke)
    {
        if (!_stamps.TryGetValue(stroke with { Colour = default }, out var stamp))
        {
            stamp = _stampOf(stroke);
            _stamps[stroke with { Colour = default }] = stamp;
        }
        return stamp;
    }
}
