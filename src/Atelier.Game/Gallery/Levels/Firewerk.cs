using Atelier.Game.Kit;
using Atelier.Engine;

namespace Atelier.Game.Gallery;

/// <summary>Switches on the fireworks of the win screen.</summary>
public sealed class Firewerk : SingletonBehaviour<Firewerk>
{
    public static Firewerk? Instance => Published;

    /// <summary>The fireworks element, inactive until the level is won.</summary>
    public GameObject? firewerk;

    public void StartFirewerk()
    {
        if (firewerk) firewerk.SetActive(true);
    }
}
