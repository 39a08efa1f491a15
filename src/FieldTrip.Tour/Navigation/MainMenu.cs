using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Scenes;

namespace FieldTrip.Tour.Navigation;

/// <summary>The main menu's Start and Quit buttons.</summary>
public sealed class MainMenu : Component
{
    /// <summary>Enters the scene after the active one in the build order, replacing it.</summary>
    public void StartGame()
    {
        var index = Host.Scenes.ActiveScene?.BuildIndex ?? 0;
        Host.Scenes.LoadScene(index + 1, LoadSceneMode.Single);
    }

    public void QuitGame() => Host.Quit();
}
