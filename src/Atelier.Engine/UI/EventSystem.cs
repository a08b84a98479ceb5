namespace Atelier.Engine.UI;

// Placeholder: the pointer dispatch of the UI toolkit.
public static class EventSystem
{
    internal static void Reset() { }
    internal static void ProcessFrame() { }
}
