/*
 * Turns wired calls into log lines of the form path: call, so tests can compare which operations
 * ran, on which object and in what order.
 */
using System.Collections;
using FieldTrip.Engine.Objects;

namespace FieldTrip.Content.Tests.Components;

/// <summary>Public operations of each argument kind; every call is written to the engine log.</summary>
public sealed class Recorder : Component
{
    public void Ping() => Write("Ping()");

    public void Say(string text) => Write($"Say({text})");

    public void Count(int n) => Write($"Count({n})");

    /// <summary>
    /// Two decimals keep the text stable: 0.75f is logged as SetVolume(0.75).
    /// </summary>
    public void SetVolume(float volume) => Write($"SetVolume({volume:0.00})");

    public void Flag(bool on) => Write($"Flag({on})");

    public void Focus(GameObject target) => Write($"Focus({target.Path})");

    public void Pick(Probe probe) => Write($"Pick({probe.GameObject.Path})");

    public void Choose(Mood mood) => Write($"Choose({mood})");

    /// <summary>
    /// Writes only after its first yield, so the line appears only if something keeps stepping the
    /// routine.
    /// </summary>
    public IEnumerator Later()
    {
        yield return null;
        Write("Later()");
    }

    private void Write(string call) => Host.Log.Log($"{GameObject.Path}: {call}");
}
