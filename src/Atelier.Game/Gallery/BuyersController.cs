using Atelier.Engine;
using Atelier.Game.Persistence;

namespace Atelier.Game.Gallery;

/// <summary>
/// The level's market. For now it fixes the level's money target and holds the buyers' tuning and the
/// two doors; the buyers themselves come and go once the gallery has visitors.
/// </summary>
public sealed partial class BuyersController : Behaviour
{
    public static BuyersController? Instance { get; private set; }

    public float intervalMin = 8, intervalMax = 16;
    public float additionalProbability = 0.1f;
    public int priceMin = 80, priceMax = 250;
    public float buyProbability = 3;
    public float negativeProbability = 3;
    public int targetMin = 1000, targetMax = 1201;
    /// <summary>The level's money target, drawn by <see cref="Init"/>.</summary>
    public int target;
    public Transform? leftPoint, rightPoint;
    public bool timeflow = true;
    public bool debug;

    public void Init()
    {
        Instance = this;
        target = GameRandom.Range(targetMin, targetMax);
        if (EncryptedPlayerPrefs.GetInt(LevelsManager.CustomKey, 0) == 1)
        {
            switch (EncryptedPlayerPrefs.GetInt("custom_gamemode", 0))
            {
                case 1:
                    target = EncryptedPlayerPrefs.GetInt("custom_goal", 0);
                    break;
                case 0:
                    target = 99999;
                    break;
            }
        }
    }

    [ResetOnHostStart]
    static void ResetForHost() => Instance = null;
}
