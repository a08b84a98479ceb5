using Atelier.Game.Kit;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Game.Progression;
using Atelier.Game.Shell;
using Atelier.Game.Widgets;

namespace Atelier.Game.Scenes;

/// <summary>
/// What the menu offers beside the game: the daily calendar and its button with the light, the
/// wardrobe with the painter standing in the room to try things on, and the camera's view of him
/// while the wardrobe is open.
/// </summary>
public static class MenuRewards
{
    public static readonly Vector3 PainterSpot = new(-2.0f, 0, 1.2f);

    public static void Build(Transform canvas, MenuController menu)
    {
        var run = LongLivedServices.Run;
        var calendar = DailyScreen.Build(canvas, run.catalogue, run.clock, run.analytics);
        var daily = UiKit.Place(UIFactory.CreateRect("Daily Button", canvas), UiKit.TopRight, new Vector2(-40, -250), new Vector2(330, 96));
        UiKit.Place(DailyScreen.BuildButton(daily, calendar, new Vector2(330, 96)), UiKit.Centre, Vector2.Zero, new Vector2(330, 96));
        ((RectTransform)daily.Find("Daily Shine")!).anchorMin = ((RectTransform)daily.Find("Daily Shine")!).anchorMax = UiKit.Centre;

        new GameObject("Customisation Registry").AddComponent<CusmotisaionManager>();
        var painter = new GameObject("Menu Painter");
        painter.transform.position = PainterSpot;
        painter.transform.rotation = MathEx.FromEuler(0, 140, 0);
        PainterWardrobe.Dress(Figures.Build(painter.transform, LevelScene.PainterLook));

        // The customisation view looks at the painter from close by, with him left of the middle, clear of the wardrobe's card.
        if (menu.customisationCameraPoint is { } close)
        {
            close.position = new Vector3(0.1f, 1.85f, -0.95f);
            close.LookAt(new Vector3(-1.45f, 1.3f, 1.75f));
        }
        var view = canvas.gameObject.AddComponent<WardrobeView>();
        view.menu = menu;
        var parts = WardrobeScreen.Build(canvas, run.catalogue, view.Apply, view.Close);
        view.panel = parts.panel;
        menu.elementChangers = parts.changers;
        var open = UiKit.Place(UiKit.Button("Button_Wardrobe", canvas, UiKit.Text("menu.wardrobe", "Wardrobe"), default, view.Open),
            UiKit.TopRight, new Vector2(-40, -366), new Vector2(330, 96));
        var hanger = UiKit.Place(UIFactory.CreateImage("Badge", open.transform, SpriteFactory.Icon(IconKind.Star, 96, UiKit.Cherry)), UiKit.Left, new Vector2(14, 0), new Vector2(50, 50));
        hanger.raycastTarget = false;
        open.onClick.AddPersistentListener(menu.PlayClick);
        // The calendar and the wardrobe lie over the menu's buttons.
        calendar.transform.SetAsLastSibling();
        parts.panel.transform.SetAsLastSibling();
        view.hidden = [canvas.Find("Title Card")?.gameObject, daily.gameObject, open.gameObject, canvas.Find(MenuScene.AlbumButtonName)?.gameObject,
            canvas.Find("Panel_WatchAds")?.gameObject];
    }
}

/// <summary>
/// Opens and closes the wardrobe over the menu: the camera glides to the painter, the menu's own cards
/// step aside, and on the way out the painter is dressed again in what is stored (a look tried on but
/// not applied is put away).
/// </summary>
public sealed class WardrobeView : Behaviour
{
    public MenuController? menu;
    public Fade? panel;
    public GameObject?[] hidden = [];

    [NotCopied] readonly List<GameObject> _stepped = new();

    public void Open()
    {
        if (menu) menu.SetCustomisationActive(true);
        _stepped.Clear();
        foreach (var go in hidden)
        {
            if (!go || !go.activeSelf) continue;
            _stepped.Add(go);
            go.SetActive(false);
        }
        if (panel) panel.ForceOpenWithActive();
    }

    public void Apply()
    {
        if (menu) menu.ApplySkins();
        Close();
    }

    public void Close()
    {
        if (menu) menu.SetCustomisationActive(false);
        if (panel) panel.ForceClose();
        foreach (var go in _stepped)
            if (go) go.SetActive(true);
        _stepped.Clear();
        if (PlayerSkin.Instance is { } skin && skin) skin.EquipAll();
    }
}
