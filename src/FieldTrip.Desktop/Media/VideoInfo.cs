namespace FieldTrip.Desktop.Media;

/// <summary>What ffprobe says about a movie.</summary>
public sealed record VideoInfo(
    string Path, int Width, int Height, double FrameRate, long FrameCount, double DurationSeconds,
    bool HasAudio, int AudioSampleRate, int AudioChannels, bool Bt709)
{
    /// <summary>Bytes of one yuv420p frame: a full-size luma plane and two quarter-size chroma planes.</summary>
    public int FrameBytes => Width * Height + 2 * ChromaWidth * ChromaHeight;

    public int ChromaWidth => (Width + 1) / 2;

    public int ChromaHeight => (Height + 1) / 2;
}
