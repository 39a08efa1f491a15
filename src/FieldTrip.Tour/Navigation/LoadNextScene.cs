using System.Collections;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Scenes;

namespace FieldTrip.Tour.Navigation;

/// <summary>A button-driven loader: replaces the loaded scenes with <see cref="nextScene"/>.</summary>
public sealed class LoadNextScene : Component
{
    public string nextScene = "";

    public void OnButtonPress() => StartCoroutine(LoadYourAsyncScene());

    private IEnumerator LoadYourAsyncScene() => SceneLoading.LoadAndWait(Host, nextScene);
}

/// <summary>The loading routine the by-name loaders share: request, then poll the done flag each frame.</summary>
internal static class SceneLoading
{
    public static IEnumerator LoadAndWait(FieldTrip.Engine.Hosting.GameHost host, string sceneName)
    {
        var request = host.Scenes.LoadSceneAsync(sceneName, LoadSceneMode.Single);
        while (!request.IsDone) yield return null;
    }
}
