namespace Atelier.Game;

/// <summary>The game's own start-up: which scenes exist and in which order.</summary>
public static class GameInfo
{
    public const string Title = "Atelier";
}
