using Atelier.Game.Widgets;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;

namespace Atelier.Game.Gallery;

/// <summary>
/// The gallery money display: the amount, its companion label, the goal bar, and for every change a
/// colour flash and a floating note of the difference beside the amount.
/// </summary>
public sealed partial class InterfaceController
{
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

    [NotCopied] Coroutine? _moneyUpdate;
    [NotCopied] Coroutine? _moneyColor;

    /// <summary>Shows the change of the cash from <paramref name="lastValue"/> to <paramref name="value"/>.</summary>
    public void SetMoney(int lastValue, int value)
    {
        if (_moneyUpdate is not null) StopCoroutine(_moneyUpdate);
        _moneyUpdate = StartCoroutine(MoneyUpdate(lastValue, value));
    }

    IEnumerator MoneyUpdate(int lastValue, int value)
    {
        while (!BuyersController.Instance || !Player_AI.Instance) yield return null;
        var shown = value == 0 ? Player_AI.Instance.Money : value;
        if (money2) money2.text = shown.ToString(CultureInfo.InvariantCulture);
        if (targetLayoutGroup) LayoutRebuilder.ForceRebuildLayoutImmediate(targetLayoutGroup!);
        if (_moneyColor is not null) StopCoroutine(_moneyColor);
        _moneyColor = StartCoroutine(MoneyColor(lastValue, value, 0.5f));
        _moneyUpdate = null;
    }

    /// <summary>The flash of a change, on real time so that it also plays under a pause.</summary>
    IEnumerator MoneyColor(int lastValue, int value, float duration)
    {
        var target = value < lastValue ? moneyDownColor : moneyGrowColor;
        if (lastValue != value && money2) SpawnChangeNote(money2!, value - lastValue, target);

        for (var elapsed = 0f; elapsed < duration; elapsed += Time.unscaledDeltaTime)
        {
            StepColour(target);
            yield return null;
        }
        while (money && !ReachedWhite(money.color))
        {
            StepColour(Color.white);
            yield return null;
        }
        if (money) money.color = Color.white;
        if (money2) money2.color = Color.white;
        _moneyColor = null;
    }

    void StepColour(Color target)
    {
        if (!money) return;
        var k = MathF.Min(1f, 10f * Time.unscaledDeltaTime);
        money.color = money.color + (target - money.color) * k;
        if (money2) money2.color = money.color;
    }

    static bool ReachedWhite(Color c) =>
        MathEx.Approximately(c.r, 1f) || MathEx.Approximately(c.g, 1f) || MathEx.Approximately(c.b, 1f);

    /// <summary>
    /// A floating note of the difference, to the right of the amount, in the colour of the change. It
    /// ends where the amount's container ends and its text shrinks to fit, so that a long difference
    /// stays in the panel.
    /// </summary>
    static FadingText SpawnChangeNote(Text amount, int difference, Color colour)
    {
        var source = amount.rectTransform;
        var copy = Instantiate(amount.gameObject, source.parent);
        var note = copy.GetComponent<Text>()!;
        var rect = note.rectTransform;
        rect.anchorMin = source.anchorMin;
        rect.anchorMax = source.anchorMax;
        rect.pivot = source.pivot;
        rect.sizeDelta = source.sizeDelta;
        rect.anchoredPosition = source.anchoredPosition + new Vector2(source.rect.width + 128, 0);
        if (source.parent is RectTransform container)
        {
            var left = source.localPosition.X - source.pivot.X * source.rect.width + source.rect.width + 128;
            var room = container.rect.xMax - left;
            var width = room - 4;
            if (width > 0 && width < rect.sizeDelta.X)
            {
                // Narrower about the same left edge.
                rect.anchoredPosition -= new Vector2((rect.sizeDelta.X - width) * rect.pivot.X, 0);
                rect.sizeDelta = new Vector2(width, rect.sizeDelta.Y);
            }
        }
        note.resizeTextForBestFit = true;
        note.resizeTextMaxSize = amount.fontSize;
        note.resizeTextMinSize = Math.Max(1, amount.fontSize / 3);
        note.text = ChangeText(difference);
        note.alignment = TextAnchor.MiddleLeft;
        note.color = colour;
        (copy.GetComponent<LayoutElement>() ?? copy.AddComponent<LayoutElement>()).ignoreLayout = true;
        return copy.AddComponent<FadingText>();
    }

    /// <summary>"+250€" for a rise, "-50€" for a fall.</summary>
    public static string ChangeText(int difference) =>
        (difference > 0 ? "+" : "") + difference.ToString(CultureInfo.InvariantCulture) + "€";
}
