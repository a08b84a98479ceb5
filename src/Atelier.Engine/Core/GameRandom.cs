namespace Atelier.Engine;

/// <summary>
/// The one random generator of the game. Integer ranges exclude the upper bound; float ranges
/// include both ends. Tests seed it so that a run repeats exactly.
/// </summary>
public static class GameRandom
{
    const int UnitSteps = 1 << 24;
    static System.Random _rng = new();

    public static void Seed(int seed) => _rng = new System.Random(seed);

    /// <summary>A value in [0, 1], both ends included.</summary>
    public static float value => _rng.Next(0, UnitSteps + 1) / (float)UnitSteps;

    /// <summary>An integer in [min, max); returns min when max &lt;= min.</summary>
    public static int Range(int min, int max) => max <= min ? min : _rng.Next(min, max);

    /// <summary>A float in [min, max], both ends included (the ends may be given in either order).</summary>
    public static float Range(float min, float max) => min + (max - min) * value;

    internal static void Reset(int? seed) => _rng = seed is int s ? new System.Random(s) : new System.Random();
}
