/*
 * Checks a single gallery visitor: its money, look, voice, phrases, gestures and walk. Each test
 * opens a Market, which runs the gallery, and takes a buyer from the pool in Market.Buyers.
 * SetVisit sends that buyer from a start point towards a target, and the later checks depend on
 * the mood it was given. Sound is read from the silent audio backend, which counts and keeps what
 * was played, so a test notes the count before it acts.
 */
using Atelier.Engine;
using Atelier.Engine.Localization;
using Atelier.Game.Gallery;

namespace Atelier.Game.Tests.Gallery;

public sealed class BuyerTests
{
    [Theory]
    [InlineData(Buyer.Mood.Positive)]
    [InlineData(Buyer.Mood.Negative)]
    public void A_visit_without_an_offer_carries_no_money_whatever_its_price(Buyer.Mood mood)
    {
        using var market = new Market();
        var buyer = Market.Buyers.buyers[2];

        // The price of 480 is passed on purpose: only a visit in the Buy mood may carry money, so
        // these two moods have to leave 0.
        buyer.SetVisit(480, mood, Market.Buyers.rightPoint!.position, Market.Buyers.leftPoint!);

        Assert.Equal(0, buyer.money);
        Assert.Equal(mood, buyer.mood);
        Assert.True(buyer.gameObject.activeSelf);
        // Exactly one skin object may be active, and the buyer's skin field must point to that
        // same one.
        Assert.Single(buyer.skins, s => s.gameObject.activeSelf);
        Assert.Same(buyer.skins.Single(s => s.gameObject.activeSelf), buyer.skin);
    }

    [Fact]
    public void Every_visit_shows_the_one_look_drawn_for_it()
    {
        using var market = new Market();
        var buyer = Market.Buyers.buyers[0];
        var looks = new HashSet<BuyerSkin>();
        // The buyer object is reused for twelve visits, so a look left active from the visit
        // before would show up as a second active skin.
        for (var i = 0; i < 12; i++)
        {
            buyer.SetVisit(100, Buyer.Mood.Positive, Market.Buyers.rightPoint!.position, Market.Buyers.leftPoint!);
            Assert.Same(buyer.skin, Assert.Single(buyer.skins, s => s.gameObject.activeSelf));
            looks.Add(buyer.skin!);
            buyer.gameObject.SetActive(false);
        }
        // Asks for at least two different looks in twelve draws, not for each look to appear.
        Assert.True(looks.Count > 1, "every visit drew the same look");
    }

    // A voice is a sound effect: it is as loud as the sound setting, and silent with sound off.
    [Theory]
    [InlineData(0.4f, true, 0.4f)]
    [InlineData(1f, true, 1f)]
    [InlineData(0.4f, false, 0f)]
    public void A_buyer_speaks_at_the_volume_of_the_sound_setting(float volume, bool soundOn, float heard)
    {
        using var market = new Market();
        var settings = Atelier.Game.Services.ConfigurationService.GetInstance()!;
        settings.SoundsVolume = volume;
        settings.SoundStatus = soundOn;
        var buyer = Market.Buyers.buyers[0];
        buyer.SetVisit(100, Buyer.Mood.Positive, Market.Buyers.rightPoint!.position, Market.Buyers.leftPoint!);
        // Taken after the visit is set up, so that sounds from the setup are not counted.
        var before = AudioBackend.Silent!.PlayCount;

        buyer.Say();

        // With sound off the voice is still played and counted, but at volume 0.
        Assert.Equal(before + 1, AudioBackend.Silent.PlayCount);
        var voice = AudioBackend.Silent.Recent[^1];
        Assert.Same(buyer.clip, voice.Clip);
        // The setting scales the source's own volume: at 0.4 with sound on, a source at 0.5 would
        // be heard at 0.2. The comparison is to four decimals because these are floats.
        Assert.Equal(heard * buyer.audioSource!.volume, voice.Volume, 4);
    }

    [Fact]
    public void Each_look_speaks_in_its_own_voice_for_its_mood()
    {
        using var market = new Market();
        var buyer = Market.Buyers.buyers[0];
        var woman = buyer.skins.First(s => s.sex == Sex.Female);
        var man = buyer.skins.First(s => s.sex == Sex.Male);
        // Women and men have separate clip lists, and Buy and Positive both draw from the positive
        // one.
        var cases = new[]
        {
            (woman, Buyer.Mood.Negative, buyer.negativeWomanPhrasesClip),
            (woman, Buyer.Mood.Buy, buyer.positiveWomanPhrasesClip),
            (man, Buyer.Mood.Negative, buyer.negativePhrasesClip),
            (man, Buyer.Mood.Positive, buyer.positivePhrasesClip),
        };
        foreach (var (skin, mood, clips) in cases)
        {
            // Skin and mood are set before GeneratePhase, because the clip it draws depends on
            // both.
            buyer.SetSkin(skin);
            buyer.mood = mood;
            buyer.GeneratePhase();
            Assert.Contains(buyer.clip!, clips);
        }
        // The two lists share no clip, so a clip found in one of them cannot have come from the
        // other.
        Assert.Empty(buyer.positivePhrasesClip.Intersect(buyer.negativeWomanPhrasesClip));
    }

    [Fact]
    public void Phrases_come_from_the_numbered_keys_as_far_as_the_fallback_list_goes_and_fall_back_where_a_key_is_missing()
    {
        using var market = new Market();
        var buyer = Market.Buyers.buyers[1];
        // Three entries limit the draw to keys 0 to 2, although the sheets hold more. The words
        // themselves should not be heard, because those keys exist.
        buyer.positivePhrases = ["one", "two", "three"];
        buyer.mood = Buyer.Mood.Positive;
        var firstThree = Enumerable.Range(0, 3).Select(i => LocalizationManager.GetLocalizedString("npc.positive." + i)).ToHashSet();
        var said = new HashSet<string>();
        // Enough draws to meet all three phrases: if they are equally likely, the chance of
        // missing one is far below one in a billion.
        for (var i = 0; i < 100; i++)
        {
            buyer.GeneratePhase();
            said.Add(buyer.phrase);
        }
        // Equal sets mean that each of the three localized phrases was said and none of the
        // fallback words was.
        Assert.Equal(firstThree, said);

        // The sheets have six phrases; a seventh comes from the buyer's own list.
        buyer.negativePhrases = Enumerable.Range(0, 7).Select(i => "own " + i).ToList();
        buyer.mood = Buyer.Mood.Negative;
        var negative = new HashSet<string>();
        for (var i = 0; i < 200; i++)
        {
            buyer.GeneratePhase();
            negative.Add(buyer.phrase);
        }
        // Index 6 has no key in the sheets, so the buyer's own entry is said; index 0 has one, so
        // "own 0" must not be heard.
        Assert.Contains("own 6", negative);
        Assert.DoesNotContain("own 0", negative);
        Assert.Contains(LocalizationManager.GetLocalizedString("npc.negative.0"), negative);
    }

    [Fact]
    public void A_buyer_gestures_at_the_picture_and_the_gesture_value_returns_to_rest_after_half_a_second()
    {
        // A fixed seed makes the draws repeatable.
        using var market = new Market(seed: 99);
        Market.Hang(Market.Frame(0), "brush");
        var buyer = Market.Buyers.buyers[0];
        buyer.SetVisit(100, Buyer.Mood.Negative, Market.Buyers.leftPoint!.position, Market.Frame(0).transform);
        // The notice appears once the buyer has judged the picture, which is when the gesture
        // starts; 3000 steps is the limit for getting there.
        Assert.True(market.Game.Host.StepUntil(() => Market.Screen.notifications.Count > 0, 3000));
        Assert.True(buyer.animator!.GetInteger("Like") == 0);
        var shown = buyer.animator.GetInteger("Dislike");
        Assert.InRange(shown, 0, 3);

        // Just past the half second, so the value has had time to go back to 0.
        market.Game.Advance(0.55f);

        Assert.Equal(0, buyer.animator.GetInteger("Dislike"));
        Assert.False(buyer.animator.GetBool("Walk"));
    }

    [Fact]
    public void A_walking_figure_shows_its_walk()
    {
        using var market = new Market();
        var buyer = Market.Buyers.buyers[3];
        buyer.SetVisit(100, Buyer.Mood.Positive, Market.Buyers.leftPoint!.position, Market.Buyers.rightPoint!);
        // After one second the buyer is still on its way between the two points, so it must be
        // moving.
        market.Game.Advance(1);

        Assert.True(buyer.animator!.GetBool("Walk"));
        Assert.True(buyer.speed > buyer.walkThreshold);
    }

    [Fact]
    public void Opening_a_notice_plays_the_buyer_s_voice_line_once()
    {
        using var market = new Market();
        Market.Trends.isActive = false;
        Market.Hang(Market.Frame(5), "brush");
        var buyer = Market.Buyers.buyers[0];
        buyer.SetVisit(100, Buyer.Mood.Positive, Market.Buyers.rightPoint!.position, Market.Frame(5).transform);
        var notice = market.WaitForNotice(buyer);
        var before = AudioBackend.Silent!.PlayCount;

        market.Press(notice.button!);

        // The press taps as well; the voice line is among what it started, once.
        var started = AudioBackend.Silent.Recent.Skip(AudioBackend.Silent.Recent.Count - (AudioBackend.Silent.PlayCount - before)).ToList();
        // Recent ends with the newest sounds, so the list takes as many from its end as the count
        // has grown. If it holds 10 and 2 were started, the first 8 are skipped.
        Assert.Single(started, v => ReferenceEquals(v.Clip, buyer.clip));
        Assert.True(buyer.clip!.length > 0.3f);
    }
}
