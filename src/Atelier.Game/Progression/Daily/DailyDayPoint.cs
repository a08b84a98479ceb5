using System.Globalization;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;

namespace Atelier.Game.Progression;

/// <summary>One marker of the calendar's progress strip: the day's number and a mark once it is reached.</summary>
public sealed class DailyDayPoint : Behaviour
{
    public GameObject? completeMark;
    public Text? numberText;

    RectTransform rect => (RectTransform)transform;

    public void SetText(int day)
    {
        if (numberText) numberText.text = day.ToString(CultureInfo.InvariantCulture);
    }

    public void SetComplete(bool value)
    {
        if (completeMark) completeMark.SetActive(value);
    }

    public bool complete => completeMark && completeMark.activeSelf;

    public void SetPosition(float x) => rect.anchoredPosition = new Vector2(x, rect.anchoredPosition.Y);
}
