namespace FieldTrip.Desktop.Window;

/// <summary>What a view says of the frame about to be drawn.</summary>
public enum FrameChange
{
    /// <summary>The picture would be the one on screen: the frame need not be drawn.</summary>
    None,

    /// <summary>Something on screen moved or changed: draw the frame.</summary>
    Changed,

    /// <summary>A new scene is being made ready off screen: keep the old picture up, draw nothing yet.</summary>
    Preparing,
}
