using System.Collections;
using System.Globalization;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Game.Services;

namespace Atelier.Game.Gallery;

/// <summary>
/// A coin counter: shows the wallet followed by the coin icon and, on every change announced by
/// <see cref="MoneyManager.onMoneyUpdate"/>, swells in a flash colour and settles back. The flash is
/// green for a rise and red for a fall or no change.
/// </summary>
public sealed class MoneyCounter : Behaviour
{
    /// <summary>The coin icon, drawn from the label's first inline sprite.</summary>
    public const string CoinIcon = "<sprite index=0>";

    public Text? moneyText;
    public Color growColor = new(0, 0.78f, 0.11f, 1);
    public Color downColor = new(0.89f, 0, 0, 1);
    public Color baseColor = new(1, 1, 1, 1);
    /// <summary>The amount shown.</summary>
    public int value;
    [NotCopied] Coroutine? _animation;

    protected override void OnEnable() => MoneyManager.onMoneyUpdate += UpdateText;

    protected override void OnDisable() => MoneyManager.onMoneyUpdate -= UpdateText;

    protected override void Start()
    {
        value = MoneyManager.GetMoney();
        Show();
    }

    public void UpdateText(int text)
    {
        if (!isActiveAndEnabled) return;
        if (_animation is not null) StopCoroutine(_animation);
        _animation = StartCoroutine(Animate(text));
    }

    void Show()
    {
        if (moneyText) moneyText.text = value.ToString(CultureInfo.InvariantCulture) + CoinIcon;
    }

    IEnumerator Animate(int announced)
    {
        if (!moneyText) yield break;
        var label = moneyText!;
        var flash = value >= announced ? downColor : growColor;
        var target = new Vector3(1.3f);
        var threshold = new Vector3(1.2f).Length();
        while (label.transform.localScale.Length() < threshold)
        {
            Approach(label, flash, target);
            yield return null;
        }

        target = new Vector3(0.9f);
        threshold = Vector3.One.Length();
        // The wallet is read afresh: several changes may have been announced meanwhile.
        value = MoneyManager.GetMoney();
        Show();
        while (label.transform.localScale.Length() > threshold)
        {
            Approach(label, baseColor, target);
            yield return null;
        }
        label.color = baseColor;
        _animation = null;
    }

    static void Approach(Text label, Color colour, Vector3 scale)
    {
        var k = MathF.Min(1f, 5f * Time.deltaTime);
        label.color = label.color + (colour - label.color) * k;
        label.transform.localScale = Vector3.Lerp(label.transform.localScale, scale, k);
    }
}
