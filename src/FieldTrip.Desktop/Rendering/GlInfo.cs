using System.Runtime.InteropServices;

namespace FieldTrip.Desktop.Rendering;

/// <summary>Limits of the GL context the window runs on; ask only after the window is open.</summary>
public static partial class GlInfo
{
    private const int GlMaxTextureSize = 0x0D33;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static partial void GetIntegerv(int name, out int value);

    /// <summary>The largest texture side the GPU takes; 4096 when it cannot be asked, a size every GL 3.3 GPU takes.</summary>
    public static int MaxTextureSize()
    {
        try
        {
            GetIntegerv(GlMaxTextureSize, out var size);
            return size > 0 ? size : 4096;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 4096;
        }
    }
}
