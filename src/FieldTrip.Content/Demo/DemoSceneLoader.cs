using FieldTrip.Engine.Objects;

namespace FieldTrip.Content.Demo;

/// <summary>Scene changes as operations that buttons and other events can be wired to.</summary>
public sealed class DemoSceneLoader : Component
{
    public void Load(string sceneName) => Host.Scenes.LoadScene(sceneName);

    public void LoadIndex(int buildIndex) => Host.Scenes.LoadScene(buildIndex);
}
