/*
 * Pins down when a Behaviour's hooks run, and in what order, as objects are created, switched on
 * and off, and destroyed. Probe components write "label.hook" entries into a list, the tests drive
 * frames with host.Step, and the list is then compared with the expected sequence. Hooks raised
 * between steps land in the same list, so tests clear it first where earlier entries would get in
 * the way.
 */
namespace Atelier.Engine.Tests.Core;

/// <summary>Writes every hook it receives into a shared journal.</summary>
public sealed class Probe : Behaviour
{
    /// <summary>
    /// Fallback journal for hooks that run inside AddComponent, before the caller has the probe in
    /// hand and can set its own journal. The probe's own journal wins when it is set.
    /// </summary>
    public static List<string>? Sink;
    public List<string>? journal;
    public string label = "p";
    public Action<Probe>? onUpdate;

    void Note(string hook) => (journal ?? Sink)?.Add($"{label}.{hook}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    /// <summary>
    /// The entry is written before the callback runs, so whatever the callback sets off appears
    /// after Update in the journal.
    /// </summary>
    protected internal override void Update()
    {
        Note("Update");
        onUpdate?.Invoke(this);
    }
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}

public class LifecycleTests
{
    /// <summary>
    /// Each expected text has three parts joined by " | ", and a part without hooks is empty; an
    /// object that stays inactive therefore gives " |  | ". Start waits for the first frame in
    /// which the probe is active and enabled. A destroy asked for in Update still lets LateUpdate
    /// run before OnDisable and OnDestroy.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        // frames: at creation | frame 1 | frame 2
        { "created active", "p.Awake p.OnEnable | p.Start p.Update p.LateUpdate | p.Update p.LateUpdate" },
        { "created inactive", " |  | " },
        { "created inactive, activated before frame 1", " | p.Awake p.OnEnable p.Start p.Update p.LateUpdate | p.Update p.LateUpdate" },
        { "created disabled, enabled before frame 1", "p.Awake p.OnEnable p.OnDisable | p.OnEnable p.Start p.Update p.LateUpdate | p.Update p.LateUpdate" },
        { "destroyed during its first Update", "p.Awake p.OnEnable | p.Start p.Update p.LateUpdate p.OnDisable p.OnDestroy | " },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Hooks_run_in_order_for_each_way_an_object_comes_to_life(string situation, string expected)
    {
        using var host = new TestHost();
        var journal = new List<string>();
        Probe.Sink = journal;
        var go = new GameObject("probe");
        // Deactivating before AddComponent holds Awake back. Disabling has to come after it, since
        // it needs the component, so Awake and OnEnable have already run by then and OnDisable
        // follows.
        if (situation.StartsWith("created inactive", StringComparison.Ordinal)) go.SetActive(false);
        var p = go.AddComponent<Probe>();
        if (situation.StartsWith("created disabled", StringComparison.Ordinal)) p.enabled = false;
        if (situation.StartsWith("destroyed", StringComparison.Ordinal)) p.onUpdate = self => EngineObject.Destroy(self.gameObject);

        var frames = new List<string> { string.Join(' ', journal) };
        for (var f = 1; f <= 2; f++)
        {
            // Cleared before the object is switched on, so the hooks that sets off are counted
            // with frame 1 and not with creation.
            journal.Clear();
            if (f == 1 && situation.Contains("activated", StringComparison.Ordinal)) go.SetActive(true);
            if (f == 1 && situation.Contains("enabled before", StringComparison.Ordinal)) p.enabled = true;
            host.Step();
            frames.Add(string.Join(' ', journal));
        }
        // The sink is static and would otherwise keep collecting from probes in later tests that
        // have no journal.
        Probe.Sink = null;
        Assert.Equal(expected, string.Join(" | ", frames));
    }

    [Fact]
    public void A_built_tree_wakes_only_after_its_builder_wired_it()
    {
        using var host = new TestHost();
        var journal = new List<string>();
        var prefab = new Prefab("pair", parent =>
        {
            var root = new GameObject("root", parent);
            var a = root.AddComponent<Probe>();
            // Had the probe woken inside AddComponent, its Awake would have found no journal and
            // the label "p". The expected "a.Awake" shows that hooks wait until the builder has
            // returned; then the root wakes fully before its child.
            a.label = "a";
            a.journal = journal; // set after AddComponent, as a scene builder does
            var child = new GameObject("child", root.transform);
            var b = child.AddComponent<Probe>();
            b.label = "b";
            b.journal = journal;
            return root;
        });
        EngineObject.Instantiate(prefab);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, journal);
    }

    [Fact]
    public void OnEnable_and_OnDisable_fire_once_per_real_change()
    {
        using var host = new TestHost();
        var journal = new List<string>();
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.transform);
        Probe p;
        using (Runtime.Current.BeginBuild())
        {
            p = child.AddComponent<Probe>();
            p.journal = journal;
        }
        // Drops what waking wrote, so that the list below holds nothing but the changes that
        // follow.
        journal.Clear();
        child.SetActive(false);
        parent.SetActive(false);   // already inactive in the tree: nothing
        child.SetActive(true);     // parent still off: nothing
        parent.SetActive(true);    // now active: one OnEnable
        // The second false changes nothing and adds no entry. Seven assignments thus give four
        // hooks: child off, parent back on, disabled, enabled.
        p.enabled = false;
        p.enabled = false;
        p.enabled = true;
        Assert.Equal(new[] { "p.OnDisable", "p.OnEnable", "p.OnDisable", "p.OnEnable" }, journal);
    }

    [Fact]
    public void A_destroyed_object_reads_as_gone_only_after_the_frame_ends()
    {
        using var host = new TestHost();
        var go = new GameObject("doomed");
        var p = go.AddComponent<Probe>();
        EngineObject.Destroy(go);
        Assert.True(go);            // still there until the frame's destroys run
        host.Step();
        Assert.False(go);
        // The variable still holds its reference; the engine's own == makes a destroyed object
        // equal to null. The component goes the same way as its object.
        Assert.True(go == null);
        Assert.True(p == null);
        Assert.Null(GameObject.Find("doomed"));
    }

    [Fact]
    public void Destroys_run_in_the_order_they_were_asked_for()
    {
        using var host = new TestHost();
        var journal = new List<string>();
        var objects = new[] { "b", "a", "c" }.Select(n =>
        {
            var go = new GameObject(n);
            var p = go.AddComponent<Probe>();
            p.label = n;
            p.journal = journal;
            // ToList matters: Select is lazy, and without it the objects would first be created in
            // the foreach, after the step and the clear.
            return go;
        }).ToList();
        host.Step();
        journal.Clear();
        foreach (var go in objects) EngineObject.Destroy(go);
        host.Step();
        // The step that carries out the destroys also updates the probes first. The filter on
        // "Update" removes both Update and LateUpdate entries.
        Assert.Equal(new[] { "b.OnDisable", "b.OnDestroy", "a.OnDisable", "a.OnDestroy", "c.OnDisable", "c.OnDestroy" },
            journal.Where(j => !j.EndsWith("Update", StringComparison.Ordinal)));
    }

    [Fact]
    public void Updates_follow_hierarchy_order_with_persistent_objects_first()
    {
        using var host = new TestHost();
        var journal = new List<string>();
        Probe Make(string n, Transform? parent = null)
        {
            var go = new GameObject(n, parent);
            var p = go.AddComponent<Probe>();
            p.label = n;
            p.journal = journal;
            return p;
        }
        var first = Make("first");
        Make("first-child", first.transform);
        Make("second");
        // Made last but expected first, so its place comes from DontDestroyOnLoad and not from
        // creation order. The others run parent, child, then the next root.
        var kept = Make("kept");
        EngineObject.DontDestroyOnLoad(kept.gameObject);
        host.Step(2);
        journal.Clear();
        host.Step();
        // The dot in ".Update" keeps LateUpdate entries out of the comparison.
        Assert.Equal(new[] { "kept.Update", "first.Update", "first-child.Update", "second.Update" },
            journal.Where(j => j.EndsWith(".Update", StringComparison.Ordinal)));
    }
}
