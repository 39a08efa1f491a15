namespace FieldTrip.ContentGen.Movies;

/// <summary>How one movie is encoded. AudioGraph is an ffmpeg lavfi graph whose output is the soundtrack.</summary>
public sealed record MovieSettings(int Width, int Height, int Fps, int Frames, string AudioGraph)
{
    public int Crf { get; init; } = 23;
    public int Gop { get; init; } = 60;
    public bool NoBFrames { get; init; }
    public double Seconds => Frames / (double)Fps;
}
