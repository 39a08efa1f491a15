namespace FieldTrip.Tour.Navigation;

/// <summary>
/// The scene names the trip compares with the active scene (exactly, case included), the build
/// indices that are fixed, and the nine stations in trip order.
/// </summary>
public static class TourCatalogue
{
    public const string GameMenu = "GameMenu";
    public const string Flyby = "FLYBY";
    public const string UpperDam = "UPPERDAM";
    public const string UpperDamW1 = "UPPERDAMW1";
    public const string UpperDamW2 = "UPPERDAMW2";
    public const string Stoneford = "STONEFORD";
    public const string RidgeCut = "RIDGECUT";
    public const string Ashlock = "ASHLOCK";
    public const string Limekiln = "LIMEKILN";
    public const string FurnaceHill = "FURNACEHILL";
    public const string Marketville = "MARKETVILLE";
    public const string Millbrook = "MILLBROOK";
    public const string Keelhaven = "KEELHAVEN";
    public const string Keelhaven3 = "KEELHAVEN3";
    public const string Epilogue = "EPILOGUE";
    public const string EndMeetingPoint = "EndMeetingPoint";
    public const string Player360 = "360player";
    public const string PostTest = "POSTtest";

    /// <summary>Build index of the tutorial scene.</summary>
    public const int TutorialIndex = 3;

    /// <summary>Build index of the first scene after the fly-over.</summary>
    public const int AfterFlybyIndex = 5;

    /// <summary>The timed transitions in trip order: from the station, the wait, to the station added.</summary>
    public static readonly IReadOnlyList<(string From, float Wait, string To)> TimedTransitions =
    [
        (UpperDam, 14f, Stoneford),
        (Stoneford, 14f, RidgeCut),
        (RidgeCut, 13f, Marketville),
        (Marketville, 14f, Millbrook),
        (Millbrook, 14f, Keelhaven),
    ];

    public static readonly IReadOnlyList<Station> Stations =
    [
        new(1, UpperDam, "UPPERDAM", "upperdam", "Upper Dam", 0),
        new(2, Stoneford, "STONEFORD", "stoneford", "Stoneford", 1),
        new(3, RidgeCut, "RIDGECUT", "ridgecut", "Ridge Cut", 2),
        new(4, Ashlock, "ASHLOCK", "ashlock", "Ashlock", 3),
        new(5, Limekiln, "LIMEKILN", "limekiln", "Limekiln", 4),
        new(6, FurnaceHill, "FURNACEHILL", "furnacehill", "Furnace Hill", 5),
        new(7, Marketville, "MARKET", "marketville", null, -1),
        new(8, Millbrook, "MILLBROOK", "millbrook", "Millbrook", 6),
        new(9, Keelhaven, "KEELHAVEN", "keelhaven", null, -1),
    ];
}
