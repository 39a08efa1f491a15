namespace FieldTrip.Desktop.Media;

/// <summary>
/// When a held decoder (a paused or preloaded movie) may decode its opening: one at a time
/// across every movie, and a preloaded one only while no other decoder's ffmpeg is running. Each process carries
/// the system's FFmpeg libraries and its decoder's buffers, and the process tree's peak came from
/// such moments: a scene preloading a transition and its banners started all their processes in
/// one frame, and the next station's movies were preloaded while the transition that led there
/// was still playing. A movie let go to play before its turn came simply starts from the beginning.
/// </summary>
internal static class FfmpegPriming
{
    private static readonly SemaphoreSlim Gate = new(1, 1);
    private static int _running;

    /// <summary>A decoder's ffmpeg has started.</summary>
    public static void Started() => Interlocked.Increment(ref _running);

    /// <summary>A decoder's ffmpeg has gone (killed or ended, and waited for).</summary>
    public static void Stopped() => Interlocked.Decrement(ref _running);

    /// <summary>Decoder processes running now.</summary>
    public static int Running => Volatile.Read(ref _running);

    /// <summary>True when the turn was taken within <paramref name="milliseconds"/>; the caller then calls <see cref="Release"/>.</summary>
    /// <param name="quiet">Wait as well for every other decoder's ffmpeg to be gone (a movie made ready ahead, not one a participant is looking at).</param>
    public static bool Wait(int milliseconds, bool quiet)
    {
        if (quiet && Running > 0)
        {
            Thread.Sleep(milliseconds);
            return false;
        }
        if (!Gate.Wait(milliseconds)) return false;
        if (!quiet || Running == 0) return true;
        // Another decoder started meanwhile.
        Gate.Release();
        return false;
    }

    public static void Release() => Gate.Release();
}
