/*
 * Checks the Unix permissions of written files and folders, and that writing through a planted
 * symbolic link leaves the link's target alone. The tests use real files in a temporary folder,
 * which Dispose removes; xUnit makes a new instance for each test, so folder and log are not
 * shared. Links point at Victim, whose text must still read "untouched" after the write.
 */
using FieldTrip.Engine.Logging;
using FieldTrip.Engine.Preferences;
using FieldTrip.Engine.Storage;

namespace FieldTrip.Engine.Tests.Storage;

/// <summary>
/// The app may run as root on a kiosk: what it writes is its owner's only, and a symbolic link
/// planted where it writes never redirects the write.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class PrivateFilesTests : IDisposable
{
    /// <summary>
    /// Mode 0644: everyone may read, only the owner may write.
    /// </summary>
    private const UnixFileMode Wide = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    private readonly string _dir = Directory.CreateTempSubdirectory("fieldtrip-private-").FullName;
    private readonly EngineLog _log = new();

    /// <summary>
    /// Created at first use and left alone afterwards, so a later read shows whether something
    /// wrote through a link.
    /// </summary>
    private string Victim
    {
        get
        {
            var path = Path.Combine(_dir, "victim");
            if (!File.Exists(path)) File.WriteAllText(path, "untouched");
            return path;
        }
    }

    [Fact]
    public void Preferences_and_logs_are_created_for_their_owner_only()
    {
        var prefs = Path.Combine(_dir, "config", "preferences.json");
        // The store is disposed at the end of this statement, before its file is examined.
        using (var store = new PreferenceStore(prefs, _log)) store.SetInt("ScreenHelp", 1);
        _log.OpenFile(Path.Combine(_dir, "state", "logs"), DateTime.UtcNow);
        _log.Log("a line");
        foreach (var file in new[] { prefs, _log.FilePath! }) Assert.Equal(PrivateFiles.FileMode, File.GetUnixFileMode(file));
        // "state" is only a parent of the log folder, yet it must be as closed as the folder
        // itself.
        foreach (var folder in new[] { "config", "state", Path.Combine("state", "logs") })
            Assert.Equal(PrivateFiles.FolderMode, File.GetUnixFileMode(Path.Combine(_dir, folder)));
    }

    [Fact]
    public void The_preferences_temporary_is_not_at_a_name_anyone_can_plant_a_link_at()
    {
        var prefs = Path.Combine(_dir, "preferences.json");
        // Occupies the obvious name for a temporary file with a link to the victim.
        File.CreateSymbolicLink(prefs + ".tmp", Victim);
        using (var store = new PreferenceStore(prefs, _log)) store.SetString("language", "Spanish");
        Assert.Equal("untouched", File.ReadAllText(Victim));
        Assert.Contains("Spanish", File.ReadAllText(prefs));
        // The exact listing shows that the planted link is still there and that no other temporary
        // file was left behind.
        Assert.Equal(new[] { "preferences.json", "preferences.json.tmp", "victim" }, Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_link_in_place_of_a_file_is_refused_for_appends_and_replaced_for_whole_writes()
    {
        var appended = Path.Combine(_dir, "data.txt");
        File.CreateSymbolicLink(appended, Victim);
        // Dispose closes the stream if the call should wrongly succeed.
        Assert.Throws<IOException>(() => PrivateFiles.OpenForAppend(appended).Dispose());

        var replaced = Path.Combine(_dir, "counter.txt");
        File.CreateSymbolicLink(replaced, Victim);
        PrivateFiles.ReplaceAtomically(replaced, "1,0"u8);
        // No link target means that the link itself was replaced by an ordinary file.
        Assert.Null(new FileInfo(replaced).LinkTarget);
        Assert.Equal("1,0", File.ReadAllText(replaced));
        Assert.Equal("untouched", File.ReadAllText(Victim));
        // A link already at the name counts as existing, so exclusive creation fails too.
        Assert.Throws<IOException>(() => PrivateFiles.CreateExclusive(appended).Dispose());
    }

    [Fact]
    public void Files_and_folders_open_to_others_are_tightened()
    {
        var folder = Path.Combine(_dir, "open");
        Directory.CreateDirectory(folder);
        // Adds the execute bits that a folder needs to be entered, making 0755.
        File.SetUnixFileMode(folder, Wide | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute);
        var file = Path.Combine(folder, "answers.txt");
        File.WriteAllText(file, "x");
        File.SetUnixFileMode(file, Wide);
        // The folder exists already; it is in the returned list because its mode had to change.
        Assert.Equal(new[] { folder }, PrivateFiles.EnsureFolder(folder));
        Assert.True(PrivateFiles.Tighten(file));
        // The second call finds nothing to change and returns false.
        Assert.False(PrivateFiles.Tighten(file));
        Assert.Equal((PrivateFiles.FolderMode, PrivateFiles.FileMode), (File.GetUnixFileMode(folder), File.GetUnixFileMode(file)));
    }

    public void Dispose()
    {
        // Closes the log first, since its file may lie in the folder about to be deleted.
        _log.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
