using System.Collections;

namespace Atelier.Engine;

/// <summary>Something a sequence can wait on; it resumes once <see cref="keepWaiting"/> turns false.</summary>
public interface IYieldInstruction
{
    /// <summary>
    /// Read once at the yield and then once per frame pass while it stays true, so a getter with
    /// side effects runs that often.
    /// </summary>
    bool keepWaiting { get; }
}

/// <summary>Waits a number of seconds of game time (stands still at time scale 0).</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Waits a number of seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Resumes after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
}

/// <summary>
/// A condition that already holds at the yield still costs one frame, because Step then falls back
/// to a next-frame wait.
/// </summary>
public sealed class WaitUntil : IYieldInstruction
{
    readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) => _condition = condition;
    public bool keepWaiting => !_condition();
}

public sealed class WaitWhile : IYieldInstruction
{
    readonly Func<bool> _condition;
    public WaitWhile(Func<bool> condition) => _condition = condition;
    public bool keepWaiting => _condition();
}

/// <summary>The handle of a running sequence.</summary>
public sealed class Coroutine
{
    /// <summary>
    /// The innermost nested iterator is on top; only the top one is advanced, and popping it lets
    /// the one below go on.
    /// </summary>
    internal readonly Stack<IEnumerator> Frames = new();
    internal Behaviour? Host;
    internal WaitKind Kind;
    /// <summary>
    /// Measured on the game clock or the unscaled clock, depending on Kind, so the two must be set
    /// together.
    /// </summary>
    internal double WaitUntilTime;
    internal int YieldFrame;
    internal IYieldInstruction? Instruction;
    internal Coroutine? Child;
    internal Coroutine? Parent;

    internal Coroutine(Behaviour? host, IEnumerator routine)
    {
        Host = host;
        Frames.Push(routine);
    }

    public bool IsDone { get; private set; }

    public bool IsStopped { get; private set; }

    /// <summary>
    /// Taking the handle out of the host's Running list here keeps StopAllCoroutines from seeing
    /// ended sequences.
    /// </summary>
    internal void Finish()
    {
        IsDone = true;
        Frames.Clear();
        Host?.Running.Remove(this);
    }

    /// <summary>
    /// Stopping also stops the child being waited on, and through it the whole chain below; a
    /// handle that is already done is left alone.
    /// </summary>
    public void Stop()
    {
        if (IsDone) return;
        IsStopped = true;
        Finish();
        Child?.Stop();
    }
}

internal enum WaitKind { None, NextFrame, GameSeconds, RealSeconds, EndOfFrame, Instruction, Child }

/// <summary>
/// Runs the timed sequences. A sequence's first step runs inside StartCoroutine; later steps resume
/// after Update (or after drawing, for end-of-frame waits), never in the frame they yielded in.
/// </summary>
internal sealed class CoroutineScheduler
{
    /// <summary>
    /// Tolerance for rounding in summed frame times: a wait until 2.0 is over at 1.9999995, since
    /// adding 0.000001 passes 2.0.
    /// </summary>
    const double TimeEpsilon = 1e-6;
    readonly List<Coroutine> _active = new();

    public int Count => _active.Count;

    /// <summary>
    /// The handle is registered with host and scheduler before its first step, so a routine that
    /// calls StopAllCoroutines in that step stops itself too. The returned handle may already be
    /// done.
    /// </summary>
    public Coroutine Start(Behaviour? host, IEnumerator routine)
    {
        var c = new Coroutine(host, routine);
        host?.Running.Add(c);
        _active.Add(c);
        Step(c);
        return c;
    }

    /// <summary>Resumes every sequence whose wait (other than end of frame) is over.</summary>
    public void ResumeFrameWaits() => Resume(endOfFrame: false);

    public void ResumeEndOfFrame() => Resume(endOfFrame: true);

    // The sequences as they stood when the pass began (one started during it waits for the next);
    // one buffer per pass, since a sequence of the frame pass may not start the end-of-frame pass.
    readonly List<Coroutine> _frameSnapshot = new();
    readonly List<Coroutine> _endSnapshot = new();

    void Resume(bool endOfFrame)
    {
        var snapshot = endOfFrame ? _endSnapshot : _frameSnapshot;
        snapshot.Clear();
        snapshot.AddRange(_active);
        foreach (var c in snapshot)
        {
            if (c.IsDone) continue;
            if (endOfFrame != (c.Kind == WaitKind.EndOfFrame)) continue;
            if (Ready(c)) Step(c);
        }
        snapshot.Clear();
        _active.RemoveAll(static c => c.IsDone);
    }

    static bool Ready(Coroutine c)
    {
        // Checked before the kind of wait, so even a sequence waiting on a child ends with its
        // host. An inactive object stops the sequence for good rather than pausing it, while
        // merely disabling the behaviour lets it run on.
        if (c.Host is not null && (!c.Host.IsAlive || !c.Host.gameObject.activeInHierarchy || c.Host.IsBeingDestroyed))
        {
            c.Stop();
            return false;
        }
        var laterFrame = Time.frameCount > c.YieldFrame;
        return c.Kind switch
        {
            WaitKind.None => true,
            WaitKind.NextFrame => laterFrame,
            WaitKind.EndOfFrame => true,
            WaitKind.GameSeconds => laterFrame && Time.timeAsDouble + TimeEpsilon >= c.WaitUntilTime,
            WaitKind.RealSeconds => laterFrame && Time.unscaledTimeAsDouble + TimeEpsilon >= c.WaitUntilTime,
            WaitKind.Instruction => laterFrame && !(c.Instruction?.keepWaiting ?? false),
            WaitKind.Child => false, // resumed by the child when it ends
            _ => true,
        };
    }

    void Step(Coroutine c)
    {
        while (!c.IsDone)
        {
            if (c.Frames.Count == 0)
            {
                Complete(c);
                return;
            }
            var top = c.Frames.Peek();
            bool moved;
            try
            {
                // Hook code runs here; a failure is logged and ends only this sequence, unless the
                // engine host is set to let exceptions through.
                moved = top.MoveNext();
            }
            catch (Exception e) when (!EngineHost.RethrowHookExceptions)
            {
                Log.Error($"A sequence of {c.Host?.ToString() ?? "the engine"} failed: {e}");
                c.Stop();
                return;
            }
            // Stopping clears the stack, so this must come before the Pop below, which would throw
            // on an empty one.
            if (c.IsDone) return; // stopped from inside its own step
            if (!moved)
            {
                // The outer iterator continues in the same step, so returning from a nested one
                // costs no frame.
                c.Frames.Pop();
                continue;
            }
            var y = top.Current;
            c.YieldFrame = Time.frameCount;
            c.Instruction = null;
            switch (y)
            {
                case null:
                    c.Kind = WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    c.Kind = WaitKind.GameSeconds;
                    c.WaitUntilTime = Time.timeAsDouble + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    c.Kind = WaitKind.RealSeconds;
                    c.WaitUntilTime = Time.unscaledTimeAsDouble + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    c.Kind = WaitKind.EndOfFrame;
                    return;
                case Coroutine child:
                    // A child that has already ended needs no wait; the loop advances this
                    // sequence again at once.
                    if (child.IsDone) continue;
                    c.Kind = WaitKind.Child;
                    c.Child = child;
                    child.Parent = c;
                    return;
                case IEnumerator nested:
                    // The nested iterator gets its first step right away, in the same frame.
                    c.Frames.Push(nested);
                    continue;
                case IYieldInstruction instruction:
                    if (!instruction.keepWaiting) { c.Kind = WaitKind.NextFrame; return; }
                    c.Kind = WaitKind.Instruction;
                    c.Instruction = instruction;
                    return;
                default:
                    c.Kind = WaitKind.NextFrame;
                    return;
            }
        }
    }

    void Complete(Coroutine c)
    {
        c.Finish();
        var parent = c.Parent;
        // The parent is resumed only if it is still waiting on exactly this child.
        if (parent is not null && !parent.IsDone && parent.Kind == WaitKind.Child && ReferenceEquals(parent.Child, c))
        {
            parent.Child = null;
            // If the host is inactive, the parent is not stepped here; with no wait left, the next
            // frame pass takes it up and Ready stops it.
            parent.Kind = WaitKind.None;
            if (parent.Host is null || parent.Host.isActiveAndEnabled || parent.Host.gameObject.activeInHierarchy) Step(parent);
        }
    }

    public void StopAll()
    {
        foreach (var c in _active.ToArray()) c.Stop();
        _active.Clear();
    }
}
