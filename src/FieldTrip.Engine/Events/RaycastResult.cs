using System.Numerics;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;

namespace FieldTrip.Engine.Events;

/// <summary>What a hit-tester found under the pointer.</summary>
public readonly record struct RaycastResult
{
    public GameObject? GameObject { get; init; }

    /// <summary>The hit-tester that found it.</summary>
    public BaseRaycaster? Module { get; init; }

    public float Distance { get; init; }

    public Vector3 WorldPosition { get; init; }

    public Vector3 WorldNormal { get; init; }

    public Vector2 ScreenPosition { get; init; }

    /// <summary>The canvas of a UI hit; null for a collider.</summary>
    public Canvas? Canvas { get; init; }

    public int SortingLayer { get; init; }

    public int SortingOrder { get; init; }

    /// <summary>Draw order within the canvas: later-drawn elements are on top.</summary>
    public int Depth { get; init; }

    /// <summary>A screen-space canvas's hit, which lies over everything in the world.</summary>
    public bool IsOverlay { get; init; }

    public bool IsValid => GameObject is not null;

    public override string ToString() => IsValid ? $"{GameObject!.Name} at {Distance:0.###}" : "nothing";
}
