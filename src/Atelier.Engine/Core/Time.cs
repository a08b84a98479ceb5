namespace Atelier.Engine;

/// <summary>
/// Frame time as the game reads it. The host sets it once per frame: the real clock in the
/// window, a fixed step in tests. Game time is scaled by <see cref="timeScale"/>; real time is not.
/// </summary>
public static class Time
{
    /// <summary>A frame never counts for more than this, so a stall does not jump the game ahead.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    static float _timeScale = 1f;

    public static float deltaTime { get; private set; }
    public static float unscaledDeltaTime { get; private set; }
    public static double timeAsDouble { get; private set; }
    public static double unscaledTimeAsDouble { get; private set; }
    public static float time => (float)timeAsDouble;
    public static float unscaledTime => (float)unscaledTimeAsDouble;
    /// <summary>
    /// Real time since the host started, every frame counted in full however long it lasted: for a
    /// clock that must keep to the wall clock through stalls. Real-time waits use the capped
    /// <see cref="unscaledTimeAsDouble"/>, so that a stall does not skip them ahead.
    /// </summary>
    public static double realtimeSinceStartupAsDouble { get; private set; }
    public static float realtimeSinceStartup => (float)realtimeSinceStartupAsDouble;
    public static int frameCount { get; private set; }

    public static float timeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be zero or more");
            _timeScale = value;
        }
    }

    internal static void BeginFrame(float frameSeconds)
    {
        if (float.IsNaN(frameSeconds) || frameSeconds < 0) frameSeconds = 0;
        if (float.IsFinite(frameSeconds)) realtimeSinceStartupAsDouble += frameSeconds;
        unscaledDeltaTime = Math.Min(frameSeconds, MaximumDeltaTime);
        deltaTime = unscaledDeltaTime * _timeScale;
        unscaledTimeAsDouble += unscaledDeltaTime;
        timeAsDouble += deltaTime;
        frameCount++;
    }

    internal static void Reset()
    {
        _timeScale = 1f;
        deltaTime = unscaledDeltaTime = 0;
        timeAsDouble = unscaledTimeAsDouble = realtimeSinceStartupAsDouble = 0;
        frameCount = 0;
    }
}
