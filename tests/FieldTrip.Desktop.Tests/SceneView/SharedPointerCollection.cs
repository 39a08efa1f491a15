namespace FieldTrip.Desktop.Tests.SceneView;

/// <summary>Tests that drive the X server's one pointer run alone, after the others, so no other window is under it.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedPointerCollection
{
    public const string Name = "shared pointer";
}
