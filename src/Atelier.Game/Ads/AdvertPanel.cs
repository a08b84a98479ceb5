using Atelier.Game.Kit;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.Services;
using Atelier.Engine.UI;

namespace Atelier.Game.Ads;

/// <summary>
/// Where the advert provider shows its adverts: a full-window panel with an animated card that
/// shows a picture from the player's gallery (or a painting of its own when none hangs), a countdown
/// of real time and a close button. The reward is earned once the countdown has run out; closing
/// before that earns nothing. Everything runs on real time, so an advert plays while the game is
/// paused.
/// </summary>
public sealed class AdvertPanel : Behaviour, IAdPresenter
{
    /// <summary>The layers, bottom first, of a picture that hangs in the gallery being played, at random (none outside a level); the level hands it over.</summary>
    public static Func<IEnumerable<Texture2D>?> hungPicture = () => null;

    public const int Headlines = 4;

    public GameObject? panel;
    public CanvasGroup? group;
    public RectTransform? card;
    /// <summary>Holds the layers of the picture shown; cleared for every advert.</summary>
    public RectTransform? pictureHolder;
    public Text? headline;
    public Text? countdownText;
    public Image? countdownRing;
    public Image? progressFill;
    public Text? statusText;
    public Button? closeButton;
    public Text? closeLabel;
    public Image? closeIcon;

    [NotCopied] AdShowing? _showing;
    [NotCopied] float _elapsed;
    [NotCopied] readonly List<RawImage> _layers = new();
    [NotCopied] Texture2D? _ownPainting;

    public AdShowing? showing => _showing;

    /// <summary>Real seconds the current advert has played.</summary>
    public float elapsed => _elapsed;

    protected override void Awake()
    {
        RewardedAds.presenter = this;
        if (panel) panel.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(RewardedAds.presenter, this)) RewardedAds.presenter = null;
    }

    public bool Present(AdShowing advert)
    {
        if (_showing is not null || !panel) return false;
        _showing = advert;
        _elapsed = 0;
        ShowPicture(advert.number);
        if (headline) headline.text = UiKit.Text("ads.headline." + (1 + (advert.number - 1) % Headlines), "Ochre & Co. — pigments ground by hand");
        panel.SetActive(true);
        Refresh();
        return true;
    }

    /// <summary>Bound to the close button: before the reward is earned the advert closes with nothing.</summary>
    public void Close()
    {
        if (_showing is not { } advert) return;
        _showing = null;
        advert.Close();
        if (panel) panel.SetActive(false);
    }

    /// <summary>Bound to the card's button: the viewer showed interest.</summary>
    public void LearnMore()
    {
        if (_showing is not { } advert) return;
        advert.Click();
        if (statusText && !advert.rewarded) statusText.text = UiKit.Text("ads.thanks", "Thank you for your interest!");
    }

    protected override void Update()
    {
        if (_showing is not { } advert) return;
        _elapsed += Time.unscaledDeltaTime;
        if (!advert.rewarded && _elapsed >= advert.watchSeconds) advert.Reward();
        // Escape closes the advert and goes no further: the screen under it must not pause or close a panel too.
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            Input.UseKey(KeyCode.Escape);
            Close();
        }
        else
        {
            Refresh();
        }
    }

    void Refresh()
    {
        if (_showing is not { } advert) return;
        var left = Math.Max(0, advert.watchSeconds - _elapsed);
        var done = advert.rewarded;
        var t = Math.Clamp(_elapsed / advert.watchSeconds, 0, 1);
        if (countdownText) countdownText.text = ((int)MathF.Ceiling(left)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (countdownRing)
        {
            countdownRing.gameObject.SetActive(!done);
            countdownRing.fillAmount = 1 - t;
        }
        if (progressFill) progressFill.fillAmount = t;
        if (closeLabel) closeLabel.text = done ? UiKit.Text("ads.close", "Close") : UiKit.Text("ads.skip", "Skip — no reward");
        if (closeIcon) closeIcon.gameObject.SetActive(done);
        if (closeButton && closeButton.targetGraphic is Image plate) plate.color = done ? UiKit.Rise : new Color(0.25f, 0.22f, 0.22f, 0.8f);
        if (statusText && (done || statusText.text.Length == 0 || _elapsed < Time.unscaledDeltaTime * 1.5f))
            statusText.text = done
                ? UiKit.Text("ads.earned", "Reward earned! Close the advert to collect it.")
                : UiKit.Text("ads.wait", "Watch to the end to earn the reward.");
        Animate();
    }

    /// <summary>The card rises in, then floats; the picture drifts slowly closer.</summary>
    void Animate()
    {
        var time = _elapsed;
        if (card)
        {
            var rise = 1 - MathF.Pow(1 - Math.Clamp(time / 0.45f, 0, 1), 3);
            card.anchoredPosition = new Vector2(0, 40 + (1 - rise) * -260 + MathF.Sin(time * 1.6f) * 10);
            card.localRotation = MathEx.FromEuler(0, 0, MathF.Sin(time * 0.9f) * 1.4f);
            var s = 1 + MathF.Sin(time * 2.2f) * 0.012f;
            card.localScale = new Vector3(s, s, 1);
        }
        if (group) group.alpha = Math.Clamp(time / 0.25f, 0, 1);
        var zoom = Math.Clamp(time / 8f, 0, 1) * 0.14f;
        var uv = new Rect(zoom * 0.35f, zoom * 0.5f, 1 - zoom, 1 - zoom);
        foreach (var layer in _layers)
            if (layer) layer.uvRect = uv;
    }

    /// <summary>A picture that hangs in the gallery, its layers one over the other; else a painting of its own.</summary>
    void ShowPicture(int number)
    {
        if (!pictureHolder) return;
        foreach (var layer in _layers)
            if (layer) Destroy(layer.gameObject);
        _layers.Clear();
        var hung = hungPicture();
        if (hung is not null)
        {
            AddLayer(SolidWhite);
            foreach (var texture in hung) AddLayer(texture);
            return;
        }
        _ownPainting = ProceduralPainting.Paint(number);
        AddLayer(_ownPainting);
    }

    void AddLayer(Texture2D texture)
    {
        var image = UIFactory.CreateRawImage("Layer", pictureHolder!, texture);
        image.rectTransform.Stretch();
        image.raycastTarget = false;
        _layers.Add(image);
    }

    static Texture2D? _white;

    static Texture2D SolidWhite
    {
        get
        {
            if (_white is not null) return _white;
            _white = new Texture2D(4, 4) { name = "Advert paper" };
            _white.Fill(new Color(0.98f, 0.96f, 0.92f, 1));
            _white.Apply();
            return _white;
        }
    }
}

/// <summary>A small landscape painted by numbers: sky, sun, hills and dabs of colour, different for each seed.</summary>
public static class ProceduralPainting
{
    static Color Hsv(float h, float s, float v)
    {
        h = (h % 1 + 1) % 1 * 6;
        var i = (int)h;
        var f = h - i;
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return i switch
        {
            0 => new Color(v, t, p, 1),
            1 => new Color(q, v, p, 1),
            2 => new Color(p, v, t, 1),
            3 => new Color(p, q, v, 1),
            4 => new Color(t, p, v, 1),
            _ => new Color(v, p, q, 1),
        };
    }

    static float Dab(int seed, int x, int y)
    {
        var h = (uint)(x * 374761393 + y * 668265263 + seed * 2147483647);
        h = (h ^ (h >> 13)) * 1274126177;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    public static Texture2D Paint(int seed, int width = 384, int height = 256)
    {
        var random = new Random(seed * 7919 + 17);
        float Next() => (float)random.NextDouble();
        var skyTop = Hsv(0.52f + Next() * 0.2f, 0.35f + Next() * 0.2f, 0.95f);
        var skyLow = Hsv(0.05f + Next() * 0.1f, 0.35f + Next() * 0.25f, 1f);
        var sun = new Vector2(0.2f + Next() * 0.6f, 0.62f + Next() * 0.2f);
        var hills = new (float Height, float Freq, float Phase, Color Colour)[3];
        for (var i = 0; i < hills.Length; i++)
            hills[i] = (0.45f - i * 0.12f + Next() * 0.06f, 2 + Next() * 3, Next() * 6.28f, Hsv(0.22f + Next() * 0.15f, 0.45f + i * 0.12f, 0.75f - i * 0.15f));
        var texture = new Texture2D(width, height) { name = "Advert painting " + seed };
        var pixels = texture.PixelArray;
        for (var y = 0; y < height; y++)
        {
            var v = y / (float)(height - 1);
            for (var x = 0; x < width; x++)
            {
                var u = x / (float)(width - 1);
                var c = Color.Lerp(skyLow, skyTop, v);
                var d = Vector2.Distance(new Vector2(u * 1.5f, v), new Vector2(sun.X * 1.5f, sun.Y));
                if (d < 0.09f) c = Color.Lerp(c, new Color(1f, 0.86f, 0.45f, 1), Math.Clamp((0.09f - d) / 0.02f, 0, 1));
                foreach (var (h, f, p, colour) in hills)
                {
                    var top = h + MathF.Sin(u * f + p) * 0.05f + MathF.Sin(u * f * 2.7f + p * 1.3f) * 0.02f;
                    if (v < top) c = colour * (0.85f + 0.15f * v / Math.Max(top, 0.01f));
                }
                // Brush texture: dabs a few pixels across that lighten and darken the paint a little.
                var stroke = (Dab(seed, x / 6, y / 4) - 0.5f) * 0.07f + (Dab(seed + 1, x / 2, y / 2) - 0.5f) * 0.03f;
                c = new Color(Math.Clamp(c.r + stroke, 0, 1), Math.Clamp(c.g + stroke, 0, 1), Math.Clamp(c.b + stroke, 0, 1), 1);
                pixels[y * width + x] = c;
            }
        }
        texture.MarkChanged(new RectInt(0, 0, width, height));
        texture.Apply();
        return texture;
    }
}
