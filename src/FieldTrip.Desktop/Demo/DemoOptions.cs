namespace FieldTrip.Desktop.Demo;

public sealed record DemoOptions
{
    /// <summary>"cube" (cube map), "pass" (full-screen shader), "mesh" (inside-out sphere) or "none".</summary>
    public string Renderer { get; init; } = "cube";

    /// <summary>A panorama file; none draws the generated test panorama.</summary>
    public string? PanoramaPath { get; init; }

    public int GeneratedWidth { get; init; } = 4096;

    /// <summary>Decode the panorama at full size even when the window cannot show that much detail.</summary>
    public bool FullResolution { get; init; }

    /// <summary>A 360° movie to play as the photosphere instead of the panorama.</summary>
    public string? SphereMoviePath { get; init; }

    /// <summary>A panorama file to switch to once the first has been shown for <see cref="SwitchAfterSeconds"/>.</summary>
    public string? SwitchToPath { get; init; }

    public double SwitchAfterSeconds { get; init; } = 2;

    /// <summary>Hears one line on how long the switch took (the bench prints it).</summary>
    public Action<string>? Report { get; init; }

    /// <summary>A movie to play, looping, on a screen beside the panel; none shows no screen.</summary>
    public string? VideoPath { get; init; }
}
