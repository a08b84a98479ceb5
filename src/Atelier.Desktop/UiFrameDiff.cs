using Atelier.Engine;
using Atelier.Engine.UI;

namespace Atelier.Desktop;

/// <summary>
/// The interface's quads of this frame held against the last frame's: which are the same (the
/// same corners, texture coordinates, tint, clip and image, the image's pixels, filter and wrap
/// included). Two lists of one length are compared quad by quad; otherwise the longest common head
/// and tail count as the same and the rest as changed. Nothing here touches the GPU.
/// </summary>
internal sealed class UiFrameDiff
{
    UIQuad[] _last = [];
    long[] _lastStates = [];
    int _lastCount = -1;
    UIQuad[] _now = [];
    long[] _states = [];
    bool[] _same = [];
    int[] _streak = [], _lastStreak = [];
    int _count;

    /// <summary>For each quad of the list last compared, whether it is as it was in the frame before.</summary>
    public ReadOnlySpan<bool> Same => _same.AsSpan(0, _count);

    /// <summary>Whether the list last compared is the frame before's, quad for quad.</summary>
    public bool AllSame { get; private set; }

    /// <summary>The quads of the leading run that are the same as in the frame before.</summary>
    public int SameHead { get; private set; }

    /// <summary>Compares this frame's quads with the last ones compared, and keeps them for the next frame.</summary>
    public void Compare(List<UIQuad> quads)
    {
        // This frame's become the last; the arrays are swapped, not made anew.
        (_last, _now) = (_now, _last);
        (_lastStates, _states) = (_states, _lastStates);
        var lastCount = _count;
        if (_lastCount < 0) lastCount = -1;
        _count = quads.Count;
        if (_now.Length < _count)
        {
            _now = new UIQuad[Math.Max(_count, 2 * _now.Length)];
            _states = new long[_now.Length];
        }
        if (_same.Length < _count) _same = new bool[_now.Length];
        (_streak, _lastStreak) = (_lastStreak, _streak);
        if (_streak.Length < _count) _streak = new int[_now.Length];
        for (var i = 0; i < _count; i++)
        {
            _now[i] = quads[i];
            _states[i] = StateOf(quads[i].Texture);
        }

        Array.Clear(_same, 0, _count);
        if (lastCount == _count)
        {
            for (var i = 0; i < _count; i++) _same[i] = Equal(i, i);
        }
        else if (lastCount > 0)
        {
            var head = 0;
            while (head < _count && head < lastCount && Equal(head, head))
            {
                _same[head] = true;
                head++;
            }
            for (int i = _count - 1, j = lastCount - 1; i >= head && j >= head && Equal(i, j); i--, j--) _same[i] = true;
        }
        // A stack of layers is drawn as one picture: it is the same only when all its layers are.
        for (var i = 0; i < _count;)
        {
            var n = LayerStacks.Length(quads, i, _count);
            if (n < 2)
            {
                i++;
                continue;
            }
            var all = true;
            for (var k = i; k < i + n; k++) all &= _same[k];
            if (!all) Array.Clear(_same, i, n);
            i += n;
        }
        for (var i = 0; i < _count; i++)
            _streak[i] = !_same[i] ? 0 : lastCount == _count && i < _lastStreak.Length ? _lastStreak[i] + 1 : 1;
        _lastCount = _count;
        var sameHead = 0;
        while (sameHead < _count && _same[sameHead]) sameHead++;
        SameHead = sameHead;
        AllSame = lastCount == _count && sameHead == _count;

        bool Equal(int now, int then) => _states[now] == _lastStates[then] && QuadsEqual(_now[now], _last[then]);
    }

    /// <summary>For each quad, whether it has been the same for at least <paramref name="frames"/> frames in a row.</summary>
    public ReadOnlySpan<bool> SteadyFor(int frames)
    {
        if (_steady.Length < _count) _steady = new bool[_same.Length];
        for (var i = 0; i < _count; i++) _steady[i] = _streak[i] >= frames;
        return _steady.AsSpan(0, _count);
    }

    bool[] _steady = [];

    /// <summary>The leading quads that have each been the same for at least <paramref name="frames"/> frames in a row.</summary>
    public int SteadyHead(int frames)
    {
        var n = 0;
        while (n < _count && _streak[n] >= frames) n++;
        return n;
    }

    /// <summary>Forgets the last frame: every quad of the next comparison counts as changed.</summary>
    public void Forget() => _lastCount = -1;

    /// <summary>What of an image shows in a quad besides the image itself: its version, filter and wrap.</summary>
    public static long StateOf(Texture2D? t) => t is null ? 0 : ((long)t.Version << 2) | ((long)t.filterMode << 1) | (long)t.wrapMode;

    public static bool QuadsEqual(in UIQuad a, in UIQuad b) =>
        ReferenceEquals(a.Texture, b.Texture) && a.P0 == b.P0 && a.P1 == b.P1 && a.P2 == b.P2 && a.P3 == b.P3 &&
        a.Uv0 == b.Uv0 && a.Uv1 == b.Uv1 && a.Uv2 == b.Uv2 && a.Uv3 == b.Uv3 && a.Color == b.Color &&
        a.Clipped == b.Clipped && (!a.Clipped || a.Clip == b.Clip) && a.Blur == b.Blur;

    /// <summary>
    /// The runs, after <paramref name="from"/>, of at least <paramref name="minimum"/> quads in a row
    /// that are the same as in the frame before and blur nothing beneath them: pictures of their own
    /// that can be drawn over whatever lies under them.
    /// </summary>
    public static List<(int From, int To)> StillRuns(ReadOnlySpan<bool> same, List<UIQuad> quads, int from, int minimum)
    {
        var runs = new List<(int, int)>();
        var i = from;
        while (i < same.Length)
        {
            if (!same[i] || quads[i].Blur > 0)
            {
                i++;
                continue;
            }
            var start = i;
            while (i < same.Length && same[i] && quads[i].Blur <= 0) i++;
            if (i - start >= minimum) runs.Add((start, i));
        }
        return runs;
    }
}
