/*
 * Lets tests check callback order across objects by giving several components the same journal
 * list.
 */
using System.Collections;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Routines;

namespace FieldTrip.Engine.Tests.Hosting;

/// <summary>A component that writes every lifecycle call into a shared journal.</summary>
public sealed class Recorder : Component
{
    /// <summary>
    /// Starts as a private list, so a test must assign its own before the first callback it wants
    /// to see.
    /// </summary>
    public List<string> Journal = new();
    public string Label = "";
    public bool UpdateLogged;

    /// <summary>
    /// An empty label falls back to the component's name, as in "X.Awake".
    /// </summary>
    private void Note(string what) => Journal.Add($"{(Label.Length > 0 ? Label : Name)}.{what}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    /// <summary>
    /// Opt-in, since an entry per frame would swamp the journal.
    /// </summary>
    protected internal override void Update() { if (UpdateLogged) Note("Update"); }
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");

    public void Ping() => Note("Ping");

    public IEnumerator Ticker(float seconds, int count)
    {
        // One wait object serves every round. Each tick is noted after its wait, so a count of 0
        // notes nothing.
        var wait = new WaitForSeconds(seconds);
        for (var i = 0; i < count; i++)
        {
            yield return wait;
            Note($"tick{i}");
        }
    }
}
