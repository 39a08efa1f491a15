namespace FieldTrip.Desktop.Cli;

/// <summary>How fast a movie decodes through the app's own decoder, unpaced.</summary>
public static class VideoBench
{
    public static int Run(string path, double seconds)
    {
        Console.Error.WriteLine("fieldtrip bench --video: not part of this build yet.");
        return 1;
    }
}
