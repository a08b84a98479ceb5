using Atelier.Game.Kit;
using System.Globalization;
using Atelier.Engine;
using Atelier.Engine.Localization;
using Atelier.Engine.UI;
using Atelier.Game.Services;

namespace Atelier.Game.Gallery;

/// <summary>One kind of bill: its name, the range of its amount in euros (both ends included) and, for the optional ones, its chance.</summary>
public sealed class Spent
{
    /// <summary>Matched lowered against the category keys; the breakdown shows it as written where the sheets have no text for it.</summary>
    public string name = "";
    public int min;
    public int max = 1;
    /// <summary>The chance as the game's dice take it (<see cref="Probability.IsProbably"/>).</summary>
    public float probability = 1;
}

/// <summary>
/// The level's expenses. On the days the clock chooses, the bills fall due: rent and food always,
/// canvases, paint, cleaning and entertainment by chance. They are taken from the gallery cash, shown
/// line by line in the breakdown window and announced by a notice. When the cash runs out, a level
/// set to end the game opens the bankruptcy panel and pauses; a level set to go on trims the bills to
/// what the cash holds. During a guided game the cash is charged only when the player opens the
/// notice (<see cref="InterfaceController.ShowSpents"/>).
/// </summary>
public sealed class SpentsController : SingletonBehaviour<SpentsController>, ILevelPart
{
    /// <summary>The level's parts this component works with, handed over by the scene's builder.</summary>
    public LevelParts parts { get; set; } = new();
    public enum SpentMode
    {
        GameOver = 0,
        Continue = 1,
    }

    public const string Rent = "rent", Food = "food", Canvases = "canvases", Paint = "paint", Cleaning = "cleaning", Entertainment = "entertainment";
    /// <summary>The categories in the order the bills are drawn and listed.</summary>
    public static readonly string[] Categories = [Rent, Food, Canvases, Paint, Cleaning, Entertainment];
    public const string CustomSpentKey = "custom_spent";
    /// <summary>The localization key of a category's name in the breakdown is this prefix and the category key.</summary>
    public const string NameKeyPrefix = "gameui.spents.";

    public static SpentsController? Instance => Published;

    /// <summary>Expenses on or off; a custom game sets it from its own choice.</summary>
    public bool payRent = true;
    public SpentMode spentMode = SpentMode.GameOver;
    public List<Spent> spents = new();
    /// <summary>The level's money, which the bills are taken from; the scene hands over the one the level shares.</summary>
    public GalleryLedger ledger = new();

    protected override void Awake()
    {
        base.Awake();
        if (EncryptedPlayerPrefs.GetInt(LevelsManager.CustomKey, 0) == 1)
            payRent = EncryptedPlayerPrefs.GetInt(CustomSpentKey, 0) == 0;
    }

    /// <summary>Charges the bills of a due day (the clock calls it).</summary>
    public void CallRent()
    {
        var screen = parts.screen;
        if (!payRent || !screen) return;

        var rent = GetSpentRandomValue(Rent);
        var food = GetSpentRandomValue(Food);
        var canvases = IsProbably(Canvases) ? GetSpentRandomValue(Canvases) : 0;
        var paint = IsProbably(Paint) ? GetSpentRandomValue(Paint) : 0;
        // A gallery that bought both canvases and paint has had its cleaning done with them.
        var cleaning = !(canvases > 0 && paint > 0) && IsProbably(Cleaning) ? GetSpentRandomValue(Cleaning) : 0;
        var entertainment = IsProbably(Entertainment) ? GetSpentRandomValue(Entertainment) : 0;
        var bills = new[] { rent, food, canvases, paint, cleaning, entertainment };
        var total = bills.Sum();

        if (spentMode == SpentMode.Continue)
        {
            // The last bills give way first: entertainment, cleaning, paint, canvases, food, rent.
            while (ledger.Cash < total)
            {
                var i = Array.FindLastIndex(bills, b => b > 0);
                if (i < 0) break;
                bills[i]--;
                total--;
            }
            (rent, food, canvases, paint, cleaning, entertainment) = (bills[0], bills[1], bills[2], bills[3], bills[4], bills[5]);
        }
        if (total == 0) return;

        if (!Tutorial.Instance && ledger.Charge(total, EndsAtNothing)) screen.Expenses.Bankrupt();

        // The breakdown lists every bill not yet read, as its one notice sums them.
        var unread = screen.Expenses.AddUnreadBills([rent, food, canvases, paint, cleaning, entertainment]);
        SetText(screen.rentText, unread[0], GetSpent(Rent));
        SetText(screen.foodText, unread[1], GetSpent(Food));
        SetText(screen.canvasesText, unread[2], GetSpent(Canvases));
        SetText(screen.paintText, unread[3], GetSpent(Paint));
        SetText(screen.cleaningText, unread[4], GetSpent(Cleaning));
        SetText(screen.entertainmentText, unread[5], GetSpent(Entertainment));
        if (screen.spentsRectTranform) LayoutRebuilder.ForceRebuildLayoutImmediate(screen.spentsRectTranform!);
        screen.AddNotificationSpents(total);
    }

    /// <summary>An empty till ends the game here (the bills are not trimmed to what the cash holds).</summary>
    public bool EndsAtNothing => spentMode != SpentMode.Continue;

    /// <summary>The first category whose lowered name is <paramref name="name"/>.</summary>
    public Spent? GetSpent(string name) =>
        spents.FirstOrDefault(s => s is not null && string.Equals(s.name.ToLowerInvariant(), name, StringComparison.Ordinal));

    /// <summary>A uniform draw from the category's range, both ends included; 0 without the category.</summary>
    public int GetSpentRandomValue(string name)
    {
        if (GetSpent(name) is not { } spent) return 0;
        if (spent.max <= spent.min) return spent.min;
        return GameRandom.Range(spent.min, spent.max + 1);
    }

    public bool IsProbably(string name) => GetSpent(name) is { } spent && Probability.IsProbably(spent.probability);

    /// <summary>One line of the breakdown: hidden for nothing to pay, else the name and the amount in bold orange.</summary>
    static void SetText(Text? text, int value, Spent? spent)
    {
        if (!text) return;
        if (value <= 0)
        {
            text.gameObject.SetActive(false);
            return;
        }
        text.gameObject.SetActive(true);
        text.text = DisplayName(spent) + ": <b><color=#FFB500>" + value.ToString(CultureInfo.InvariantCulture) + "€</color></b>";
    }

    /// <summary>The category's name in the player's language, or as the level writes it.</summary>
    static string DisplayName(Spent? spent)
    {
        var name = spent?.name ?? "";
        var text = name.Length == 0 ? "" : LocalizationManager.GetLocalizedString(NameKeyPrefix + name.ToLowerInvariant());
        return string.IsNullOrEmpty(text) ? name : text;
    }
}
