namespace Atelier.Engine.World;

/// <summary>
/// The cameras, renderers and lights that are active and enabled, in the order they were enabled.
/// The drawing host reads these lists each frame instead of walking the scene.
/// </summary>
public static class WorldRegistry
{
    static readonly List<Camera> CameraList = new();
    static readonly List<Renderer> RendererList = new();
    static readonly List<Light> LightList = new();
    static readonly List<NavObstacle> ObstacleList = new();
    static readonly List<NavSurface> SurfaceList = new();
    static readonly List<NavAgent> AgentList = new();

    public static IReadOnlyList<Camera> Cameras => CameraList;
    public static IReadOnlyList<Renderer> Renderers => RendererList;
    public static IReadOnlyList<Light> Lights => LightList;
    public static IReadOnlyList<NavObstacle> Obstacles => ObstacleList;
    public static IReadOnlyList<NavSurface> Surfaces => SurfaceList;
    /// <summary>The walking figures, which keep apart from one another.</summary>
    public static IReadOnlyList<NavAgent> Agents => AgentList;

    /// <summary>Counts changes to the set of obstacles and floors, so that walking grids know when to rebuild.</summary>
    public static int NavigationVersion { get; private set; }

    internal static void Add(Camera c) => CameraList.Add(c);
    internal static void Remove(Camera c) => CameraList.Remove(c);
    internal static void Add(Light l) => LightList.Add(l);
    internal static void Remove(Light l) => LightList.Remove(l);

    internal static void Add(Renderer r)
    {
        RendererList.Add(r);
        if (r.isStatic) NavigationVersion++;
    }

    internal static void Remove(Renderer r)
    {
        if (RendererList.Remove(r) && r.isStatic) NavigationVersion++;
    }

    internal static void Add(NavObstacle o)
    {
        ObstacleList.Add(o);
        NavigationVersion++;
    }

    internal static void Remove(NavObstacle o)
    {
        if (ObstacleList.Remove(o)) NavigationVersion++;
    }

    internal static void Add(NavAgent a) => AgentList.Add(a);
    internal static void Remove(NavAgent a) => AgentList.Remove(a);

    internal static void Add(NavSurface s)
    {
        SurfaceList.Add(s);
        NavigationVersion++;
    }

    internal static void Remove(NavSurface s)
    {
        if (SurfaceList.Remove(s)) NavigationVersion++;
    }

    internal static void NavigationChanged() => NavigationVersion++;

    [ResetOnHostStart]
    static void Reset()
    {
        CameraList.Clear();
        RendererList.Clear();
        LightList.Clear();
        ObstacleList.Clear();
        SurfaceList.Clear();
        AgentList.Clear();
        NavigationVersion = 0;
        RenderSettings.Reset();
    }
}

/// <summary>Scene-wide drawing settings.</summary>
public static class RenderSettings
{
    public static readonly Color DefaultAmbient = new(0.36f, 0.36f, 0.40f, 1f);

    /// <summary>Light that reaches every surface from all sides, added to the lights' own.</summary>
    public static Color ambientLight { get; set; } = DefaultAmbient;

    internal static void Reset() => ambientLight = DefaultAmbient;
}
