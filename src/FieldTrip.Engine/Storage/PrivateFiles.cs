using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Microsoft.Win32.SafeHandles;

namespace FieldTrip.Engine.Storage;

/// <summary>
/// Files that only their owner may read (0600, in 0700 folders), written without following a
/// symbolic link: the app may run as root on a kiosk machine, where a link planted in place of a
/// data file would otherwise redirect the write. Appends open the file itself with no-follow;
/// whole-file replacements go through an exclusively created temporary with an unguessable name
/// and a rename, which replaces a link rather than writing through it.
/// </summary>
public static partial class PrivateFiles
{
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    private const int ReadWrite = 0x2, Create = 0x40, CloseOnExec = 0x80000;

    // The no-follow flag differs between Linux ports: arm and arm64 moved it.
    private static int NoFollow => RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 ? 0x8000 : 0x20000;

    private const UnixFileMode Others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>Creates the folder (and its parents) as 0700; an existing folder open to others is tightened. Returns what was tightened.</summary>
    public static IReadOnlyList<string> EnsureFolder(string folder)
    {
        var tightened = new List<string>();
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return tightened;
        }
        if (Directory.Exists(folder))
        {
            if (Tighten(folder, FolderMode)) tightened.Add(folder);
            return tightened;
        }
        // Parents made on the way get the same mode: the runtime would give them the default.
        var missing = new Stack<string>();
        for (var at = Path.GetFullPath(folder); !Directory.Exists(at); at = Path.GetDirectoryName(at)!) missing.Push(at);
        while (missing.TryPop(out var next)) Directory.CreateDirectory(next, FolderMode);
        return tightened;
    }

    /// <summary>Takes group and other permissions off an existing file or folder; true when there were any.</summary>
    public static bool Tighten(string path, UnixFileMode mode = FileMode)
    {
        if (OperatingSystem.IsWindows() || !Path.Exists(path)) return false;
        var info = new FileInfo(path);
        if (info.LinkTarget is not null) return false;
        var current = File.GetUnixFileMode(path);
        if ((current & Others) == 0) return false;
        File.SetUnixFileMode(path, current & ~Others & (mode | UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute));
        return true;
    }

    /// <summary>Opens a file to read and append, created as 0600 when missing; a symbolic link in its place is refused.</summary>
    /// <exception cref="IOException">The file is a symbolic link, or cannot be opened.</exception>
    public static FileStream OpenForAppend(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            if (new FileInfo(path).LinkTarget is not null) throw new IOException($"{Path.GetFileName(path)} is a symbolic link; it is not written through.");
            return new FileStream(path, System.IO.FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
        }
        var fd = Open(path, ReadWrite | Create | NoFollow | CloseOnExec, (uint)FileMode);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            throw new IOException(errno == 40 /* ELOOP */
                ? $"{Path.GetFileName(path)} is a symbolic link; it is not written through."
                : $"{Path.GetFileName(path)} could not be opened (error {errno}).");
        }
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.ReadWrite);
    }

    /// <summary>Replaces a file's content atomically: a crash leaves the old or the new content, and a link in its place is replaced, not followed.</summary>
    public static void ReplaceAtomically(string path, ReadOnlySpan<byte> content)
    {
        var temp = TemporaryNameFor(path);
        try
        {
            using (var stream = CreateExclusive(temp))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Creates a new file as 0600; fails when anything, a link included, already has the name.</summary>
    public static FileStream CreateExclusive(string path)
    {
        var options = new FileStreamOptions { Mode = System.IO.FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode;
        return new FileStream(path, options);
    }

    /// <summary>A temporary name beside <paramref name="path"/> that nobody can guess ahead.</summary>
    public static string TemporaryNameFor(string path) =>
        $"{path}.{RandomNumberGenerator.GetHexString(16, lowercase: true)}.tmp";

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags, uint mode);
}
