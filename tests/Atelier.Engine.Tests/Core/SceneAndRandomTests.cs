/*
 * Pins down how the engine's static services behave from frame to frame: scene changes, random
 * draws, the game and real clocks, and what a host does at its start and end. Each test opens a
 * TestHost first, moves it on by hand with Step or Frame, then reads the outcome from statics such
 * as SceneManager, GameRandom and Time. Those statics are shared by the whole process, so a test
 * relies on its own host having set them up. LateWriter and Counter carry the attributes through
 * which a host calls into other classes when it ends or starts.
 */
namespace Atelier.Engine.Tests.Core;

public class SceneAndRandomTests
{
    /// <summary>
    /// Handed to the host, which starts in "Menu" (index 0) without a frame being stepped.
    /// </summary>
    static void Register()
    {
        SceneManager.Register("Menu", 0, _ => new GameObject("menu-object"));
        SceneManager.Register("Lev_1", 1, _ => new GameObject("level-object").AddComponent<Host>());
    }

    [Fact]
    public void A_scene_load_replaces_the_scene_on_a_following_frame_but_keeps_persistent_objects()
    {
        using var host = new TestHost(registerScenes: Register);
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
        var menuObject = GameObject.Find("menu-object")!;
        var service = new GameObject("service");
        // Only this object is marked, so the load has to treat it and menu-object differently.
        EngineObject.DontDestroyOnLoad(service);

        var op = SceneManager.LoadSceneAsync("Lev_1");
        Assert.False(op.isDone);
        Assert.Equal("Menu", SceneManager.GetActiveScene().name); // not in the same frame
        host.Step();
        Assert.True(op.isDone);
        Assert.Equal("Lev_1", SceneManager.GetActiveScene().name);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        // The C# reference is still set here; the conversion to bool is what tells a destroyed
        // object from a live one.
        Assert.False(menuObject);
        Assert.True(service);
        Assert.NotNull(GameObject.Find("level-object"));
    }

    [Fact]
    public void Unknown_scenes_are_refused_loudly()
    {
        using var host = new TestHost(registerScenes: Register);
        Assert.Throws<ArgumentException>(() => SceneManager.LoadSceneAsync("Nowhere"));
        Assert.Throws<ArgumentOutOfRangeException>(() => SceneManager.LoadSceneAsync(7));
    }

    [Fact]
    public void Random_ranges_exclude_the_integer_top_and_include_both_float_ends()
    {
        using var host = new TestHost(seed: 7);
        // Comparing sets catches both faults: a 3 that slips in and a value that is not drawn in
        // 5000 tries.
        var ints = Enumerable.Range(0, 5000).Select(_ => GameRandom.Range(0, 3)).ToHashSet();
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, ints);
        // An empty range gives its lower end instead of throwing.
        Assert.Equal(5, GameRandom.Range(5, 5));
        var floats = Enumerable.Range(0, 20000).Select(_ => GameRandom.Range(1f, 2f)).ToList();
        Assert.All(floats, f => Assert.InRange(f, 1f, 2f));
        Assert.All(Enumerable.Range(0, 2000).Select(_ => GameRandom.value), v => Assert.InRange(v, 0f, 1f));
    }

    [Fact]
    public void The_same_seed_gives_the_same_run()
    {
        int[] Draw(int seed)
        {
            // The host is disposed when Draw returns, so each call begins the sequence afresh from
            // its seed.
            using var host = new TestHost(seed: seed);
            return Enumerable.Range(0, 10).Select(_ => GameRandom.Range(0, 1000)).ToArray();
        }
        Assert.Equal(Draw(42), Draw(42));
        Assert.NotEqual(Draw(42), Draw(43));
    }

    [Fact]
    public void Time_scale_scales_game_time_and_real_time_goes_on()
    {
        using var host = new TestHost(frameStep: 0.1f);
        host.Step(10);
        Assert.Equal(1.0, Time.timeAsDouble, 6);
        Time.timeScale = 0;
        // Ten frames of 0.1 s at scale 0 add nothing to game time, which stays at 1.0, while
        // unscaled time goes from 1.0 to 2.0 and the frames still count.
        host.Step(10);
        Assert.Equal(1.0, Time.timeAsDouble, 6);
        Assert.Equal(2.0, Time.unscaledTimeAsDouble, 6);
        Assert.Equal(0f, Time.deltaTime);
        Assert.Equal(20, Time.frameCount);
    }

    [Fact]
    public void A_stalled_frame_counts_for_a_third_of_a_second_of_game_time_but_in_full_as_real_time_since_start()
    {
        using var host = new TestHost(frameStep: 0.1f);
        host.Step();
        // The 2.5 s frame is cut to 1/3 s for timeAsDouble and for unscaledTimeAsDouble, giving
        // 0.433; only realtimeSinceStartup takes it whole, 0.1 + 2.5 = 2.6.
        host.Frame(2.5f);
        Assert.Equal(0.1 + 1.0 / 3, Time.unscaledTimeAsDouble, 6);
        Assert.Equal(0.1 + 1.0 / 3, Time.timeAsDouble, 6);
        Assert.Equal(2.6, Time.realtimeSinceStartupAsDouble, 6);
    }

    [Fact]
    public void A_host_start_resets_the_statics_of_the_previous_run()
    {
        using (var first = new TestHost())
        {
            Time.timeScale = 0;
            Counter.Value = 5;
            first.Step(3);
        }
        using var second = new TestHost();
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0, Time.frameCount);
        Assert.Equal(0, Counter.Value);
    }

    [Fact]
    public void A_host_lets_work_off_the_frame_thread_finish_before_it_removes_its_folder()
    {
        string folder;
        using (var host = new TestHost())
        {
            folder = host.DataFolder!;
            LateWriter.Start(folder);
        }
        // Waits once more, so a host that did not wait would fail here every time: the late write
        // would have brought the folder back before the check.
        LateWriter.Finish();
        Assert.False(Directory.Exists(folder));
    }
}

public static class LateWriter
{
    /// <summary>
    /// Starts out completed, so Finish returns at once when nothing was written.
    /// </summary>
    static Task _writing = Task.CompletedTask;

    /// <summary>Writes into the folder from a worker a moment later, as the album keeps a sale.</summary>
    public static void Start(string folder) => _writing = Task.Run(() =>
    {
        Thread.Sleep(200);
        // Recreates the folder if it is already gone, which makes a removal that came too early
        // visible.
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "late.txt"), "written");
    });

    [FinishOnHostEnd]
    public static void Finish() => _writing.Wait(TimeSpan.FromSeconds(10));
}

public static class Counter
{
    public static int Value;

    [ResetOnHostStart]
    static void Reset() => Value = 0;
}
