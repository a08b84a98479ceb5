using Atelier.Game.Kit;
using System.Globalization;
using Atelier.Engine;
using Atelier.Engine.Services;
using Atelier.Engine.UI;
using Atelier.Game.Widgets;
using Atelier.Game.Ads;

namespace Atelier.Game.Gallery;

/// <summary>
/// The bankruptcy panel's advert control. It can be pressed while an advert is loaded and none is on
/// the screen; its hint says what the advert brings, or that one is being found. The game stands
/// still while the panel is up, so the advert service's back-off (counted in game time) would never
/// ask again: while the panel waits for an advert this control asks itself, after the same delays
/// counted in real time.
/// </summary>
public sealed class ContinueAdvertButton : Behaviour, ILevelPart
{
    /// <summary>The level's parts this control works with (the rewarded adverts, the market), handed over by the scene's builder.</summary>
    public LevelParts parts { get; set; } = new();

    public const string ReadyKey = "gameui.bankrupt.advert.ready";
    public const string FindingKey = "gameui.bankrupt.advert.finding";

    public Button? button;
    public Text? hint;
    /// <summary>The panel the control stands on.</summary>
    public Fade? panel;

    [NotCopied] bool _wasOpen;
    [NotCopied] float _nextAsk;

    protected override void Update()
    {
        var open = panel && panel.active;
        var manager = parts.rewarded;
        var ready = open && manager && manager.IsReady && !AdvertOnScreen;
        if (button) button.interactable = ready;
        if (!open)
        {
            _wasOpen = false;
            return;
        }
        if (!_wasOpen)
        {
            _wasOpen = true;
            _nextAsk = 0;
        }
        if (manager && !manager.IsReady && !AdvertOnScreen)
        {
            _nextAsk -= Time.unscaledDeltaTime;
            if (_nextAsk <= 0)
            {
                manager.LoadRewardedAd();
                _nextAsk = RewardedAdManager.RetryDelay(Math.Max(1, manager.retryAttempt));
            }
        }
        if (hint) hint.text = ready || !manager ? ReadyText() : UiKit.Text(FindingKey, "Finding an advert…");
    }

    static bool AdvertOnScreen => RewardedAds.presenter is AdvertPanel { showing: not null };

    string ReadyText()
    {
        var price = parts.market ? parts.market.priceMax : 0;
        return UiKit.Text(ReadyKey, "Watch an advert to go on with {0}€ in the till.").Format(CultureInfo.InvariantCulture, price);
    }
}
