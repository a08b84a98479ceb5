using Atelier.Engine;
using Atelier.Engine.Localization;

namespace Atelier.Game.Gallery;

/// <summary>One location of the level catalogue, a child of the catalogue's object.</summary>
public sealed class Level : Behaviour
{
    /// <summary>Shown when the localization has no text for <see cref="id"/>.</summary>
    public string m_name = "";
    /// <summary>The level's identity: its localization key and part of its progress keys.</summary>
    public string id = "";
    /// <summary>The scene that plays the level.</summary>
    public string sceneName = "";

    /// <summary>The display name: the localized text of <see cref="id"/>, or <see cref="m_name"/>.</summary>
    public new string name
    {
        get
        {
            var text = id.Length == 0 ? "" : LocalizationManager.GetLocalizedString(id);
            return string.IsNullOrEmpty(text) ? m_name : text;
        }
    }

    /// <summary>The level's position among its siblings in the catalogue.</summary>
    public int index => transform.GetSiblingIndex();

    public override string ToString() => $"{m_name} ({id}, {sceneName})";
}
