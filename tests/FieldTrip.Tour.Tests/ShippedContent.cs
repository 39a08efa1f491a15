using FieldTrip.Content;
using FieldTrip.Content.Registry;
using FieldTrip.Engine.Hosting;
using FieldTrip.Tour.Navigation;

namespace FieldTrip.Tour.Tests;

/// <summary>The shipped content folder and the component registry the app loads it with, for tests that ride it.</summary>
internal static class ShippedContent
{
    public static readonly ComponentRegistry Registry =
        ComponentRegistry.FromAssemblies(typeof(GameHost).Assembly, typeof(ContentSceneSource).Assembly, typeof(TransitionTimer).Assembly);

    /// <summary>content/ of the checkout the tests run from.</summary>
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "build-order.yaml"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("content/ not found");
    }
}
