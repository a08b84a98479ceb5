using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;

namespace Atelier.Game.Widgets;

/// <summary>
/// Fireworks drawn in the interface: every so often a rocket bursts somewhere over the upper part of
/// its rectangle into a ring of sparks that fly out, fall and fade. It runs on real time and never
/// catches touches. Its bursts come from a generator of its own, so the game's draws stay as they are.
/// </summary>
public sealed class FireworksEffect : Behaviour
{
    public float burstInterval = 0.45f;
    public int sparksPerBurst = 36;
    public float sparkSize = 26;
    public float speed = 560;
    public float gravity = 380;
    public float life = 1.5f;
    /// <summary>The look of one spark, tinted by its burst's colour.</summary>
    public Sprite? spark;
    public Color[] colours =
    [
        new(1f, 0.80f, 0.15f, 1), new(1f, 0.28f, 0.30f, 1), new(0.30f, 0.75f, 1f, 1),
        new(0.45f, 0.95f, 0.35f, 1), new(1f, 0.45f, 0.90f, 1), new(1f, 0.60f, 0.20f, 1),
    ];

    sealed class Spark
    {
        public required Image Image;
        public Vector2 Velocity;
        public float Age;
        public float Life;
        public Color Colour;
    }

    [NotCopied] readonly List<Spark> _sparks = new();
    [NotCopied] readonly Random _random = new(20240611);
    [NotCopied] float _wait;

    RectTransform Rect => (RectTransform)transform;

    protected override void OnEnable() => _wait = 0;

    protected override void Update()
    {
        var dt = Time.unscaledDeltaTime;
        _wait -= dt;
        if (_wait <= 0)
        {
            _wait = burstInterval * (0.7f + 0.6f * (float)_random.NextDouble());
            Burst();
        }
        foreach (var spark in _sparks)
        {
            if (!spark.Image.gameObject.activeSelf) continue;
            spark.Age += dt;
            if (spark.Age >= spark.Life)
            {
                spark.Image.gameObject.SetActive(false);
                continue;
            }
            spark.Velocity = new Vector2(spark.Velocity.X * (1 - 1.2f * dt), spark.Velocity.Y * (1 - 1.2f * dt) - gravity * dt);
            var rt = spark.Image.rectTransform;
            rt.anchoredPosition += spark.Velocity * dt;
            // Bright for most of its flight, fading out at the end.
            var t = spark.Age / spark.Life;
            var c = spark.Colour;
            c.a = 1 - t * t * t;
            spark.Image.color = c;
            var scale = 1 - 0.6f * t;
            rt.localScale = new Vector3(scale, scale, 1);
        }
    }

    void Burst()
    {
        var size = Rect.rect.size;
        var centre = new Vector2(
            (float)(_random.NextDouble() * 0.8 + 0.1) * size.X,
            (float)(_random.NextDouble() * 0.45 + 0.45) * size.Y);
        var colour = colours[_random.Next(colours.Length)];
        for (var i = 0; i < sparksPerBurst; i++)
        {
            var angle = MathF.Tau * (i + (float)_random.NextDouble() * 0.5f) / sparksPerBurst;
            var v = speed * (0.6f + 0.4f * (float)_random.NextDouble());
            var spark = TakeSpark();
            spark.Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * v;
            spark.Age = 0;
            spark.Life = life * (0.75f + 0.5f * (float)_random.NextDouble());
            spark.Colour = i % 9 == 0 ? Color.white : colour;
            var rt = spark.Image.rectTransform;
            rt.anchoredPosition = centre;
            rt.localScale = Vector3.One;
            spark.Image.color = spark.Colour;
            spark.Image.gameObject.SetActive(true);
        }
    }

    Spark TakeSpark()
    {
        foreach (var s in _sparks)
            if (!s.Image.gameObject.activeSelf) return s;
        var image = UIFactory.CreateImage("Spark", transform, spark, Color.white, new Vector2(sparkSize, sparkSize));
        image.raycastTarget = false;
        var rt = image.rectTransform;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        var made = new Spark { Image = image };
        _sparks.Add(made);
        return made;
    }
}
