using Atelier.Engine.UI;
using Atelier.Engine;
using Atelier.Game.Widgets;
using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Atelier.Game.Gallery;

/// <summary>
/// The gallery money display: the amount, its companion label, the goal bar, and for every change a
/// colour flash and a floating note of the difference beside the amount.
/// </summary>
public sealed class CashDisplay : Behaviour
{
    /// <summary>The gallery screen these panels make up.</summary>
    InterfaceController screen => _screen ??= GetComponent<InterfaceController>()!;
    [NotCopied] InterfaceController? _screen;

    /// <summary>Companion label of the amount; takes the same colour as <see cref="money2"/>.</summary>
    public Text? money;
    /// <summary>Shows the amount.</summary>
    public Text? money2;
    public Color moneyGrowColor = new(0.16f, 0.78f, 0.29f, 1);
    public Color moneyDownColor = new(0.89f, 0.16f, 0.16f, 1);
    /// <summary>The container of the money display, laid out again after each change.</summary>
    public RectTransform? targetLayoutGroup;
    /// <summary>The money goal bar.</summary>
    public ProgressBar? targetProgressBar;

    [NotCopied] GalleryLedger? _ledger;

    /// <summary>The level's money, shown here on every change; the scene hands over the one the level shares.</summary>
    public GalleryLedger ledger
    {
        get => _ledger ?? (ledger = new GalleryLedger());
        set
        {
            if (ReferenceEquals(_ledger, value)) return;
            if (_ledger is not null) _ledger.CashChanged -= ShowCash;
            _ledger = value;
            value.CashChanged += ShowCash;
        }
    }

    [NotCopied] Coroutine? _moneyUpdate;
    [NotCopied] ChangeFlash? _moneyFlash;

    void ShowCash(int old, int cash)
    {
        if (targetProgressBar) targetProgressBar.SetValue(GoalFraction(cash, ledger.MoneyTarget));
        SetMoney(old, cash);
    }

    static float GoalFraction(int cash, int target) => target > 0 ? cash / (float)target : cash > 0 ? 1f : 0f;

    /// <summary>Shows the change of the cash from <paramref name="lastValue"/> to <paramref name="value"/>.</summary>
    public void SetMoney(int lastValue, int value)
    {
        if (_moneyUpdate is not null) StopCoroutine(_moneyUpdate);
        _moneyUpdate = StartCoroutine(MoneyUpdate(lastValue, value));
    }

    IEnumerator MoneyUpdate(int lastValue, int value)
    {
        var shown = value == 0 ? ledger.Cash : value;
        if (money2) money2.text = shown.ToString(CultureInfo.InvariantCulture);
        if (targetLayoutGroup) LayoutRebuilder.ForceRebuildLayoutImmediate(targetLayoutGroup);
        var flash = moneyFlash;
        (flash.riseColor, flash.fallColor) = (moneyGrowColor, moneyDownColor);
        flash.Play(lastValue, value);
        _moneyUpdate = null;
        yield break;
    }

    /// <summary>"+250€" for a rise, "-50€" for a fall.</summary>
    public static string ChangeText(int difference) => ChangeFlash.ChangeText(difference, "€");

    /// <summary>The amount and the euro sign flash together; the note floats beside the amount, inside the card.</summary>
    ChangeFlash moneyFlash => _moneyFlash ??= new ChangeFlash(this, () => money2, () => money) { unit = "€" };
}
