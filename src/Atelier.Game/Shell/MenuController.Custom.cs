using Atelier.Game.Widgets;

namespace Atelier.Game.Shell;

public sealed partial class MenuController
{
    /// <summary>The custom-game setup window.</summary>
    public Fade? customLevelWindow;

    /// <summary>The custom-game button: opens the setup window.</summary>
    public void OpenCustomLevel()
    {
        if (customLevelWindow) customLevelWindow.Open();
    }
}
