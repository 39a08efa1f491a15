namespace FieldTrip.Tour.Tests.Research;

/// <summary>The research components keep run-wide state in class-wide fields; their tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ResearchCollection
{
    public const string Name = "Research";
}
