namespace Atelier.Game;

/// <summary>The names of the scenes the game has besides its levels.</summary>
public static class GameScenes
{
    /// <summary>The main menu, build index 0.</summary>
    public const string Menu = "Menu";

    /// <summary>The first location's scene, where a new game starts.</summary>
    public const string FirstLevel = "Lev_1";

    /// <summary>The first-start tutorial.</summary>
    public const string Tutorial = "Tutorial";

    /// <summary>A developer scene that shows what the engine draws; registered last.</summary>
    public const string Showroom = "Showroom";
}
