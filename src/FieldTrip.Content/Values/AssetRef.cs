namespace FieldTrip.Content.Values;

/// <summary>
/// A file a scene points at, by its path relative to the content folder. The desktop layer turns
/// it into a picture, a movie or a sound; here it is only checked to exist.
/// </summary>
public abstract record AssetRef(string Path)
{
    private static readonly Dictionary<Type, string[]> Extensions = new()
    {
        [typeof(SpriteRef)] = [".png", ".jpg", ".jpeg"],
        [typeof(TextureRef)] = [".png", ".jpg", ".jpeg"],
        [typeof(VideoRef)] = [".mp4", ".webm", ".ogv", ".mkv", ".mov"],
        [typeof(AudioRef)] = [".ogg", ".wav", ".mp3"],
        [typeof(TextRef)] = [".txt", ".csv", ".tsv", ".json", ".yaml", ".md", ".xml"],
    };

    /// <summary>The file endings an asset reference of <paramref name="type"/> accepts.</summary>
    public static IReadOnlyList<string> ExtensionsOf(Type type) => Extensions.GetValueOrDefault(type) ?? [];

    internal static AssetRef Create(Type type, string path) => type == typeof(SpriteRef) ? new SpriteRef(path)
        : type == typeof(TextureRef) ? new TextureRef(path)
        : type == typeof(VideoRef) ? new VideoRef(path)
        : type == typeof(AudioRef) ? new AudioRef(path)
        : new TextRef(path);

    public string FullPath(string contentRoot) => System.IO.Path.Combine(contentRoot, Path);

    public override string ToString() => Path;
}
