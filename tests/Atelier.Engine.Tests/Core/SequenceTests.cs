/*
 * Checks in which frame coroutines and delayed calls go on, and what ends them. A test starts a
 * routine on a Host component, steps the TestHost by hand and compares a counter or log that the
 * routine changes through its closure. Because a routine runs up to its first yield inside
 * StartCoroutine, the counts are one higher than the number of frames stepped.
 */
using System.Collections;

namespace Atelier.Engine.Tests.Core;

/// <summary>
/// Adds nothing to Behaviour; it is the concrete component that tests attach to objects and start
/// routines on.
/// </summary>
public sealed class Host : Behaviour
{
}

public class SequenceTests
{
    /// <summary>
    /// The host has to exist before the GameObject is made. The caller owns it and must dispose it,
    /// which the tests do with "using var _ = host", since a deconstructed variable cannot itself
    /// be declared with using.
    /// </summary>
    static (TestHost host, Host owner) Make(float step = 0.1f)
    {
        var host = new TestHost(frameStep: step);
        var owner = new GameObject("owner").AddComponent<Host>();
        return (host, owner);
    }

    [Fact]
    public void The_first_step_runs_inside_StartCoroutine()
    {
        var (host, owner) = Make();
        using var _ = host;
        var steps = 0;
        IEnumerator Routine()
        {
            steps++;
            yield return null;
            steps++;
        }
        owner.StartCoroutine(Routine());
        Assert.Equal(1, steps);
        host.Step();
        Assert.Equal(2, steps);
    }

    /// <summary>
    /// Frames follow from the clock: at scale 0.5 a frame of 0.1 s adds 0.05 s of game time, so 0.5
    /// s takes 10 frames. At scale 0 game seconds do not pass, but real seconds and conditions
    /// still resume.
    /// </summary>
    public static TheoryData<string, float, int> Waits => new()
    {
        // wait, time scale, frames of 0.1 s until it resumes (-1: not within 50 frames)
        { "next frame", 1f, 1 },
        { "game seconds 0.5", 1f, 5 },
        { "game seconds 0.5", 0f, -1 },
        { "game seconds 0.5", 0.5f, 10 },
        { "real seconds 0.5", 0f, 5 },
        { "end of frame", 1f, 1 },
        { "condition from frame 3 on", 0f, 3 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Each_wait_resumes_on_its_own_clock(string wait, float timeScale, int expectedFrames)
    {
        var (host, owner) = Make();
        using var _ = host;
        // Stays -1 when the routine does not resume, which is the value the table expects for that
        // case.
        var resumedAt = -1;
        var frame = 0;
        IEnumerator Routine()
        {
            yield return wait switch
            {
                "next frame" => null,
                "game seconds 0.5" => new WaitForSeconds(0.5f),
                "real seconds 0.5" => new WaitForSecondsRealtime(0.5f),
                "end of frame" => new WaitForEndOfFrame(),
                _ => new WaitUntil(() => frame >= 3),
            };
            resumedAt = frame;
        }
        Time.timeScale = timeScale;
        owner.StartCoroutine(Routine());
        // The routine captures this loop variable, so it is the frame number the condition tests
        // and the one recorded on resuming. It is set before Step, which makes the first frame 1.
        for (frame = 1; frame <= 50 && resumedAt < 0; frame++)
        {
            host.Step();
            if (resumedAt >= 0) break;
        }
        Assert.Equal(expectedFrames, resumedAt);
    }

    [Fact]
    public void A_sequence_waits_for_another_and_resumes_in_the_frame_it_ends()
    {
        var (host, owner) = Make();
        using var _ = host;
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner start");
            yield return new WaitForSeconds(0.2f);
            log.Add("inner end");
        }
        IEnumerator Outer()
        {
            yield return owner.StartCoroutine(Inner());
            log.Add("outer after inner");
            yield return Inner(); // a nested routine runs in place
            log.Add("outer done");
        }
        // Inner starts at once and ends in frame 2 (0.2 s). In that same frame Outer goes on and
        // starts the second Inner, hence the fourth entry; two more frames finish both.
        owner.StartCoroutine(Outer());
        host.Step(2);
        Assert.Equal(new[] { "inner start", "inner end", "outer after inner", "inner start" }, log);
        host.Step(2);
        Assert.Equal("outer done", log[^1]);
    }

    [Theory]
    [InlineData("deactivate host")]
    [InlineData("deactivate parent")]
    [InlineData("destroy host")]
    [InlineData("stop by handle")]
    [InlineData("stop all")]
    public void A_sequence_stops_when_its_host_leaves_the_tree_or_is_stopped(string how)
    {
        using var host = new TestHost();
        var parent = new GameObject("parent");
        // The owner is a child, so deactivating the parent reaches it only through the tree.
        var owner = new GameObject("owner", parent.transform).AddComponent<Host>();
        var ticks = 0;
        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        var handle = owner.StartCoroutine(Forever());
        host.Step(2);
        // One tick inside StartCoroutine and one for each of the two frames.
        Assert.Equal(3, ticks);
        switch (how)
        {
            case "deactivate host": owner.gameObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy host": EngineObject.Destroy(owner.gameObject); break;
            case "stop by handle": owner.StopCoroutine(handle); break;
            default: owner.StopAllCoroutines(); break;
        }
        host.Step(3);
        Assert.Equal(3, ticks);
        // A handle is done after a stop too, so IsDone does not prove that a routine ran to its
        // end.
        Assert.True(handle.IsDone);
        if (how == "deactivate host")
        {
            owner.gameObject.SetActive(true);
            host.Step(3);
            Assert.Equal(3, ticks); // a stopped sequence does not come back with its object
        }
    }

    [Fact]
    public void Disabling_only_the_behaviour_keeps_its_sequences_running()
    {
        var (host, owner) = Make();
        using var _ = host;
        var ticks = 0;
        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        owner.StartCoroutine(Forever());
        // Unlike SetActive(false) on the object, this leaves the routine running: one tick at the
        // start and two from the frames.
        owner.enabled = false;
        host.Step(2);
        Assert.Equal(3, ticks);
    }

    [Fact]
    public void Starting_a_sequence_on_an_inactive_or_destroyed_object_is_refused()
    {
        var (host, owner) = Make();
        using var _ = host;
        // An iterator's body does not run until it is advanced, so the exception comes from
        // StartCoroutine itself.
        static IEnumerator Nothing() { yield break; }
        owner.gameObject.SetActive(false);
        Assert.Throws<InvalidOperationException>(() => owner.StartCoroutine(Nothing()));
        owner.gameObject.SetActive(true);
        EngineObject.Destroy(owner.gameObject);
        host.Step();
        Assert.Throws<InvalidOperationException>(() => owner.StartCoroutine(Nothing()));
    }

    [Fact]
    public void Delayed_calls_fire_on_game_time_and_die_with_their_owner()
    {
        var (host, owner) = Make();
        using var _ = host;
        var fired = 0;
        // After two frames game time is at 0.2 s and the call is not yet due; the third frame
        // reaches 0.3 s.
        owner.Invoke(() => fired++, 0.3f);
        host.Step(2);
        Assert.Equal(0, fired);
        host.Step();
        Assert.Equal(1, fired);
        // Would be due in the next frame, but its owner is destroyed first, so the count stays at
        // 1.
        owner.Invoke(() => fired++, 0.1f);
        EngineObject.Destroy(owner.gameObject);
        host.Step(3);
        Assert.Equal(1, fired);
    }
}
