using FieldTrip.Desktop.Window;

namespace FieldTrip.Desktop.Tests.Gpu;

/// <summary>A table of cases that needs a window; skipped when there is no display.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!DisplayCheck.HasDisplay()) Skip = DisplayFactAttribute.NoDisplay;
    }
}
