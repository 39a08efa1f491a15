using FieldTrip.Desktop.Window;

namespace FieldTrip.Desktop.Tests.Gpu;

/// <summary>A test that needs a window; skipped, saying why, when there is no display to open one on.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public const string NoDisplay = "No display: run under Xvfb (./run-tests starts one, or xvfb-run -a dotnet test).";

    public DisplayFactAttribute()
    {
        if (!DisplayCheck.HasDisplay()) Skip = NoDisplay;
    }
}
