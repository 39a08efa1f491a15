/*
 * Pipes raw frames into an ffmpeg process and turns its failures into exceptions that carry its
 * error text. The constructor starts the process, Write must then be called exactly
 * settings.Frames times, and Finish closes the pipe and waits for the file. Dispose ends a process
 * that is still running, which happens when an exception skips Finish.
 */
using System.Diagnostics;
using System.Text;
using SkiaSharp;

namespace FieldTrip.ContentGen.Movies;

/// <summary>
/// One ffmpeg process per movie: RGBA frames go in on stdin, the soundtrack comes from ffmpeg's
/// own lavfi sources, and out comes H.264 + AAC in an MP4 with the index at the front. The bitexact
/// flags keep version strings out of the file so that equal input gives an equal file.
/// </summary>
public sealed class MovieEncoder : IDisposable
{
    private readonly Process process;
    private readonly Stream input;
    /// <summary>
    /// Filled from the process's event callbacks on other threads, hence the lock wherever it is
    /// used.
    /// </summary>
    private readonly StringBuilder errors = new();
    private readonly MovieSettings settings;
    private int written;

    public MovieEncoder(string ffmpeg, string output, MovieSettings s)
    {
        settings = s;
        var info = new ProcessStartInfo(ffmpeg)
        {
            RedirectStandardInput = true,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // Options apply to the input or output that follows them, so order matters. Equal -g and
        // -keyint_min with scene cuts off put keyframes at fixed distances, and -t bounds the
        // soundtrack to the length of the frames.
        string[] args =
        [
            "-hide_banner", "-loglevel", "error", "-y",
            "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{s.Width}x{s.Height}", "-framerate", s.Fps.ToString(), "-i", "pipe:0",
            "-f", "lavfi", "-i", s.AudioGraph,
            "-map", "0:v", "-map", "1:a",
            "-c:v", "libx264", "-preset", "veryfast", "-crf", s.Crf.ToString(), "-pix_fmt", "yuv420p",
            "-g", s.Gop.ToString(), "-keyint_min", s.Gop.ToString(), "-sc_threshold", "0",
            .. s.NoBFrames ? new[] { "-bf", "0" } : [],
            "-c:a", "aac", "-b:a", "128k", "-ar", "48000", "-ac", "2",
            "-t", s.Seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "-fflags", "+bitexact", "-flags:v", "+bitexact", "-flags:a", "+bitexact", "-map_metadata", "-1",
            "-movflags", "+faststart",
            output,
        ];
        foreach (var a in args) info.ArgumentList.Add(a);
        process = Process.Start(info) ?? throw new InvalidOperationException($"cannot start {ffmpeg}");
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        // Both output pipes are drained in the background; a full one would block ffmpeg, and
        // Write would then wait on it forever.
        process.BeginErrorReadLine();
        process.OutputDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        input = process.StandardInput.BaseStream;
    }

    public void Write(SKBitmap frame)
    {
        // Raw video has no frame headers: ffmpeg just counts width × height × 4 bytes, so one
        // frame of the wrong size would shift those after it.
        if (frame.Width != settings.Width || frame.Height != settings.Height || frame.ColorType != SKColorType.Rgba8888)
            throw new ArgumentException("frame size or format does not match the movie");
        try
        {
            input.Write(frame.GetPixelSpan());
        }
        catch (IOException)
        {
            // Waiting for the exit also lets the last error lines arrive before Failure reads
            // them.
            process.WaitForExit();
            throw Failure("ffmpeg stopped reading frames");
        }
        written++;
    }

    public void Finish()
    {
        if (written != settings.Frames) throw new InvalidOperationException($"wrote {written} frames, expected {settings.Frames}");
        // Closing the pipe tells ffmpeg that the frames have ended; waiting without it would hang.
        input.Close();
        process.WaitForExit();
        if (process.ExitCode != 0) throw Failure($"ffmpeg exited with code {process.ExitCode}");
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            try { process.Kill(); } catch (InvalidOperationException) { }
            process.WaitForExit();
        }
        process.Dispose();
    }

    private InvalidOperationException Failure(string what)
    {
        lock (errors) return new InvalidOperationException($"{what}: {errors.ToString().Trim()}");
    }
}
