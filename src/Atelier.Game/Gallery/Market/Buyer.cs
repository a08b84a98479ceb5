using System.Collections;
using System.Globalization;
using System.Numerics;
using Atelier.Engine;
using Atelier.Game.Art;
using Atelier.Engine.Localization;
using Atelier.Game.Painting;
using Atelier.Game.Services;

namespace Atelier.Game.Gallery;

/// <summary>Whether a buyer figure's look is a man or a woman; it picks the voice.</summary>
public enum Sex
{
    Male = 0,
    Female = 1,
}

/// <summary>One look of a buyer figure: a child object with its own model and animation.</summary>
public sealed class BuyerSkin : Behaviour
{
    public Sex sex;
}

/// <summary>
/// A visitor of the gallery. The market gives a free figure a mood, a price, a door to enter by and a
/// spot to walk to; the figure takes one of its looks, walks there, and at a picture posts its notice
/// on the gallery screen and gestures. It says its phrase when the player opens the notice and
/// leaves by a door when the notice closes; at a door it deactivates and is free again.
/// </summary>
public sealed class Buyer : Pathfinding, ILevelPart
{
    /// <summary>The level's parts this component works with, handed over by the scene's builder.</summary>
    public LevelParts parts { get; set; } = new();
    public enum Mood
    {
        Buy = 0,
        Positive = 1,
        Negative = 2,
    }

    public const string PositiveKey = "npc.positive.";
    public const string NegativeKey = "npc.negative.";

    /// <summary>The offer, euros; 0 unless the mood is <see cref="Mood.Buy"/>.</summary>
    public int money;
    public Mood mood;
    /// <summary>Used when the localization lacks the numbered phrase; their count is the number of phrases used.</summary>
    public List<string> positivePhrases = new();
    public List<string> negativePhrases = new();
    public List<AudioClip> positivePhrasesClip = new();
    public List<AudioClip> negativePhrasesClip = new();
    public List<AudioClip> positiveWomanPhrasesClip = new();
    public List<AudioClip> negativeWomanPhrasesClip = new();
    public string phrase = "";
    /// <summary>Why the buyer feels so about the picture, in the buyer's words; empty when there is nothing to say.</summary>
    public string reason = "";
    /// <summary>This visit's dislike is the fashion's (not a matter of taste): its notice says the picture is out of fashion.</summary>
    public bool outOfFashion;
    public AudioClip? clip;
    public BuyerSkin? skin;
    public List<BuyerSkin> skins = new();
    /// <summary>The bubble over the head while judging a picture.</summary>
    public Emote? emote;

    [NotCopied] AudioSource? _audioSource;

    public AudioSource? audioSource => _audioSource ??= GetComponent<AudioSource>();

    public void SetVisit(int price, Mood md, Vector3 position, Transform target)
    {
        RandomizeSkin();
        if (navMeshAgent) navMeshAgent.Warp(position);
        else transform.position = position;
        money = price;
        mood = md;
        if (md != Mood.Buy) money = 0;
        reason = "";
        outOfFashion = false;
        GeneratePhase();
        gameObject.SetActive(true);
        MoveTo(target);
    }

    /// <summary>Gives up the offer and leaves by a door drawn at random.</summary>
    public void WalkAway()
    {
        var market = parts.market;
        if (!market) return;
        var exit = GameRandom.Range(0, 2) == 1 ? market.rightPoint : market.leftPoint;
        money = 0;
        if (exit && gameObject.activeInHierarchy) MoveTo(exit);
    }

    public void Say()
    {
        // A voice is a sound effect too: it follows the sound settings.
        var settings = ConfigurationService.GetInstance();
        if (audioSource && clip is not null) audioSource.PlayOneShot(clip, settings ? settings.EffectiveSoundsVolume : 1f);
    }

    public void GeneratePhase()
    {
        var female = skin && skin.sex == Sex.Female;
        List<AudioClip> clips;
        if (mood == Mood.Negative)
        {
            phrase = GetRandomNegativeReplic();
            clips = female ? negativeWomanPhrasesClip : negativePhrasesClip;
        }
        else
        {
            phrase = GetRandomPositiveReplic();
            clips = female ? positiveWomanPhrasesClip : positivePhrasesClip;
        }
        clip = GetRandomClip(clips);
    }

    public string GetRandomPositiveReplic() => RandomReplic(positivePhrases, PositiveKey);

    public string GetRandomNegativeReplic() => RandomReplic(negativePhrases, NegativeKey);

    static string RandomReplic(List<string> fallback, string key)
    {
        if (fallback.Count == 0) return "";
        var i = GameRandom.Range(0, fallback.Count);
        var text = LocalizationManager.GetLocalizedString(key + i.ToString(CultureInfo.InvariantCulture));
        return string.IsNullOrEmpty(text) ? fallback[i] : text;
    }

    public AudioClip? GetRandomClip(List<AudioClip> list) => list.Count == 0 ? null : list[GameRandom.Range(0, list.Count)];

    public void RandomizeSkin()
    {
        if (skins.Count == 0) return;
        SetSkin(skins[GameRandom.Range(0, skins.Count)]);
    }

    public void SetSkin(BuyerSkin _skin)
    {
        foreach (var s in skins)
            if (s && s != _skin) s.gameObject.SetActive(false);
        _skin.gameObject.SetActive(true);
        skin = _skin;
    }

    public void Like(int v) => Gesture("Like", v);

    public void Dislike(int v) => Gesture("Dislike", v);

    void Gesture(string parameter, int v)
    {
        if (!animator) return;
        animator.SetInteger(parameter, v);
        if (isActiveAndEnabled) StartCoroutine(ResetGesture(animator, parameter));
    }

    static IEnumerator ResetGesture(Engine.World.Animator gestures, string parameter)
    {
        yield return new WaitForSeconds(0.5f);
        if (gestures) gestures.SetInteger(parameter, 0);
    }

    /// <summary>Walks to a random frame holding a picture, or with none across to the far door.</summary>
    public void GetTarget()
    {
        var market = parts.market;
        var level = parts.level;
        if (level && level.GetRandomPictureLink() is { } frame)
        {
            MoveTo(frame.transform);
            return;
        }
        if (!market || !market.leftPoint || !market.rightPoint) return;
        MoveTo(Vector3.Distance(transform.position, market.leftPoint.position) > 5 ? market.leftPoint! : market.rightPoint!);
    }

    protected override void OnArrived(Transform target)
    {
        Log("Arrived " + target);
        if (target.CompareTag("StartPoint"))
        {
            gameObject.SetActive(false);
            return;
        }
        var frame = target.GetComponentInParent<Picture>();
        if (!frame) return;
        if (!frame.HaveTexture())
        {
            WalkAway();
            return;
        }
        FaceTowards(frame.gameObject.transform.position);
        var critic = parts.market ? parts.market.critic : null;
        var kind = critic == this ? 2 : mood == Mood.Buy ? 1 : 0;
        if (parts.screen) parts.screen.AddNotification(this, frame, 10, kind);
        var v = GameRandom.Range(0, 4);
        if (mood == Mood.Negative) Dislike(v);
        else Like(v);
        ShowFeeling(critic == this);
    }

    /// <summary>The emote over the head (a star for the critic) and the face that goes with the mood.</summary>
    public void ShowFeeling(bool isCritic)
    {
        var kind = isCritic ? EmoteKind.Critic : mood switch
        {
            Mood.Buy => EmoteKind.Offer,
            Mood.Negative => EmoteKind.Dislike,
            _ => EmoteKind.Like,
        };
        var rig = skin ? skin!.GetComponent<FigureRig>() : null;
        if (emote) emote!.Show(kind, skin ? skin!.transform.localScale.Y : 1f);
        if (rig) rig!.Express(mood switch { Mood.Buy => 1f, Mood.Negative => -1f, _ => 0.6f });
    }
}
