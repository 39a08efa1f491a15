using Raylib_cs;

namespace FieldTrip.Desktop.Capture;

/// <summary>
/// Screenshots to the path asked for. Raylib's own TakeScreenshot keeps only the file name and
/// writes into the working directory, so the frame is read back and exported here instead. Call
/// after the frame is drawn and before it is presented.
/// </summary>
public static class ScreenCapture
{
    /// <summary>Writes the current frame to <paramref name="path"/> (PNG by extension); false when it could not.</summary>
    public static bool SaveFrame(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Drawing is batched: what was drawn in 2D since the last flush (screen-space canvases) is
        // not in the framebuffer until the batch is drawn, and would be missing from the picture.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return Raylib.ExportImage(image, full);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
