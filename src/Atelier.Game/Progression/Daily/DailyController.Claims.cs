using Atelier.Game.Kit;
using System.Globalization;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Game.Gallery;
using Atelier.Game.Widgets;
using Atelier.Game.Services;

namespace Atelier.Game.Progression;

/// <summary>
/// What the calendar's presents give: coins into the wallet, items through the catalogue (with its
/// congratulations window), or the coin value of an item instead. A choice is carried out on a
/// temporary copy of the present, which the calendar destroys once the choice is made.
/// </summary>
public sealed partial class DailyController
{
    /// <summary>The present handled last.</summary>
    [NotCopied] public DailyPresent? currentPresent;
    /// <summary>Temporary present copies made by claims; destroyed by <see cref="ClearTrash"/>.</summary>
    [NotCopied] public List<GameObject> trash = new();
    public Prefab<DailyPresent>? presentTemplate;

    public Fade? resultPanel;
    public Text? resultText, resultName;
    public Image? resultIcon;
    public GameObject? resultPreview;

    public Fade? choiseWindow;
    public Image? choiseImage;
    public Button? choiseItem, choiseGears;
    /// <summary>The coin value written on the coins choice.</summary>
    public Text? choiseGearsText;

    public void GetGears(DailyPresent dailyPresent)
    {
        MoneyManager.AddMoney(dailyPresent.gearsCount);
        if (currentPresent) currentPresent.SetStatus(DailyPresent.DailyPresentStatus.Passed);
        dailyPresent.SetStatus(DailyPresent.DailyPresentStatus.Passed);
    }

    public void GetItem(DailyPresent dailyPresent)
    {
        currentPresent = dailyPresent;
        dailyPresent.SetStatus(DailyPresent.DailyPresentStatus.Passed);
        if (catalogue && catalogue.GetItem(dailyPresent.id) is { } item)
        {
            catalogue.GiveItem(item, 1);
            return;
        }
        // An identifier the catalogue does not have still counts as owned, so the day stays claimed.
        if (!string.IsNullOrEmpty(dailyPresent.id) && Engine.Storage.PlayerPrefs.GetInt(dailyPresent.id, 0) != 1)
        {
            EncryptedPlayerPrefs.SetInt(dailyPresent.id, 1);
            ProductsManager.RaiseBuyItem(dailyPresent.id);
        }
    }

    /// <summary>A copy of the present template at the top of the scene, kept in <see cref="trash"/>.</summary>
    public DailyPresent MakeTrashCopy()
    {
        DailyPresent copy;
        if (presentTemplate is not null) copy = Instantiate(presentTemplate);
        else copy = new GameObject("Present Copy").AddComponent<DailyPresent>();
        copy.controller = this;
        copy.gameObject.SetActive(false);
        trash.Add(copy.gameObject);
        return copy;
    }

    /// <summary>A temporary copy of the present that carries the coin value of its item (or its own coins without one).</summary>
    public DailyPresent CreateDublicate(DailyPresent dailyPresent)
    {
        var copy = MakeTrashCopy();
        copy.id = dailyPresent.id;
        copy.day = dailyPresent.day;
        copy.gearsCount = catalogue && catalogue.GetItem(dailyPresent.id) is { } item
            ? item.price
            : dailyPresent.gearsCount;
        return copy;
    }

    public void ClearTrash()
    {
        foreach (var go in trash)
            if (go) Destroy(go);
        trash.Clear();
    }

    /// <summary>Offers the present's item or its coin value.</summary>
    public void ShowChoise(DailyPresent dailyPresent)
    {
        currentPresent = dailyPresent;
        if (choiseImage && dailyPresent.rewardIcon) choiseImage.sprite = dailyPresent.rewardIcon.sprite;
        if (choiseItem) choiseItem.onClick.RemoveAllListeners();
        if (choiseGears) choiseGears.onClick.RemoveAllListeners();
        var copy = CreateDublicate(dailyPresent);
        if (choiseGearsText) choiseGearsText.text = copy.gearsCount.ToString(CultureInfo.InvariantCulture) + MoneyCounter.CoinIcon;
        if (choiseItem)
            choiseItem.onClick.AddListener(() =>
            {
                if (dailyPresent.type == DailyPresent.DailyPresentType.Gold) GetItem(dailyPresent);
                else
                {
                    currentPresent = dailyPresent;
                    dailyPresent.SetStatus(DailyPresent.DailyPresentStatus.Passed);
                }
                WriteInPrefs(dailyPresent, dailyPresent.id);
                ClearTrash();
            });
        if (choiseGears)
            choiseGears.onClick.AddListener(() =>
            {
                GetGears(copy);
                WriteInPrefs(dailyPresent, copy.gearsCount.ToString(CultureInfo.InvariantCulture));
                ClearTrash();
            });
        if (choiseWindow) choiseWindow.Open();
    }

    public const string MapKey = "daily.map.get";
    public const string MapFallback = "Get {0} map";
    public const string PrizeKey = "daily.map.prize";
    public const string PrizeFallback = "PRIZE";

    /// <summary>"Get Paris map" in the player's language.</summary>
    public static string MapText(string itemName) => UiKit.Text(MapKey, MapFallback).Format(CultureInfo.InvariantCulture, itemName);

    /// <summary>The result window of a map present.</summary>
    public void ShowMap(DailyPresent dailyPresent)
    {
        if (resultIcon)
        {
            resultIcon.gameObject.SetActive(true);
            if (dailyPresent.rewardIcon) resultIcon.sprite = dailyPresent.rewardIcon.sprite;
        }
        if (resultText)
        {
            resultText.gameObject.SetActive(true);
            resultText.text = MapText(dailyPresent.itemName);
        }
        if (resultName) resultName.text = UiKit.Text(PrizeKey, PrizeFallback);
        if (resultPreview) resultPreview.SetActive(false);
        if (resultPanel) resultPanel.Open();
    }

    public void GetMap(DailyPresent dailyPresent)
    {
        currentPresent = dailyPresent;
        GetNothing(dailyPresent);
    }

    public void GetNothing(DailyPresent dailyPresent)
    {
        WriteInPrefs(dailyPresent, "none");
        dailyPresent.SetStatus(DailyPresent.DailyPresentStatus.Passed);
    }
}
