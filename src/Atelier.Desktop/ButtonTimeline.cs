using System.Numerics;

namespace Atelier.Desktop;

/// <summary>
/// The left button from the window's polled state, where the window's own pointer events are not
/// to be had (see <see cref="PointerQueue"/> for those): one change per frame, so that the game sees
/// every press and every release the poll reports however slow the frame; a press and its release
/// reported within one frame become a press on this frame and a release on the next (at the place
/// of the press, so a quick click does not turn into a drag). When no change is waiting and the
/// polled state disagrees with what the game was shown for <see cref="SettleFrames"/> frames in a
/// row (a change the poll's flags never reported), the polled state wins.
/// </summary>
internal sealed class ButtonTimeline
{
    /// <summary>Frames of disagreement after which the polled state is taken.</summary>
    public const int SettleFrames = 3;

    /// <summary>More waiting changes than a hand can make in a few frames: something is stuck, start again from the polled state.</summary>
    const int MaxWaiting = 16;

    readonly Queue<(bool Down, Vector2 Position, long Frame)> _waiting = new();
    bool _shown;     // what the game is shown this frame
    bool _projected; // what the game will be shown once every waiting change is out
    int _disagreeing;
    long _frame;

    public bool Down => _shown;

    /// <summary>
    /// One frame from the window's polled state alone. A release reported while the game was
    /// shown the button up is a whole click that fell between two polls.
    /// </summary>
    public (bool Down, Vector2 Position) FromPolledState(bool pressed, bool released, bool polledDown, Vector2 position)
    {
        if (pressed && !_projected) Enqueue(true, position);
        if (released)
        {
            if (!_projected) Enqueue(true, position);
            Enqueue(false, position);
        }
        return Step(polledDown, position);
    }

    void Enqueue(bool down, Vector2 position)
    {
        _waiting.Enqueue((down, position, _frame));
        _projected = down;
    }

    (bool, Vector2) Step(bool polledDown, Vector2 position)
    {
        var frame = _frame++;
        if (_waiting.Count > MaxWaiting)
        {
            _waiting.Clear();
            _projected = _shown;
        }
        if (_waiting.Count > 0)
        {
            var (down, at, drained) = _waiting.Dequeue();
            _shown = down;
            _disagreeing = 0;
            // A change held back from an earlier frame happened where the pointer was then.
            return (down, drained < frame ? at : position);
        }
        if (polledDown == _shown)
        {
            _disagreeing = 0;
        }
        else if (++_disagreeing >= SettleFrames)
        {
            _shown = _projected = polledDown;
            _disagreeing = 0;
        }
        return (_shown, position);
    }
}
