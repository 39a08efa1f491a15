using FieldTrip.Engine.Objects;

namespace FieldTrip.Tour.Tablet;

/// <summary>
/// Shows one avatar at a time, with its companion object of the same index, starting on the first;
/// each <see cref="ToggleObjects"/> goes on to the next, the first after the last. With no avatars
/// the toggle does nothing, and an avatar without a companion goes without: each says so in the log.
/// </summary>
public sealed class AvatarToggle : Component
{
    public GameObject?[] objectsToToggle = [];
    public GameObject?[] objectsToToggleTogether = [];

    private int currentIndex;

    /// <summary>The index of the avatar shown now.</summary>
    public int CurrentIndex => currentIndex;

    protected override void Start()
    {
        if (objectsToToggleTogether.Length < objectsToToggle.Length)
            Host.Log.Warning($"AvatarToggle on {GameObject.Path}: {objectsToToggle.Length} avatars but {objectsToToggleTogether.Length} companions; the avatars beyond go without one.");
        for (var i = 0; i < objectsToToggle.Length; i++) Show(i, i == 0);
        currentIndex = 0;
    }

    public void ToggleObjects()
    {
        if (objectsToToggle.Length == 0)
        {
            Host.Log.Warning($"AvatarToggle on {GameObject.Path}: no avatars to toggle.");
            return;
        }
        Show(currentIndex, false);
        currentIndex = (currentIndex + 1) % objectsToToggle.Length;
        Show(currentIndex, true);
    }

    private void Show(int i, bool active)
    {
        objectsToToggle[i]?.SetActive(active);
        if (i < objectsToToggleTogether.Length) objectsToToggleTogether[i]?.SetActive(active);
    }
}
