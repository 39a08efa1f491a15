using System.Globalization;
using FieldTrip.Engine.Scenes;
using FieldTrip.Engine.Timing;

namespace FieldTrip.Engine.Hosting;

/// <summary>How a host is set up. The defaults suit the app; <see cref="ForTests"/> suits tests.</summary>
public sealed class HostOptions
{
    public IClock Clock { get; init; } = new RealClock();

    public ISceneSource SceneSource { get; init; } = new CodeSceneSource();

    public IReadOnlyList<string> BuildOrder { get; init; } = Array.Empty<string>();

    public HostPaths Paths { get; init; } = HostPaths.FromEnvironment();

    /// <summary>The content folder; defaults to FIELDTRIP_CONTENT or ./content.</summary>
    public string ContentRoot { get; init; } = DefaultContentRoot();

    /// <summary>Where movies are read from; defaults to generated/StreamingAssets under the content root.</summary>
    public string? StreamingAssetsPath { get; init; }

    public CultureInfo Culture { get; init; } = CultureInfo.CurrentCulture;

    /// <summary>The language asked for when the app was started (a code such as "es"); null leaves the choice to the content.</summary>
    public string? Language { get; init; }

    /// <summary>The local time of day.</summary>
    public Func<DateTime> Now { get; init; } = () => DateTime.Now;

    public int? RandomSeed { get; init; }

    public bool WriteLogFile { get; init; } = true;

    /// <summary>Entries below this severity stay out of the log file; defaults to FIELDTRIP_LOG_LEVEL (log, warning, error) or log.</summary>
    public Logging.LogType LogLevel { get; init; } = DefaultLogLevel();

    public static Logging.LogType DefaultLogLevel() =>
        Enum.TryParse<Logging.LogType>(Environment.GetEnvironmentVariable("FIELDTRIP_LOG_LEVEL"), ignoreCase: true, out var level) ? level : Logging.LogType.Log;

    /// <summary>How many runs' log files the log folder keeps; defaults to FIELDTRIP_LOG_RUNS or 50.</summary>
    public int LogRunsKept { get; init; } = DefaultLogRunsKept();

    public static int DefaultLogRunsKept() =>
        int.TryParse(Environment.GetEnvironmentVariable("FIELDTRIP_LOG_RUNS"), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var runs) && runs > 0
            ? runs : Logging.EngineLog.DefaultRunsKept;

    /// <summary>False keeps preferences in memory only.</summary>
    public bool PersistPreferences { get; init; } = true;

    public TimeSpan WebTimeout { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>Rethrow component exceptions instead of logging them (tests that want to see them).</summary>
    public bool PropagateExceptions { get; init; }

    public static string DefaultContentRoot()
    {
        var env = Environment.GetEnvironmentVariable("FIELDTRIP_CONTENT");
        return string.IsNullOrEmpty(env) ? Path.GetFullPath("content") : env;
    }

    /// <summary>A manual clock, no files written, a fixed culture, time of day and random seed.</summary>
    public static HostOptions ForTests(ISceneSource? scenes = null, IReadOnlyList<string>? buildOrder = null, string? contentRoot = null) => new()
    {
        Clock = new ManualClock(),
        SceneSource = scenes ?? new CodeSceneSource(),
        BuildOrder = buildOrder ?? Array.Empty<string>(),
        Paths = HostPaths.Under(Path.Combine(Path.GetTempPath(), "fieldtrip-tests", Guid.NewGuid().ToString("N"))),
        ContentRoot = contentRoot ?? DefaultContentRoot(),
        Culture = CultureInfo.GetCultureInfo("en-US"),
        Now = () => new DateTime(2026, 5, 4, 14, 5, 9),
        RandomSeed = 1,
        WriteLogFile = false,
        PersistPreferences = false,
    };
}
