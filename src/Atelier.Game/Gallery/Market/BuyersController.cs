using Atelier.Game.Kit;
using System.Collections;
using System.Numerics;
using Atelier.Engine;
using Atelier.Game.Services;

namespace Atelier.Game.Gallery;

/// <summary>
/// The level's market. It fixes the money target, sends buyers in at random intervals, and decides
/// for each visit which picture the buyer goes to and whether the buyer likes it, dislikes it or
/// makes an offer. Fashion decides first: a picture with an out-of-trend tool, or without any of the
/// in-trend tools, is disliked. Then chance, and the goal: once the cash and the open offers come
/// within one top price of the target, ordinary buyers only praise and the critic comes to buy at the
/// top price, so that the sale that wins a level is normally the critic's. A buyer never comes in
/// on top of a figure standing in a doorway: the visit takes the other door, or waits for one.
/// </summary>
public sealed class BuyersController : SingletonBehaviour<BuyersController>, ILevelPart
{
    /// <summary>The level's parts this component works with, handed over by the scene's builder.</summary>
    public LevelParts parts { get; set; } = new();
    public static BuyersController? Instance => Published;

    /// <summary>Bounds of the pause between visits, seconds of game time.</summary>
    public float intervalMin = 8, intervalMax = 16;
    /// <summary>Chance of a second, quicker visit after a visit.</summary>
    public float additionalProbability = 0.1f;
    /// <summary>The offer range; <see cref="priceMax"/> is also the critic's price and the margin of the critic rules.</summary>
    public int priceMin = 80, priceMax = 250;
    /// <summary>An offer comes in about 1 of this many visits.</summary>
    public float buyProbability = 3;
    /// <summary>A buyer who makes no offer dislikes the picture in about 1 of this many cases.</summary>
    public float negativeProbability = 3;
    public List<Buyer> buyers = new();
    public int targetMin = 1000, targetMax = 1201;
    /// <summary>The level's money and goal; the scene hands over the one the level shares.</summary>
    public GalleryLedger ledger = new();

    /// <summary>The level's money target, drawn by <see cref="Init"/>.</summary>
    public int target
    {
        get => ledger.MoneyTarget;
        set => ledger.MoneyTarget = value;
    }
    /// <summary>The special buyer who comes for the winning sale; not one of <see cref="buyers"/>.</summary>
    public Buyer? critic;
    /// <summary>The two doors, where buyers come in and go out.</summary>
    public Transform? leftPoint, rightPoint;
    /// <summary>Regular visits happen only while this is set.</summary>
    public bool timeflow = true;
    public bool debug;

    [NotCopied] Coroutine? _visits;

    /// <summary>Published by <see cref="Init"/>, when the level controller wakes, not on waking.</summary>
    protected override void Awake() { }

    public void Init()
    {
        Publish();
        target = GameRandom.Range(targetMin, targetMax);
        StartBuyersVisits();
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

    public void StartBuyersVisits()
    {
        if (_visits is not null) StopCoroutine(_visits);
        _visits = StartCoroutine(Visits());
    }

    public void TimeFlowStop() => timeflow = false;

    public void TimeFlowContinue() => timeflow = true;

    IEnumerator Visits()
    {
        while (true)
        {
            yield return new WaitForSeconds(GameRandom.Range(intervalMin, intervalMax));
            if (!timeflow) continue;
            yield return WhenADoorIsClear(Visit, regular: true);
            var r = GameRandom.Range(0f, 1.01f);
            if (r != 0 && r <= additionalProbability)
            {
                yield return new WaitForSeconds(GameRandom.Range(intervalMin * 0.5f, intervalMax * 0.5f));
                // Drawn with the first one, the quicker second visit comes whatever timeflow is by then.
                yield return WhenADoorIsClear(Visit, regular: false);
            }
        }
    }

    int Cash => ledger.Cash;

    /// <summary>The cash and the open offers are within one top price of the target.</summary>
    public bool criticTarget => Cash + potensialProfit >= target - priceMax;

    /// <summary>The offers of the buyers now out: those waiting by their pictures and those still walking in.</summary>
    public int potensialProfit => buyers.Where(b => b && b.gameObject.activeSelf).Sum(b => b.money);

    bool criticTurn
    {
        get
        {
            if (critic && critic.gameObject.activeSelf) return false;
            return ledger.Goal switch
            {
                TasksController.TaskLevel.Money => Cash >= target - priceMax,
                TasksController.TaskLevel.Pictures => ledger.CountTarget == ledger.Count + 1,
                _ => false,
            };
        }
    }

    Buyer? GetFreeBuyer()
    {
        if (criticTurn) return critic;
        return buyers.FirstOrDefault(b => b && !b.gameObject.activeSelf);
    }

    /// <summary>How often a visit that finds both doors taken looks again, seconds of game time.</summary>
    const float DoorRetry = 0.25f;

    /// <summary>
    /// Runs a visit that may find both doors taken again and again until it gets in; a regular
    /// visit also waits while the visits are held (<see cref="timeflow"/>) and while a question holds
    /// the game's time (<see cref="TimeManager.held"/>).
    /// </summary>
    IEnumerator WhenADoorIsClear(Func<VisitResult> visit, bool regular)
    {
        while ((regular && (!timeflow || QuestionOpen)) || visit() == VisitResult.DoorsTaken) yield return new WaitForSeconds(DoorRetry);
    }

    bool QuestionOpen => parts.clock && parts.clock.held;

    enum VisitResult { Done, DoorsTaken }

    /// <summary>
    /// The entry position and the spot to walk to: a random frame with a picture, else the far door.
    /// A buyer comes in by the door drawn, or by the other one when a figure stands in the drawn
    /// one; with both doors taken there is no way in (false, <paramref name="doorsTaken"/> set).
    /// </summary>
    bool ChooseWay(out Vector3 entry, out Transform? way, out Painting.Picture? frame, out bool doorsTaken)
    {
        entry = default;
        way = null;
        frame = null;
        doorsTaken = false;
        if (!leftPoint || !rightPoint) return false;
        var door = GameRandom.Range(0, 2) == 1 ? rightPoint! : leftPoint!;
        if (Pathfinding.IsTaken(door.position)) door = door == rightPoint ? leftPoint! : rightPoint!;
        if (Pathfinding.IsTaken(door.position))
        {
            doorsTaken = true;
            return false;
        }
        entry = door.position;
        way = Vector3.Distance(entry, leftPoint.position) > 5 ? leftPoint : rightPoint;
        var level = parts.level;
        if (level && level.PicturesOnSale() && level.GetRandomPictureLink() is { } chosen)
        {
            frame = chosen;
            way = chosen.transform;
        }
        return true;
    }

    VisitResult Visit()
    {
        Log("Visit");
        var buyer = GetFreeBuyer();
        if (!buyer) return VisitResult.Done;
        if (!ChooseWay(out var entry, out var way, out var frame, out var doorsTaken)) return doorsTaken ? VisitResult.DoorsTaken : VisitResult.Done;

        var mood = CalculateMood(buyer!);
        var judgement = TrendReasons.Judge(frame);
        if (judgement.Disliked) mood = Buyer.Mood.Negative;
        var price = buyer == critic ? priceMax : GameRandom.Range(priceMin, priceMax);
        buyer.SetVisit(price, mood, entry, way!);
        buyer.reason = TrendReasons.Explain(judgement, mood);
        buyer.outOfFashion = frame && judgement.Disliked;
        if (buyer == critic) GalleryHints.Once(GalleryHints.CriticKey, GalleryHints.CriticFallback);
        return VisitResult.Done;
    }

    Buyer.Mood CalculateMood(Buyer buyer)
    {
        if (buyer == critic) return Buyer.Mood.Buy;
        if (criticTarget) return Buyer.Mood.Positive;
        if (GameRandom.Range(0f, 1.01f) <= 1 / buyProbability) return Buyer.Mood.Buy;
        return GameRandom.Range(0f, 1.01f) <= 1 / negativeProbability ? Buyer.Mood.Negative : Buyer.Mood.Positive;
    }

    /// <summary>Sends one buyer who makes an offer, whatever the fashion; with both doors taken, as soon as one is clear.</summary>
    public void SetVisitGoodBuyer()
    {
        if (GoodBuyer() == VisitResult.DoorsTaken && isActiveAndEnabled) StartCoroutine(WhenADoorIsClear(GoodBuyer, regular: false));
    }

    VisitResult GoodBuyer()
    {
        if (!ChooseWay(out var entry, out var way, out var frame, out var doorsTaken)) return doorsTaken ? VisitResult.DoorsTaken : VisitResult.Done;
        var buyer = GetFreeBuyer();
        if (!buyer) return VisitResult.Done;
        buyer.SetVisit(GameRandom.Range(priceMin, priceMax), Buyer.Mood.Buy, entry, way!);
        buyer.reason = TrendReasons.Explain(TrendReasons.Judge(frame), Buyer.Mood.Buy);
        return VisitResult.Done;
    }

    public void Log(string log)
    {
        if (debug) Engine.Log.Info(log);
    }
}
