using Atelier.Engine;

namespace Atelier.Game.Gallery;

/// <summary>
/// The gallery screen of a level. This part publishes it; the money display and the clock controls
/// are in their own parts.
/// </summary>
public sealed partial class InterfaceController : Behaviour
{
    public static InterfaceController? Instance { get; private set; }

    protected override void Awake()
    {
        Instance = this;
        if (money2) money2!.text = "0";
    }

    [ResetOnHostStart]
    static void ResetForHost() => Instance = null;
}
