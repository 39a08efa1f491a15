using System.Runtime.InteropServices;

namespace FieldTrip.Desktop.Rendering;

/// <summary>A framebuffer's colour copied into another of the same size, pixel for pixel, with no blending.</summary>
public static partial class GlFramebuffers
{
    private const int Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000, Nearest = 0x2600;

    /// <summary>
    /// Copies the colour of framebuffer <paramref name="from"/> into <paramref name="to"/> (0 is
    /// the window's) and leaves <paramref name="bound"/> bound, the one Raylib is drawing into.
    /// </summary>
    public static void CopyColour(uint from, uint to, int width, int height, uint bound)
    {
        BindFramebuffer(ReadFramebuffer, from);
        BindFramebuffer(DrawFramebuffer, to);
        BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);
        BindFramebuffer(Framebuffer, bound);
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glBindFramebuffer")]
    private static partial void BindFramebuffer(int target, uint id);

    [LibraryImport("libGL.so.1", EntryPoint = "glBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask, int filter);
}
