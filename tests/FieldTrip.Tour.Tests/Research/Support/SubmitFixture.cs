using FieldTrip.Tour.Research;

namespace FieldTrip.Tour.Tests.Research.Support;

/// <summary>A run against the REDCap dev server on loopback, with forms built from (field, answer) pairs.</summary>
public sealed class SubmitFixture : IDisposable
{
    public const string UploadToken = "FEDCBA9876543210FEDCBA9876543210";

    private readonly List<ResearchHost> _processes = new();

    public SubmitFixture(TimeSpan? timeout = null)
    {
        Server = new LoopbackRedcap("0123456789ABCDEF0123456789ABCDEF", UploadToken);
        Settings = new ResearchSettings
        {
            API_PATH = Server.EndpointUrl,
            API_TOKEN = Server.Token,
            OFFLINE_API_TOKEN = UploadToken,
            REDCAP_TIMEOUT_SECONDS = (timeout ?? TimeSpan.FromSeconds(5)).TotalSeconds,
            UPLOAD_REQUESTS_PER_SECOND = 1000, // the pace is a benchmark's concern, not a test's
            QUIT_WAIT_SECONDS = 1,
        };
        ResearchSettings.Current = Settings;
        Run = new ResearchHost();
        _processes.Add(Run);
    }

    public LoopbackRedcap Server { get; }

    public ResearchSettings Settings { get; }

    public ResearchHost Run { get; private set; }

    /// <summary>Ends this process without any shutdown (a crash) and starts the next one on the same device.</summary>
    public ResearchHost NextProcess()
    {
        Run = Run.NextProcess();
        _processes.Add(Run);
        return Run;
    }

    public Submit Form(params (string Field, string Answer)[] answers)
    {
        var form = Run.Object("Form");
        var submit = form.AddComponent<Submit>();
        foreach (var (field, answer) in answers)
        {
            var q = Run.Add<Question>(field, form);
            (q.REDCAP_VAR_NAME, q.format) = (field, QuestionFormat.OpenEndedText);
            Run.Add<FakeInput>("Input", q.GameObject).Text = answer;
            submit.questions.Add(q);
        }
        return submit;
    }

    /// <summary>Submits and steps frames until the send has been handled.</summary>
    public void SubmitAndWait(Submit form)
    {
        form.sendResponses();
        Run.PumpUntil(() => SendTracker.InFlight == 0);
    }

    /// <summary>The log lines of every process of the fixture.</summary>
    public IEnumerable<string> AllLogLines() => _processes.SelectMany(p => p.Lines.Select(l => l.Message + "\n" + l.StackTrace));

    public int Imports => Server.Bodies.Count(b => b.Contains("content=record", StringComparison.Ordinal));

    public void Dispose()
    {
        foreach (var p in _processes) p.Host.Dispose();
        _processes[0].Dispose();
        Server.Dispose();
        ResearchSettings.Current = new ResearchSettings();
        ResearchHost.ResetProcess();
    }
}
