using Atelier.Engine;
using Atelier.Engine.Localization;
using Atelier.Engine.UI;
using Atelier.Game.Painting;

namespace Atelier.Game.Gallery;

/// <summary>
/// While the placement window is open, the trends window shows the fashion against the picture in
/// question (the one about to be hung, or the framed one being edited): a green mark on each tool of
/// the fashion the picture uses well, a red one on each out-of-fashion tool it uses, and a caption
/// that says whether buyers will like it. The verdict is the market's own.
/// </summary>
public sealed class TrendPreview : Behaviour, ILevelPart
{
    /// <summary>The level's parts this component works with, handed over by the scene's builder.</summary>
    public LevelParts parts { get; set; } = new();
    public const string LikeKey = "gameui.trends.like";
    public const string DislikeKey = "gameui.trends.dislike";

    public Text? caption;
    public Color likeColor = new(0.13f, 0.55f, 0.24f, 1);
    public Color dislikeColor = new(0.75f, 0.16f, 0.14f, 1);

    [NotCopied] string? _captionText;
    [NotCopied] Color _captionColor;
    [NotCopied] Picture? _shown;
    [NotCopied] int _shownIcons = -1;

    /// <summary>The picture the placement window is about: the easel's when hanging, the frame's when editing.</summary>
    public static Picture? JudgedPicture(InterfaceController screen)
    {
        if (!screen.setPictureFade || !screen.setPictureFade.active) return null;
        var hanging = screen.setPictureButtons && screen.setPictureButtons.activeSelf;
        var level = screen.parts.level;
        var picture = hanging ? (level ? level.mainPictureLink : null) : screen.currentPicture;
        return picture && picture.HaveTexture() ? picture : null;
    }

    protected override void LateUpdate()
    {
        var screen = parts.screen;
        var trends = parts.trends;
        if (!screen || !trends) return;
        var picture = JudgedPicture(screen);
        var icons = trends.trendIcons.Count(i => i);
        if (picture == _shown && icons == _shownIcons) return;
        _shown = picture;
        _shownIcons = icons;
        Mark(trends, picture);
    }

    void Mark(PaintingsRequirements trends, Picture? picture)
    {
        foreach (var icon in trends.trendIcons)
        {
            if (!icon || !icon.usedMark) continue;
            var used = picture && icon.toolname.Length > 0 && picture.HaveTexture(icon.toolname);
            icon.usedMark.gameObject.SetActive(used);
            if (!used) continue;
            icon.usedMark.color = icon.outOfTrend ? dislikeColor : likeColor;
            if (icon.usedMark.transform.childCount > 0 && icon.usedMark.transform.GetChild(0).GetComponent<Image>() is { } glyph)
                glyph.sprite = SpriteFactory.Icon(icon.outOfTrend ? IconKind.Cross : IconKind.Check, 48, Color.white);
        }
        if (!caption) return;
        if (_captionText is null)
        {
            _captionText = caption.text;
            _captionColor = caption.color;
        }
        if (!picture)
        {
            caption.text = _captionText;
            caption.color = _captionColor;
            return;
        }
        var disliked = TrendReasons.Judge(picture).Disliked;
        var text = LocalizationManager.GetLocalizedString(disliked ? DislikeKey : LikeKey);
        caption.text = text.Length > 0 ? text : disliked ? "Buyers will not like this picture" : "Buyers will like this picture";
        caption.color = disliked ? dislikeColor : likeColor;
    }
}
