using Atelier.Engine;

namespace Atelier.Game.Gallery;

/// <summary>
/// A yes-or-no chance as the game has always rolled it: one hundred slots per unit of probability,
/// every slot but the last marked yes, and one slot drawn. A whole-numbered p × 100 = n therefore
/// says yes in n − 1 cases of n (0.5 gives 49 in 50, 0.02 gives 1 in 2, 0.01 never), which the
/// tuning of the expenses counts on.
/// </summary>
public static class Probability
{
    public static bool IsProbably(float probability)
    {
        if (probability == 0) return false;
        var p = probability * 100f;
        var n = (int)MathF.Round(p, MidpointRounding.ToEven);
        // Below half a hundredth there are no slots to draw from, and no draw is made.
        if (n <= 0) return false;
        var slot = GameRandom.Range(0, n);
        return slot < p - 1;
    }
}
