namespace Atelier.Game.Gallery;

/// <summary>
/// The names of the kinds of room a level's look may ask for ("look.style" in the levels' file).
/// The catalogue accepts these and no others; the scene builds each as its own room.
/// </summary>
public static class RoomStyles
{
    public const string Classic = "classic";
    public const string Paris = "paris";
    public const string Amsterdam = "amsterdam";
    public const string Florence = "florence";
    public const string NewYork = "new_york";
    public const string Tokyo = "tokyo";

    public static readonly IReadOnlySet<string> Names = new HashSet<string>(StringComparer.Ordinal)
    {
        Classic, Paris, Amsterdam, Florence, NewYork, Tokyo,
    };
}
