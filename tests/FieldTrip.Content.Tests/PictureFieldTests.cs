using FieldTrip.Content.Tests.Support;
using FieldTrip.Content.Registry;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.UI;

namespace FieldTrip.Content.Tests;

public class PictureFieldTests
{
    [Fact]
    public void An_images_picture_is_written_as_the_path_of_its_file()
    {
        const string scene = """
            objects:
              - name: Photo
                components:
                  - Canvas
                  - RectTransform
                  - Image: {Sprite: pictures/heron.png}
            """;
        // The engine's own UI components are not in the shared test registry.
        var root = TestContent.OneScene(scene + "\n");
        var source = new ContentSceneSource(root, ComponentRegistry.FromAssemblies(typeof(ContentSceneSource).Assembly, typeof(Image).Assembly));
        using var host = new GameHost(HostOptions.ForTests(source, source.BuildOrder, root));
        host.Scenes.LoadScene("Test");
        host.Step();
        Assert.Equal("pictures/heron.png", host.Find("Photo")!.GetComponent<Image>()!.Sprite?.TexturePath);
    }
}
