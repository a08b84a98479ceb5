using System.Numerics;

namespace Atelier.Desktop;

internal enum PointerChange
{
    Move,
    Press,
    Release,
    MiddlePress,
    MiddleRelease,
    WheelUp,
    WheelDown,
}

/// <summary>One thing the pointer did, where it did it; a move says whether the left and the middle button were held during it.</summary>
internal readonly record struct PointerEvent(PointerChange Change, Vector2 Position, bool Held = false, bool MiddleHeld = false);

/// <summary>
/// Hands the pointer's events to the game a frame at a time so that every press and release lands
/// where it was made, however slow the frame: a frame takes the waiting events up to and including
/// the first press or release, and no further. So the game sees a press at the place of the press
/// (not where the pointer went after it within the frame) and the moves after it on the next
/// frame; a release after moves comes on a frame of its own after them, at its place, so that a
/// drag reaches it while the button is still held (the engine drags on held frames only); a click
/// shorter than a frame becomes a press on one frame and a release on the next. The places the
/// pointer passed within a frame are kept in order, so that a stroke passes through them all. The
/// middle button's presses and releases (which pan the canvas) take a frame each in the same way.
/// </summary>
internal sealed class PointerQueue
{
    /// <summary>More waiting presses and releases than a hand makes in a few frames: the oldest are let go.</summary>
    public const int MaxWaitingChanges = 16;

    readonly Queue<PointerEvent> _waiting = new();
    int _waitingChanges;
    bool _moved;

    /// <summary>Whether the game is shown the left button held.</summary>
    public bool Down { get; private set; }

    /// <summary>Whether the game is shown the middle button held.</summary>
    public bool MiddleDown { get; private set; }

    /// <summary>Where the game is shown the pointer.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>Starts again from this state with nothing waiting (when the events begin to come here).</summary>
    public void Reset(bool down, Vector2 position)
    {
        _waiting.Clear();
        _waitingChanges = 0;
        Down = down;
        MiddleDown = false;
        Position = position;
    }

    public void Add(PointerEvent e)
    {
        _waiting.Enqueue(e);
        if (!IsChange(e)) return;
        if (++_waitingChanges <= MaxWaitingChanges) return;
        // Something held the frames up far longer than a hand takes to click: what was done first is
        // stale. A press let go takes its release with it (a release while up is nobody's), a
        // release let go is made up for at the next press.
        while (_waitingChanges > MaxWaitingChanges && _waiting.TryDequeue(out var old))
            if (IsChange(old)) _waitingChanges--;
    }

    static bool IsChange(PointerEvent e) => e.Change is PointerChange.Press or PointerChange.Release or PointerChange.MiddlePress or PointerChange.MiddleRelease;

    /// <summary>
    /// The next frame's pointer: afterwards <see cref="Down"/> and <see cref="Position"/> are what the
    /// game is shown; <paramref name="path"/> gets the places passed on the way there, in order (not
    /// the last frame's place, nor the new one); the result is the wheel's notches, up positive.
    /// </summary>
    public float Frame(List<Vector2> path)
    {
        path.Clear();
        _moved = false;
        var wheel = 0f;
        while (_waiting.TryPeek(out var e))
        {
            switch (e.Change)
            {
                case PointerChange.WheelUp:
                case PointerChange.WheelDown:
                    _waiting.Dequeue();
                    wheel += e.Change == PointerChange.WheelUp ? 1 : -1;
                    continue;
                case PointerChange.Move when Down && !e.Held:
                    // The button came up without a release reaching us (another program took the
                    // pointer for a moment): the press ends where the pointer was, and the move
                    // comes next frame.
                    Down = false;
                    return wheel;
                case PointerChange.Move when MiddleDown && !e.MiddleHeld:
                    MiddleDown = false;
                    return wheel;
                case PointerChange.Move:
                    _waiting.Dequeue();
                    MoveTo(e.Position, path);
                    continue;
                case PointerChange.MiddlePress when MiddleDown:
                    MiddleDown = false;
                    return wheel;
                case PointerChange.MiddleRelease when !MiddleDown:
                    Take(path);
                    continue;
                case PointerChange.MiddlePress:
                case PointerChange.MiddleRelease:
                    Take(path);
                    MiddleDown = e.Change == PointerChange.MiddlePress;
                    return wheel;
                case PointerChange.Press when Down:
                    // A press while held: the release before it never came. The press ends where
                    // the pointer is, and the new one comes next frame.
                    Down = false;
                    return wheel;
                case PointerChange.Release when !Down:
                    // The release of a press that was not ours (made outside the window, or before
                    // the game's first frame).
                    Take(path);
                    continue;
                case PointerChange.Release when _moved || e.Position != Position:
                    // The way to the release first, held; the release itself next frame.
                    MoveTo(e.Position, path);
                    return wheel;
                default:
                    Take(path);
                    Down = e.Change == PointerChange.Press;
                    return wheel;
            }
        }
        return wheel;
    }

    void Take(List<Vector2> path)
    {
        var e = _waiting.Dequeue();
        _waitingChanges--;
        MoveTo(e.Position, path);
    }

    void MoveTo(Vector2 position, List<Vector2> path)
    {
        if (position == Position) return;
        if (_moved) path.Add(Position);
        Position = position;
        _moved = true;
    }
}
