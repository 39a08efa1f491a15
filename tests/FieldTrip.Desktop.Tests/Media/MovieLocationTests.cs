/*
 * A bare name or relative path is resolved under the assets folder, an absolute path or web
 * address comes back unchanged, and a file URL becomes a plain path with its escapes decoded.
 */
using FieldTrip.Desktop.Media;

namespace FieldTrip.Desktop.Tests.Media;

public class MovieLocationTests
{
    [Theory]
    [InlineData("intro.mp4", "/trip/StreamingAssets/intro.mp4")]
    [InlineData("river/boat.mp4", "/trip/StreamingAssets/river/boat.mp4")]
    [InlineData("/movies/intro.mp4", "/movies/intro.mp4")]
    [InlineData("file:///movies/a%20b.mp4", "/movies/a b.mp4")]
    [InlineData("https://example.org/intro.mp4", "https://example.org/intro.mp4")]
    public void A_movie_is_found_by_name_path_or_url(string given, string expected)
    {
        Assert.Equal(expected, MovieLocation.Resolve(given, "/trip/StreamingAssets"));
    }
}
