/*
 * Checks which addresses OpenLinkTerms hands to the desktop and that the terms and privacy entries
 * lead to the configured ones. The first two tests use the component alone under a TestHost, the
 * last goes through the menu's settings buttons, and the verdict comes from the host's record of
 * opened addresses.
 */
using Atelier.Engine;
using Atelier.Game.Shell;

namespace Atelier.Game.Tests.Shell;

public sealed class OpenLinkTermsTests
{
    /// <summary>
    /// Http and https addresses pass; other schemes, an option-like text and the empty text open
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("https://atelier.example/terms", true)]
    [InlineData("http://atelier.example/privacy?lang=ru", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    public void Only_web_addresses_are_handed_to_the_browser(string link, bool opened)
    {
        using var host = new TestHost();
        var links = new GameObject("Links").AddComponent<OpenLinkTerms>();
        links.Open(link);
        // The Uri is built only for the accepted cases, as its constructor throws on texts such as
        // "--help".
        Assert.Equal(opened ? [new Uri(link).AbsoluteUri] : Array.Empty<string>(), host.Urls.Opened);
    }

    [Fact]
    public void The_terms_and_the_privacy_policy_open_at_the_addresses_of_the_settings()
    {
        using var host = new TestHost();
        var links = new GameObject("Links").AddComponent<OpenLinkTerms>();
        links.OpenSetting(OpenLinkTerms.TermsKey);
        links.OpenSetting(OpenLinkTerms.PrivacyKey);
        // A key without a setting must open nothing, so the list below still holds just the two
        // known addresses.
        links.OpenSetting("links.nowhere");
        Assert.Equal(["https://atelier.example/terms", "https://atelier.example/privacy"], host.Urls.Opened);
    }

    [Fact]
    public void The_settings_buttons_open_the_terms_and_the_privacy_policy()
    {
        using var game = new GameDriver(prepare: GameDriver.TutorialDone);
        game.WaitForScene(GameScenes.Menu);
        game.Step(2);
        game.Press("Button_Settings");
        game.Press("Settings Panel", "Button_Terms");
        game.Press("Settings Panel", "Button_Privacy");
        Assert.Equal(["https://atelier.example/terms", "https://atelier.example/privacy"], game.Host.Urls.Opened);
    }
}
