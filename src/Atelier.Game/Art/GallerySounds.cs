using Atelier.Engine;

namespace Atelier.Game.Art;

/// <summary>The game's sound effects, each made once per run and shared by every scene.</summary>
public static class GallerySounds
{
    static readonly Lazy<AudioClip> ClickClip = new(() => SoundSynth.UiClick());
    static readonly Lazy<AudioClip> ColourClickClip = new(() => SoundSynth.UiClick(1.35f, seed: 1));
    static readonly Lazy<AudioClip> ErrorClip = new(SoundSynth.ErrorBuzz);
    static readonly Lazy<AudioClip> CoinClip = new(SoundSynth.CoinChime);
    static readonly Lazy<AudioClip> SaleClip = new(SoundSynth.SaleChime);
    static readonly Lazy<AudioClip> BrushClip = new(() => SoundSynth.BrushHiss());
    static readonly Lazy<AudioClip> MenuPlayClip = new(() => SoundSynth.UiClick(0.75f, seed: 2));
    static readonly Lazy<AudioClip> MenuSettingsClip = new(() => SoundSynth.UiClick(1.15f, seed: 3));

    /// <summary>The buttons' soft tap.</summary>
    public static AudioClip Click => ClickClip.Value;

    /// <summary>A higher tap for the palette and the tools.</summary>
    public static AudioClip ColourClick => ColourClickClip.Value;

    /// <summary>"That did not work."</summary>
    public static AudioClip Error => ErrorClip.Value;

    /// <summary>Money coming in.</summary>
    public static AudioClip Coin => CoinClip.Value;

    /// <summary>A picture sold.</summary>
    public static AudioClip Sale => SaleClip.Value;

    /// <summary>A deeper tap for the menu's buttons that start a game.</summary>
    public static AudioClip MenuPlay => MenuPlayClip.Value;

    /// <summary>The tap that opens the settings.</summary>
    public static AudioClip MenuSettings => MenuSettingsClip.Value;

    /// <summary>Bristles on paper, looping; its source's volume follows the stroke.</summary>
    public static AudioClip BrushHiss => BrushClip.Value;
}
