namespace FieldTrip.Engine.Resources;

/// <summary>Where a relative asset name is looked up.</summary>
public enum AssetFolder
{
    /// <summary>The content folder.</summary>
    Content,

    /// <summary>The streaming-assets folder movies are played from (generated/StreamingAssets).</summary>
    StreamingAssets,
}
