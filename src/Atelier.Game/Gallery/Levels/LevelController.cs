using Atelier.Game.Kit;
using Atelier.Engine;
using Atelier.Engine.Storage;
using Atelier.Game.Painting;
using Atelier.Game.Services;
using Atelier.Game.Ads;

namespace Atelier.Game.Gallery;

/// <summary>
/// The anchor of a level scene: it starts the market when created, and on its first frame switches on
/// the in-level tutorial of the first location until it has been finished there.
/// </summary>
public sealed partial class LevelController : SingletonBehaviour<LevelController>, ILevelPart
{
    /// <summary>The level's parts this component works with, handed over by the scene's builder.</summary>
    public LevelParts parts { get; set; } = new();
    public const string TutorialLevelId = "paris";

    public static LevelController? Instance => Published;

    // The advert panel shows a picture that hangs in the level that is up.
    static LevelController() => AdvertPanel.hungPicture = () => Instance && Instance.GetRandomPictureLink() is { } hung ? LayersOf(hung) : null;

    static IEnumerable<Texture2D> LayersOf(Picture picture)
    {
        foreach (var key in picture.pictureLayers.Keys)
            if (picture.GetTexture(key) is { } texture) yield return texture;
    }

    public BuyersController? buyersController;
    /// <summary>Where the painter stands when idle.</summary>
    public Transform? playerStart;
    /// <summary>The in-level tutorial of this scene, if it has one; it starts disabled.</summary>
    public Tutorial? tutorial;

    protected override void Awake()
    {
        base.Awake();
        if (buyersController) buyersController.Init();
    }

    protected override void Start()
    {
        if (parts.analytics is { } analytics && analytics && LevelsManager.currentLevel is { } current && current)
        {
            analytics.currentSessions++;
            analytics.LevelStart(current.index, current.name, analytics.currentSessions, "offline", 0, 0);
        }
        if (EncryptedPlayerPrefs.GetInt(LevelsManager.CustomKey, 0) != 1 &&
            LevelsManager.currentLevel is { } level && level && level.id == TutorialLevelId &&
            PlayerPrefs.GetInt("tutorial_" + TutorialLevelId, 0) == 0 &&
            tutorial)
        {
            tutorial.enabled = true;
        }
    }

    /// <summary>Some frame holds a picture.</summary>
    public bool PicturesOnSale() => pictureLinks.Any(p => p && p.HaveTexture());

    /// <summary>The first frame, in wall order, that holds a picture.</summary>
    public Picture? GetPictureLink() => pictureLinks.FirstOrDefault(p => p && p.HaveTexture());

    public Picture GetPictureLink(int i) => pictureLinks[Math.Clamp(i, 0, pictureLinks.Count - 1)];

    /// <summary>A frame drawn uniformly from those that hold a picture; none (and no draw) when none does.</summary>
    public Picture? GetRandomPictureLink()
    {
        var full = pictureLinks.Where(p => p && p.HaveTexture()).ToList();
        return full.Count == 0 ? null : full[GameRandom.Range(0, full.Count)];
    }

    public void SetInTrend(int i)
    {
        if (parts.trends) parts.trends.SetInTrend(i);
    }
}
