using Atelier.Engine;
using Atelier.Engine.Localization;
using Atelier.Engine.UI;

namespace Atelier.Game.Kit;

/// <summary>
/// A text of the sheets by its key, with the text to show when the current sheet has none. It reads
/// as that text wherever a plain text is wanted.
/// </summary>
public readonly record struct LocalText(string Key, string Fallback)
{
    /// <summary>The text in the current language.</summary>
    public string Value
    {
        get
        {
            var text = LocalizationManager.GetLocalizedString(Key);
            if (!string.IsNullOrEmpty(text)) return text;
            lock (Unfound) Unfound.Add((LocalizationManager.CurrentLanguageCode, Key));
            return Fallback;
        }
    }

    static readonly HashSet<(string Language, string Key)> Unfound = new();

    /// <summary>The keys asked for in this run that the sheet of the language then current did not have, with that language's code.</summary>
    public static IReadOnlyCollection<(string Language, string Key)> UnfoundKeys
    {
        get
        {
            lock (Unfound) return Unfound.ToList();
        }
    }

    [ResetOnHostStart]
    static void ResetForHost()
    {
        lock (Unfound) Unfound.Clear();
    }

    /// <summary>
    /// The text with <paramref name="args"/> in its places; a text the sheet spoilt gives the
    /// fallback's (see <see cref="LocalizationManager.Format"/>).
    /// </summary>
    public string Format(IFormatProvider culture, params object?[] args)
    {
        _ = Value;
        return LocalizationManager.Format(culture, Key, Fallback, args);
    }

    public static implicit operator string(LocalText text) => text.Value;

    public override string ToString() => Value;
}

/// <summary>
/// Fills its label with the text of a key again whenever the language changes, as long as the label
/// still shows what it last put there: a label that the game has since filled with something else
/// is the game's to fill.
/// </summary>
public sealed class LocalizedLabel : Behaviour
{
    public string key = "";
    public string fallback = "";
    [NotCopied] string? _shown;
    [NotCopied] bool _listening;

    public static LocalizedLabel Attach(Text label, string key, string fallback)
    {
        var localized = label.GetComponent<LocalizedLabel>() ?? label.gameObject.AddComponent<LocalizedLabel>();
        localized.key = key;
        localized.fallback = fallback;
        localized._shown = label.text;
        // A label of a panel built hidden listens from the start, so it shows the new language when it opens.
        localized.Listen();
        return localized;
    }

    protected override void Awake() => Listen();

    protected override void OnDestroy()
    {
        if (_listening) LocalizationManager.LocalizationChanged -= Refill;
        _listening = false;
    }

    void Listen()
    {
        if (_listening) return;
        LocalizationManager.LocalizationChanged += Refill;
        _listening = true;
    }

    /// <summary>Fills the label in the current language (unless the game took it over).</summary>
    public void Refill()
    {
        if (!IsAlive)
        {
            // A label whose scene went before it was ever shown: it never heard OnDestroy.
            LocalizationManager.LocalizationChanged -= Refill;
            _listening = false;
            return;
        }
        if (GetComponent<Text>() is not { } label) return;
        if (_shown is not null && label.text != _shown) return;
        label.text = _shown = new LocalText(key, fallback).Value;
    }
}
