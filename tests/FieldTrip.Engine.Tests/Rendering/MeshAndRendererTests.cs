/*
 * Checks that editing a component's own mesh or material leaves the shared asset alone, and that
 * sorting layers and display settings turn bad values into usable ones. The tests build their
 * objects on one host field and read the results back through the public properties.
 */
using System.Numerics;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Rendering;

namespace FieldTrip.Engine.Tests.Rendering;

public sealed class MeshAndRendererTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case and disposes it afterwards, so
    /// no objects carry over between cases.
    /// </summary>
    private readonly GameHost _host = new(HostOptions.ForTests());

    [Fact]
    public void Flipping_a_meshs_normals_and_winding_reaches_the_mesh_the_renderer_draws()
    {
        var shared = new Mesh("Sphere") { Vertices = new Vector3[7], Normals = [Vector3.UnitX, Vector3.UnitY] };
        shared.SubMeshCount = 2;
        shared.SetTriangles([0, 1, 2], 0);
        shared.SetTriangles([4, 5, 6], 1);
        var filter = _host.CreateObject("Photosphere").AddComponent<MeshFilter>();
        filter.SharedMesh = shared;

        // Reading Mesh gives the filter its own copy, and SharedMesh then returns that copy. That
        // is why the edits are visible through the filter while the asset keeps its indices.
        var mesh = filter.Mesh!;
        var version = mesh.Version;
        mesh.Normals = mesh.Normals.Select(n => -n).ToArray();
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var t = mesh.GetTriangles(s);
            // Swapping two corners reverses the winding: 4, 5, 6 becomes 5, 4, 6.
            for (var i = 0; i < t.Length; i += 3) (t[i], t[i + 1]) = (t[i + 1], t[i]);
            mesh.SetTriangles(t, s);
        }

        Assert.Equal(new[] { 5, 4, 6 }, filter.SharedMesh!.GetTriangles(1));
        Assert.Equal(-Vector3.UnitY, filter.SharedMesh.Normals[1]);
        Assert.True(mesh.Version > version);
        Assert.Equal(new[] { 4, 5, 6 }, shared.GetTriangles(1)); // the asset itself is untouched
    }

    [Fact]
    public void A_renderers_own_material_changes_colour_without_touching_the_shared_one()
    {
        var shared = new Material("Button");
        var a = _host.CreateObject("A").AddComponent<MeshRenderer>();
        var b = _host.CreateObject("B").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // Reading Material gives this renderer its own instance, so b still sees the white of the
        // shared one.
        a.Material.SetColor("_Color", new Color(1, 1, 1, 0.5f));

        Assert.Equal(new Color(1, 1, 1, 0.5f), a.Material.GetColor("_Color"));
        Assert.Equal(Color.White, b.SharedMaterial!.Color);
    }

    [Theory]
    [InlineData("Foreground", "Foreground")]
    [InlineData("NoSuchLayer", "Default")]
    public void A_renderer_takes_a_known_sorting_layer_and_falls_back_to_default(string name, string expected)
    {
        SortingLayers.Define("Background", "Foreground");
        var line = _host.CreateObject("Ray").AddComponent<LineRenderer>();
        line.SortingLayerName = name;
        line.SortingOrder = 3;
        Assert.Equal(expected, line.SortingLayerName);
        Assert.Equal(SortingLayers.IndexOf(expected), line.SortingLayerIndex);
    }

    /// <summary>
    /// The scale is held between 0.5 and 2. Sample counts drop to a lower accepted value: 3 gives
    /// 2, 16 gives 8 and 1 gives 0.
    /// </summary>
    [Theory]
    [InlineData(1.4f, 3, 1.4f, 2)]
    [InlineData(5f, 16, 2f, 8)]
    [InlineData(0.1f, 1, 0.5f, 0)]
    public void Display_settings_keep_the_render_scale_and_sample_count_in_range(float scale, int samples, float expectedScale, int expectedSamples)
    {
        var settings = DisplaySettings.For(_host);
        settings.RenderScale = scale;
        settings.AntiAliasing = samples;
        Assert.Equal(expectedScale, settings.RenderScale);
        Assert.Equal(expectedSamples, settings.AntiAliasing);
    }

    public void Dispose() => _host.Dispose();
}
