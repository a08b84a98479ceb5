using Atelier.Game.Kit;
using Atelier.Engine;
using Atelier.Engine.Localization;
using Atelier.Engine.Storage;
using Atelier.Engine.UI;

namespace Atelier.Game.Services;

/// <summary>
/// Tells the player when their progress is not being saved: a banner at the top of the screen while
/// the preference file can be read but not written (or not used at all), and for a while after the
/// file was found removed and made again; a full disk is named as such. A tap hides the banner
/// until the store's state changes.
/// It lives for the whole run; a later scene's copy removes itself.
/// </summary>
public sealed class StorageWarning : SingletonBehaviour<StorageWarning>
{
    public const string ReadOnlyKey = "storage.readonly";
    public const string MemoryOnlyKey = "storage.memoryonly";
    public const string RecreatedKey = "storage.recreated";
    public const string DiskFullKey = "storage.diskfull";

    /// <summary>Seconds of real time the note about a file made again stays up.</summary>
    public const float RecreatedSeconds = 8;

    public static StorageWarning? Instance => Published;

    protected override bool LongLived => true;

    public GameObject? banner;
    public Text? bannerText;

    [NotCopied] PrefsCondition _shownCondition = PrefsCondition.Saving;
    [NotCopied] bool _shownFull;
    [NotCopied] int _seenRecreations;
    [NotCopied] float _recreatedUntil = -1;
    [NotCopied] bool _dismissed;

    protected override void Awake()
    {
        if (!Publish()) return;
        _seenRecreations = PlayerPrefs.Recreations;
        Refresh();
    }

    protected override void Update()
    {
        if (PlayerPrefs.Recreations != _seenRecreations)
        {
            _seenRecreations = PlayerPrefs.Recreations;
            _recreatedUntil = Time.unscaledTime + RecreatedSeconds;
            _dismissed = false;
        }
        if (PlayerPrefs.Condition != _shownCondition || PlayerPrefs.DiskFull != _shownFull) _dismissed = false;
        Refresh();
    }

    /// <summary>The key of the text to show now, or null when all is well.</summary>
    public string? CurrentKey => PlayerPrefs.Condition switch
    {
        _ when PlayerPrefs.DiskFull => DiskFullKey,
        PrefsCondition.ReadOnly => ReadOnlyKey,
        PrefsCondition.MemoryOnly => MemoryOnlyKey,
        _ when Time.unscaledTime < _recreatedUntil => RecreatedKey,
        _ => null,
    };

    /// <summary>Bound to a tap on the banner.</summary>
    public void Dismiss() => _dismissed = true;

    void Refresh()
    {
        _shownCondition = PlayerPrefs.Condition;
        _shownFull = PlayerPrefs.DiskFull;
        var key = _dismissed ? null : CurrentKey;
        if (banner) banner.SetActive(key is not null);
        if (key is null || !bannerText) return;
        var text = LocalizationManager.GetLocalizedString(key);
        if (string.IsNullOrEmpty(text)) text = Fallback(key);
        if (bannerText.text != text) bannerText.text = text;
        if (LocalizationFontsManager._currentFont is { } font && bannerText.font != font) bannerText.font = font;
    }

    static string Fallback(string key) => key switch
    {
        ReadOnlyKey => "Your progress is not being saved: the game's data folder cannot be written. Changes last until you close the game.",
        MemoryOnlyKey => "Your progress cannot be loaded or saved: the game's data folder cannot be used.",
        DiskFullKey => "Your progress is not being saved: the disk is full.",
        _ => "The save file was removed while you played. It has been made again with your current progress.",
    };
}
