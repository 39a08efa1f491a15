using FieldTrip.Content.Registry;
using FieldTrip.Content.Validation;

namespace FieldTrip.Content;

/// <summary>
/// How the app opens its content: validated first, so that broken shipped content stops the
/// start with the validator's own lines instead of a failure somewhere in the trip.
/// </summary>
public static class ContentStartup
{
    /// <summary>The scene source over <paramref name="contentRoot"/>, or null after writing every error to <paramref name="errors"/>.</summary>
    public static ContentSceneSource? Open(string contentRoot, ComponentRegistry registry, TextWriter errors, IEnumerable<IContentCheck>? checks = null)
    {
        var diagnostics = ContentValidator.Validate(contentRoot, registry, checks);
        var failed = diagnostics.Where(d => d.IsError).ToList();
        if (failed.Count == 0) return new ContentSceneSource(contentRoot, registry);
        errors.WriteLine($"fieldtrip: the content in {Path.GetFullPath(contentRoot)} does not validate:");
        foreach (var d in failed) errors.WriteLine(d);
        return null;
    }
}
