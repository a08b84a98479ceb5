using System.Globalization;
using Atelier.Engine;
using Atelier.Game.Ads;

namespace Atelier.Game.Gallery;

/// <summary>Going on after bankruptcy: an advert watched to the end pays one top price into the cash.</summary>
public sealed partial class InterfaceController
{
    public const string ContinuePlacementPrefix = "continue_";

    /// <summary>
    /// Bound to the bankruptcy panel's advert control: asks for a rewarded advert under the placement
    /// "continue_" + the continues taken so far + "_" + the level's id. Only a reward earned pays; an
    /// advert that is not ready, fails to show or is closed early leaves the panel as it was.
    /// </summary>
    public void RewardedAdToContinue()
    {
        if (!RewardedAdManager.Instance) return;
        RewardedAdManager.Instance.GetReward(ContinuePlacement(), ContinueAfterAdvert, false);
    }

    /// <summary>The placement of the next continue in this game.</summary>
    public static string ContinuePlacement()
    {
        var continues = Instance ? Instance.ledger.Continues : 0;
        var level = LevelsManager.currentLevel is { } current && current ? current.id : "";
        return ContinuePlacementPrefix + continues.ToString(CultureInfo.InvariantCulture) + "_" + level;
    }

    void ContinueAfterAdvert()
    {
        // The count is what the placement names and the level's finish reports: continues taken in this game.
        ledger.Continues++;
        Atelier.Engine.Log.Info("[Expenses] An advert was watched: the gallery goes on.");
        ContinueOnBankrupt();
    }
}
