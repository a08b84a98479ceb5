using Atelier.Engine;
using Atelier.Engine.Localization;
using Atelier.Engine.Storage;
using Atelier.Game.Services;

namespace Atelier.Game.Gallery;

/// <summary>
/// Short hints that explain the gallery as the game goes, each shown once to a player, in the toast
/// at the foot of the screen: the first time the critic comes in, who this is and what the critic
/// buys. A hint seen is remembered in the plain store ("hint." and the hint's key), so that deleting
/// everything shows it again.
/// </summary>
public static class GalleryHints
{
    public const string CriticKey = "gameui.hint.critic";
    public const string CriticFallback = "The critic has come! The critic pays the top price, but only for a picture in fashion.";

    public static string SeenKey(string key) => "hint." + key;

    /// <summary>Shows the hint of <paramref name="key"/> unless this player has seen it.</summary>
    public static void Once(string key, string fallback)
    {
        if (PlayerPrefs.GetInt(SeenKey(key), 0) == 1 || !NotificationsService.Instance) return;
        PlayerPrefs.SetInt(SeenKey(key), 1);
        var text = LocalizationManager.GetLocalizedString(key);
        NotificationsService.Instance!.Notification(text.Length > 0 ? text : fallback);
    }
}
