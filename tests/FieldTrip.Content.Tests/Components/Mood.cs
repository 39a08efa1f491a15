/*
 * Gives scene files an enum to fill, whose names must match in case: Excited is accepted, excited
 * and 2 are refused.
 */
namespace FieldTrip.Content.Tests.Components;

public enum Mood
{
    Calm,
    Curious,
    Excited,
}
