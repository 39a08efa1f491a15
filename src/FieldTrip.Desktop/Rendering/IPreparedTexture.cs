using Raylib_cs;

namespace FieldTrip.Desktop.Rendering;

/// <summary>A texture made ready off the main thread, handed to GL on it, in one step or several.</summary>
public interface IPreparedTexture : IDisposable
{
    bool IsComplete { get; }

    /// <summary>Hands over what fits in <paramref name="budget"/>; true once the texture is complete.</summary>
    bool Step(TimeSpan budget);

    /// <summary>The finished texture, completed now if need be; the caller owns it from then on.</summary>
    Texture2D Take();
}
