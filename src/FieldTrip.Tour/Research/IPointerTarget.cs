namespace FieldTrip.Tour.Research;

/// <summary>A picture that can be told to let pointer hits pass through it (while it is being dragged).</summary>
public interface IPointerTarget
{
    bool ReceivesPointerHits { get; set; }
}
