using System.Runtime.InteropServices;

namespace FieldTrip.Desktop.Rendering;

/// <summary>Limits of the GL context the window runs on; ask only after the window is open.</summary>
public static partial class GlInfo
{
    private const int GlMaxTextureSize = 0x0D33, GlMajorVersion = 0x821B, GlMinorVersion = 0x821C;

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

    /// <summary>True when the context copies between textures itself (GL 4.3: glCopyImageSubData).</summary>
    public static bool CopiesImages()
    {
        try
        {
            GetIntegerv(GlMajorVersion, out var major);
            GetIntegerv(GlMinorVersion, out var minor);
            return major > 4 || (major == 4 && minor >= 3);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
