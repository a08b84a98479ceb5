using Atelier.Engine;
using Atelier.Game.Scenes;

namespace Atelier.Game;

/// <summary>The game's start-up: the scenes it has and their build order.</summary>
public static class GameSetup
{
    public static void RegisterScenes()
    {
        SceneManager.Register(ShowroomScene.Name, 0, ShowroomScene.Build);
    }
}
