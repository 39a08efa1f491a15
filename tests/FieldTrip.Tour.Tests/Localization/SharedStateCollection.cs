namespace FieldTrip.Tour.Tests.Localization;

/// <summary>The language, the narration tables and the met terms are process-wide: these tests take turns.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedStateCollection
{
    public const string Name = "Process-wide localisation state";
}
