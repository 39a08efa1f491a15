/*
 * Receives values from scene files so that FieldValueTests can read them back through the
 * registry. Public fields can be filled by name, and a private one only when it carries
 * SceneField.
 */
using System.Numerics;
using FieldTrip.Content.Values;
using FieldTrip.Engine.Objects;

namespace FieldTrip.Content.Tests.Components;

/// <summary>A component with a field of every kind a scene file can fill.</summary>
public sealed class Probe : Component
{
    public int count;
    public long big;
    public float speed;
    public double ratio;
    public bool flag;
    public string title = "";
    public string key = "";
    public Vector2 size;
    public Vector3 offset;
    /// <summary>
    /// Starts at Identity because a default Quaternion is all zeros, which is no rotation.
    /// </summary>
    public Quaternion turn = Quaternion.Identity;
    public Vector4 tint;
    public Color colour;
    public Mood mood;
    public List<string> words = new();
    public int[] numbers = [];
    /// <summary>
    /// Null means no limit was given, which differs from 0.
    /// </summary>
    public float? limit;
    public GameObject? target;
    public Transform? anchor;
    public Probe? partner;
    public Component? anyComponent;
    public List<GameObject> stops = new();
    public SpriteRef? picture;
    public VideoRef? movie;

    /// <summary>
    /// Filled under its exact name, underscore included.
    /// </summary>
    [SceneField]
    private string _movieFilename = "";

    /// <summary>
    /// Without the attribute, a scene file naming this field gets an error.
    /// </summary>
    private string _notForScenes = "";

    public string MovieFilename => _movieFilename;

    public string NotForScenes => _notForScenes;

    public void Touch() => _notForScenes = "touched";
}
