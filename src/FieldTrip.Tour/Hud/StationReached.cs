using FieldTrip.Tour.Navigation;

namespace FieldTrip.Tour.Hud;

/// <summary>
/// How far down the river a scene lies, for the journal and the gallery: the station's number in
/// the unlock chain (1 to 9), or 0 for a scene before the river or unknown. Names are compared
/// exactly, case included. A further photosphere of a station counts as that station, so the
/// participant standing in it sees its entries open.
/// </summary>
public static class StationReached
{
    private static readonly Dictionary<string, int> Chain = Build();

    public static int Of(string? sceneName) => sceneName is not null && Chain.TryGetValue(sceneName, out var n) ? n : 0;

    private static Dictionary<string, int> Build()
    {
        var chain = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var station in TourCatalogue.Stations) chain[station.SceneName] = station.Number;
        chain[TourCatalogue.UpperDamW1] = 1;
        chain[TourCatalogue.UpperDamW2] = 1;
        chain["KEELHAVEN2"] = 9;
        foreach (var end in new[] { TourCatalogue.Keelhaven3, TourCatalogue.Epilogue, TourCatalogue.EndMeetingPoint, TourCatalogue.Player360, TourCatalogue.PostTest })
            chain[end] = 9;
        return chain;
    }
}
