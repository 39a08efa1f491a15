namespace FieldTrip.Desktop.Tests.Commands;

/// <summary>
/// The research settings, the record name and the sends and map posts in flight are the process's
/// own: a ride of the pre-test in another test posts through them too, and a completion handled by
/// the wrong host lands in the wrong folder. The tests that start the research runtime run alone.
/// </summary>
[CollectionDefinition(nameof(ResearchRuntimeTests), DisableParallelization = true)]
public sealed class ResearchStateCollection;
