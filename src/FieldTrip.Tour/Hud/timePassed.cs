using System.Globalization;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;

namespace FieldTrip.Tour.Hud;

/// <summary>
/// The time since the application started, as minutes and seconds. The minutes wrap to 00 after
/// 59: a session runs well under an hour, and the hours were never shown.
/// </summary>
public sealed class timePassed : Component
{
    public Text? gameTimerText;

    // Double, not float: a float summing frame times drifts by seconds within an hour at 60 frames a second.
    private double gameTimer;
    private int _shownSeconds = -1;

    protected override void Start() => gameTimer = Host.Time.GameTime;

    // The clock sits on a panel that is shut most of the time, and a shut panel gets no frames: on
    // opening it takes up the time since the start again instead of going on from where it stopped.
    protected override void OnEnable()
    {
        gameTimer = Host.Time.GameTime;
        _shownSeconds = -1;
    }

    protected override void Update()
    {
        gameTimer += Host.Time.DeltaTime;
        var whole = (int)gameTimer;
        // The text changes once a second; formatting it every frame would allocate for nothing.
        if (gameTimerText is null || whole == _shownSeconds) return;
        _shownSeconds = whole;
        var minutes = (int)(gameTimer / 60) % 60;
        var seconds = (int)(gameTimer % 60);
        gameTimerText.Value = string.Format(CultureInfo.InvariantCulture, "{0:00}min {1:00}sec", minutes, seconds);
    }
}
