namespace FieldTrip.Desktop.Tests.Content;

/// <summary>
/// A throw-away copy of the shipped content to break: the authored files copied, the generated
/// media linked (they are large and only their presence matters), leaving out what a test names.
/// </summary>
public static class ContentCopy
{
    public static string Make(bool withGenerated = true, params string[] leaveOut)
    {
        var source = ShippedContentTests.ContentRoot();
        var root = Directory.CreateTempSubdirectory("fieldtrip-content-copy-").FullName;
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(source, file).Replace('\\', '/');
            var generated = relative.StartsWith("generated/", StringComparison.Ordinal);
            if ((generated && !withGenerated) || leaveOut.Contains(relative)) continue;
            var target = Path.Combine(root, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            if (generated) File.CreateSymbolicLink(target, file);
            else File.Copy(file, target);
        }
        return root;
    }

    /// <summary>A copy that keeps only <paramref name="scenes"/> (every prefab and sheet stays), in that build order.</summary>
    public static string WithScenes(params string[] scenes)
    {
        var root = Make();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "scenes"), "*" + FieldTrip.Content.ContentFolder.SceneSuffix))
            if (!scenes.Contains(Path.GetFileName(file)[..^FieldTrip.Content.ContentFolder.SceneSuffix.Length])) File.Delete(file);
        File.WriteAllText(Path.Combine(root, FieldTrip.Content.ContentFolder.BuildOrderFile), "scenes:\n" + string.Concat(scenes.Select(s => $"  - {s}\n")));
        return root;
    }
}
