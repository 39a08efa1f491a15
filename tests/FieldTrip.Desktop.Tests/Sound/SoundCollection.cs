namespace FieldTrip.Desktop.Tests.Sound;

/// <summary>Raylib has one sound device per process: the tests that use it share it, one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class SoundCollection : ICollectionFixture<NullSinkSound>
{
    public const string Name = "sound";
}
