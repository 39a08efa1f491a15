using FieldTrip.Engine.Rendering;

namespace FieldTrip.Tour.ButtonFeedback;

/// <summary>The colours the feedback behaviours paint with.</summary>
public static class FeedbackColors
{
    /// <summary>(222, 182, 56): the highlight, as on the selected option button.</summary>
    public static readonly Color Gold = new(0.8705882f, 0.7137255f, 0.2196078f, 1f);

    /// <summary>(41, 18, 7): a sound icon at rest.</summary>
    public static readonly Color DarkBrown = new(0.1607843f, 0.0705882f, 0.0274510f, 1f);

    /// <summary>(177, 179, 87): a submit button that has become a continue button.</summary>
    public static readonly Color ContinueGreen = new(0.6941177f, 0.7019608f, 0.3411765f, 1f);
}
