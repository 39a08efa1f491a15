namespace FieldTrip.Desktop.Media;

/// <summary>
/// One held decoder's opening frames at a time, across every movie: a scene that preloads a
/// transition and its banners would otherwise start all their ffmpeg processes in the same frame,
/// each with its decoder's buffers, and the process tree's peak came from such moments.
/// </summary>
internal static class FfmpegPriming
{
    private static readonly SemaphoreSlim Gate = new(1, 1);

    public static bool Wait(int milliseconds) => Gate.Wait(milliseconds);

    public static void Release() => Gate.Release();
}
