using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Physics;

namespace FieldTrip.Tour.Tablet;

/// <summary>
/// A quarter of the compass dial, tagged "NW", "SW", "NE" or "SE": while a 2D shape (the fixed
/// needle) lies over it, the information panel of its quarter shows. The panel also goes when the
/// quarter is switched off, as when the tablet closes: no exit comes then, and the quarter under the
/// needle when it opens again would show its panel beside the old one.
/// </summary>
public sealed class CompassTrigger : Component, ITriggerEnter2DHandler, ITriggerExit2DHandler
{
    public GameObject? nwInfo, swInfo, neInfo, seInfo;

    public void OnTriggerEnter2D(Collider2D other) => Panel()?.SetActive(true);

    public void OnTriggerExit2D(Collider2D other) => Panel()?.SetActive(false);

    protected override void OnDisable()
    {
        if (Panel() is { IsDestroyed: false } panel) panel.SetActive(false);
    }

    private GameObject? Panel()
    {
        if (GameObject.CompareTag("NW")) return nwInfo;
        if (GameObject.CompareTag("SW")) return swInfo;
        if (GameObject.CompareTag("NE")) return neInfo;
        if (GameObject.CompareTag("SE")) return seInfo;
        return null;
    }
}
