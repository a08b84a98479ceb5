namespace Atelier.Engine;

/// <summary>
/// A counter of structural changes: objects made, destroyed, moved, reordered, turned on or off,
/// components added, removed, enabled or disabled, scenes swapped. What is worked out from the
/// structure (the behaviours to update, the canvases, the controls) is kept until the counter moves,
/// instead of being gathered again every frame.
/// </summary>
internal static class Hierarchy
{
    public static int Version { get; private set; }

    public static void Changed() => Version++;
}
