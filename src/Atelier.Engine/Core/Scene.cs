/*
 * Keeps scenes as registered builder delegates and swaps the active one. LoadScene calls Replace
 * at once, while LoadSceneAsync stores a request that CompletePendingLoad carries out in a later
 * frame. Replace destroys the old roots, runs the builder inside a Runtime build scope and then
 * raises sceneLoaded. The persistent scene is left alone by Replace, so objects moved there
 * outlive a load. All of this state is static and lasts until Reset.
 */
namespace Atelier.Engine;

/// <summary>A loaded scene: its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> Roots = new();

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public string name { get; }

    public int buildIndex { get; }

    public bool isLoaded { get; internal set; } = true;

    /// <summary>
    /// A new array, so a caller can destroy or move roots while walking it.
    /// </summary>
    public GameObject[] GetRootGameObjects() => Roots.Where(r => r.IsAlive).ToArray();

    public override string ToString() => $"scene {name} ({buildIndex})";
}

/// <summary>A scene load in progress; a sequence can wait on it.</summary>
public sealed class AsyncOperation : IYieldInstruction
{
    public bool isDone { get; internal set; }
    /// <summary>
    /// Not measured: it stays at 0.9 until the load is done, then jumps to 1.
    /// </summary>
    public float progress => isDone ? 1f : 0.9f;
    public bool allowSceneActivation { get; set; } = true;
    public bool keepWaiting => !isDone;
    public event Action<AsyncOperation>? completed;
    internal void Complete()
    {
        // Set before the event, so handlers already see the operation as done.
        isDone = true;
        completed?.Invoke(this);
    }
}

/// <summary>How a scene is made: a builder that creates its objects, like an editor-made scene.</summary>
public delegate void SceneBuilder(Scene scene);

public static class SceneManager
{
    sealed record Entry(string Name, int BuildIndex, SceneBuilder Build);

    static readonly Dictionary<string, Entry> ByName = new(StringComparer.Ordinal);
    /// <summary>
    /// Sorted, so that RegisteredNames comes out in build index order.
    /// </summary>
    static readonly SortedDictionary<int, Entry> ByIndex = new();
    static Scene? _active;
    static Scene? _persistent;
    static Scene? _building;
    static (Entry Entry, AsyncOperation Op, int RequestFrame)? _pending;

    /// <summary>Raised after a scene has been built and made active.</summary>
    public static event Action<Scene>? sceneLoaded;

    public static int sceneCountInBuildSettings => ByIndex.Count;

    /// <summary>Registers a scene. Build index 0 is the first scene.</summary>
    public static void Register(string name, int buildIndex, SceneBuilder build)
    {
        // Both checks come before the first write, so a refused registration leaves the two tables
        // in step.
        if (ByName.ContainsKey(name)) throw new InvalidOperationException($"scene '{name}' is registered twice");
        if (ByIndex.ContainsKey(buildIndex)) throw new InvalidOperationException($"build index {buildIndex} is taken by '{ByIndex[buildIndex].Name}'");
        var e = new Entry(name, buildIndex, build);
        ByName[name] = e;
        ByIndex[buildIndex] = e;
    }

    public static bool IsRegistered(string name) => ByName.ContainsKey(name);

    public static IReadOnlyList<string> RegisteredNames => ByIndex.Values.Select(e => e.Name).ToArray();

    /// <summary>
    /// Before any load, an empty scene is made on demand so that new objects have an owner.
    /// </summary>
    public static Scene GetActiveScene() => _active ??= new Scene("Untitled", -1);

    /// <summary>Schedules a scene to replace the current one on a following frame.</summary>
    public static AsyncOperation LoadSceneAsync(string name)
    {
        if (!ByName.TryGetValue(name, out var e)) throw new ArgumentException($"no scene named '{name}' is registered", nameof(name));
        return Schedule(e);
    }

    public static AsyncOperation LoadSceneAsync(int buildIndex)
    {
        if (!ByIndex.TryGetValue(buildIndex, out var e)) throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene has build index {buildIndex}");
        return Schedule(e);
    }

    /// <summary>Loads a scene at once (host start-up, tests).</summary>
    public static void LoadScene(string name)
    {
        if (!ByName.TryGetValue(name, out var e)) throw new ArgumentException($"no scene named '{name}' is registered", nameof(name));
        Replace(e);
    }

    public static void LoadScene(int buildIndex)
    {
        if (!ByIndex.TryGetValue(buildIndex, out var e)) throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene has build index {buildIndex}");
        Replace(e);
    }

    public static bool IsLoading => _pending is not null;

    static AsyncOperation Schedule(Entry e)
    {
        var op = new AsyncOperation();
        // There is one slot: a further request made before this one is carried out takes its
        // place.
        _pending = (e, op, Time.frameCount);
        return op;
    }

    /// <summary>Completes a scheduled load whose frame has come (frame step 2).</summary>
    internal static void CompletePendingLoad()
    {
        // A load asked for in frame 7 runs in frame 8 at the earliest, wherever in frame 7 this is
        // called. While allowSceneActivation is false the request stays pending.
        if (_pending is not { } p || Time.frameCount <= p.RequestFrame || !p.Op.allowSceneActivation) return;
        // Cleared first, so a load scheduled by the builder or a sceneLoaded handler is kept for a
        // later frame.
        _pending = null;
        Replace(p.Entry);
        p.Op.Complete();
    }

    static void Replace(Entry e)
    {
        var old = _active;
        if (old is not null)
        {
            old.isLoaded = false;
            // Walks a copy, because destroying a root removes it from this list.
            foreach (var root in old.Roots.ToArray()) EngineObject.DestroyImmediate(root);
            old.Roots.Clear();
        }
        var scene = new Scene(e.Name, e.BuildIndex);
        // Active before it is built, so the builder and the first hooks get this scene from
        // GetActiveScene.
        _active = scene;
        Hierarchy.Changed();
        // Remembered because a builder may itself load a scene; the finally block puts it back
        // even when the builder throws.
        var previousBuilding = _building;
        _building = scene;
        try
        {
            // Closes before the finally block. If it is the outermost scope, the new behaviours
            // wake while _building is still set, and objects they create go into this scene.
            using var scope = Runtime.Current.BeginBuild();
            e.Build(scene);
        }
        finally
        {
            _building = previousBuilding;
        }
        // Not reached when the builder throws.
        sceneLoaded?.Invoke(scene);
    }

    internal static Scene Persistent => _persistent ??= new Scene("DontDestroyOnLoad", -1);

    internal static Scene SceneForNewObjects() => _building ?? GetActiveScene();

    internal static void MoveToPersistent(GameObject root)
    {
        // Expects an object without a parent: only the root lists change here, and nothing is
        // detached.
        if (root.OwnerScene == Persistent) return;
        Hierarchy.Changed();
        root.OwnerScene?.Roots.Remove(root);
        Persistent.Roots.Add(root);
        // Each object holds its own OwnerScene, so the whole subtree has to be updated.
        foreach (var d in root.SelfAndDescendants()) d.OwnerScene = Persistent;
    }

    /// <summary>Fills <paramref name="into"/> with the live root objects in update order, without a copy per call.</summary>
    internal static void CollectRoots(List<GameObject> into)
    {
        into.Clear();
        // Reads the field and not the Persistent property, which would create the scene merely by
        // being asked.
        if (_persistent is not null)
            foreach (var r in _persistent.Roots)
                if (r.IsAlive) into.Add(r);
        if (_active is not null)
            foreach (var r in _active.Roots)
                if (r.IsAlive) into.Add(r);
    }

    /// <summary>Root objects in update order: the persistent ones first, then the active scene's.</summary>
    internal static IEnumerable<GameObject> AllRoots()
    {
        // Each list is copied when the walk reaches it, so the caller may destroy roots between
        // steps; IsAlive is tested just before a root is handed out.
        if (_persistent is not null)
            foreach (var r in _persistent.Roots.ToArray())
                if (r.IsAlive) yield return r;
        if (_active is not null)
            foreach (var r in _active.Roots.ToArray())
                if (r.IsAlive) yield return r;
    }

    /// <summary>Forgets every scene, registration and object (a new host).</summary>
    internal static void Reset(bool keepRegistrations)
    {
        // Only lets go of the references; no hooks such as OnDestroy are run from here.
        _pending = null;
        _active = null;
        _persistent = null;
        Hierarchy.Changed();
        _building = null;
        sceneLoaded = null;
        // Kept registrations let a new host load the same scenes without calling Register, which
        // would refuse their names as duplicates.
        if (!keepRegistrations)
        {
            ByName.Clear();
            ByIndex.Clear();
        }
    }
}
