using FieldTrip.Engine.Objects;

namespace FieldTrip.Tour.Hud;

public sealed partial class MenuIdleChecker
{
    /// <summary>One watched menu panel and how long it may stay open before the warning.</summary>
    public struct InactiveMenuTime
    {
        public GameObject? menuPanel;

        /// <summary>Seconds.</summary>
        public float waitTime;
    }
}
