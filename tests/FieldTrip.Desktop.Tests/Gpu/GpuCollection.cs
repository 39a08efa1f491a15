/*
 * Gives the test classes in this collection one shared GpuFixture.
 */
namespace FieldTrip.Desktop.Tests.Gpu;

[CollectionDefinition(Name)]
public sealed class GpuCollection : ICollectionFixture<GpuFixture>
{
    public const string Name = "gpu";
}
