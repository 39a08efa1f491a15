using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace FieldTrip.Desktop.Media;

/// <summary>
/// On a machine with no sound card ALSA prints thirty lines of configuration errors while the
/// sound device is probed. The app already says "running silent" once; this keeps ALSA quiet.
/// </summary>
internal static unsafe partial class AlsaQuiet
{
    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetErrorHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format) { }

    public static void Apply()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The handler alsa had before is of no use to us: it only printed.
        try { _ = SetErrorHandler(&Ignore); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
