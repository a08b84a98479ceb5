using Atelier.Engine;
using Atelier.Engine.Content;

namespace Atelier.Game.Shell;

/// <summary>
/// Opens an outside document (the terms of use, the privacy policy) in the desktop's browser from a
/// button. The documents' addresses are settings, read when the button is pressed; only web
/// addresses are opened, since that is what the documents are.
/// </summary>
public sealed class OpenLinkTerms : Behaviour
{
    public const string TermsKey = "links.terms";
    public const string PrivacyKey = "links.privacy";

    /// <summary>Bound to a button with its link.</summary>
    public void Open(string link)
    {
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning($"Links: '{link}' is not a web address; nothing is opened");
            return;
        }
        Application.OpenURL(uri.AbsoluteUri);
    }

    /// <summary>Opens the document whose address the setting <paramref name="key"/> holds.</summary>
    public void OpenSetting(string key)
    {
        var link = Settings.GetString(key, "");
        if (link.Length == 0) Log.Warning($"Links: the setting {key} holds no address; nothing is opened");
        else Open(link);
    }
}
