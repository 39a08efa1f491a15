namespace FieldTrip.Engine.Tests.RichText;

/// <summary>A test that needs DejaVu Sans, skipped where no copy of it is found.</summary>
public sealed class FontFactAttribute : FactAttribute
{
    public FontFactAttribute()
    {
        if (TestFonts.Regular == null) Skip = "DejaVuSans.ttf not found (content/fonts or package fonts-dejavu-core)";
    }
}
