/*
 * Checks how the REDCap settings are read from the file and the environment, validated and kept
 * out of the log. Some tests go through ResearchStartup.Start, which loads, logs and publishes the
 * settings; others call Load, Validate, IsTokenShape or Scrub directly. The environment is passed
 * in as a dictionary, so variables of the test machine play no part. Several tests search the
 * logged lines for the tokens and addresses they used, as an error may name a setting or a place
 * but not its value.
 */
using FieldTrip.Engine.Logging;
using FieldTrip.Tour.Research;
using FieldTrip.Tour.Tests.Research.Support;

namespace FieldTrip.Tour.Tests.Research;

[Collection(ResearchCollection.Name)]
public sealed class SettingsTests : IDisposable
{
    private const string Good = "0123456789ABCDEF0123456789ABCDEF";
    private readonly ResearchHost _r = new();

    /// <summary>
    /// Creates the folder on each read, so a test can write its settings file there at once.
    /// </summary>
    private string ConfigDir
    {
        get
        {
            var dir = Path.Combine(_r.Root, "config");
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    /// <summary>
    /// Places are counted from 1. In the second case the comma between the two settings is missing,
    /// and column 31 is the opening quote of API_PATH, the first character that does not fit. The
    /// last case is valid JSON with a value of the wrong kind, so the error names the setting
    /// instead.
    /// </summary>
    [Theory]
    [InlineData("{ \"API_PATH\": \"https://secret.example/api/?\",\n  \"API_TOKEN\": \"SECRETSECRET", "not valid JSON at line 2, column ")]
    [InlineData("{ \"API_TOKEN\": \"SECRETSECRET\" \"API_PATH\": 1 }", "not valid JSON at line 1, column 31")]
    [InlineData("[\"SECRETSECRET\"]", "does not hold a JSON object")]
    [InlineData("{ \"API_TOKEN\": { \"value\": \"SECRETSECRET\" } }", "The setting API_TOKEN in ")]
    public void A_settings_file_that_cannot_be_read_is_one_error_line_naming_the_place_never_a_value_and_records_stay_offline(string content, string expected)
    {
        var file = Path.Combine(ConfigDir, ResearchSettings.FileName);
        File.WriteAllText(file, content);
        var settings = ResearchStartup.Start(_r.Host, new Dictionary<string, string?>());
        var error = Assert.Single(_r.Lines, e => e.Type == LogType.Error);
        Assert.Contains(expected, error.Message);
        Assert.Contains(file, error.Message);
        // The message must stay on one line, even when the broken file has several.
        Assert.DoesNotContain("\n", error.Message);
        Assert.DoesNotContain("SECRETSECRET", string.Join("\n", _r.Messages));
        Assert.DoesNotContain("secret.example", string.Join("\n", _r.Messages));
        // A file that breaks off on its second line gives no address either, even though the first
        // line held a complete one. Without an address nothing can be sent.
        Assert.Null(settings.API_PATH);
    }

    [Fact]
    public void The_environment_overrides_the_settings_file()
    {
        File.WriteAllText(Path.Combine(ConfigDir, ResearchSettings.FileName),
            $$"""{ "API_PATH": "https://file.example/api/?", "API_TOKEN": "{{Good}}", "REDCAP_TIMEOUT_SECONDS": "7" }""");
        var settings = ResearchSettings.Load(ConfigDir, new Dictionary<string, string?>
        {
            ["FIELDTRIP_API_PATH"] = "https://env.example/api/?",
            ["FIELDTRIP_OFFLINE_API_TOKEN"] = Good.ToLowerInvariant(),
            ["API_TOKEN"] = "not ours",
        });
        // The address comes from the environment, which wins over the file. The token still comes
        // from the file, because a variable without the FIELDTRIP_ prefix is ignored. The time-out
        // may be written as text and is read as seconds.
        Assert.Equal(("https://env.example/api/?", Good, TimeSpan.FromSeconds(7)), (settings.API_PATH, settings.API_TOKEN, settings.Timeout));
        // Loading accepts the lower-case offline token, and only Validate rejects it. The search
        // below also covers the settings' own text form, so printing the object must not show the
        // token.
        Assert.False(settings.Validate(_r.Host.Log));
        var error = Assert.Single(_r.Lines, e => e.Type == LogType.Error);
        Assert.Contains("OFFLINE_API_TOKEN", error.Message);
        Assert.DoesNotContain(Good.ToLowerInvariant(), string.Join("\n", _r.Messages) + settings);
    }

    [Fact]
    public void At_start_a_malformed_token_is_an_error_that_names_the_setting_only()
    {
        const string bad = "0123456789abcdef0123456789abcdef";
        var dir = _r.Host.Options.Paths.ConfigDir;
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, ResearchSettings.FileName),
            $$"""{ "API_PATH": "https://redcap.example.org/api/?", "API_TOKEN": "{{bad}}", "OFFLINE_API_TOKEN": "{{Good}}" }""");
        // Start publishes the settings in the class-wide Current, so the finally block puts empty
        // ones back for the tests that follow.
        try
        {
            var settings = ResearchStartup.Start(_r.Host, new Dictionary<string, string?>());
            Assert.Same(settings, ResearchSettings.Current);
            Assert.Equal("Setting API_TOKEN is not a REDCap API token (32 upper-case hexadecimal characters).",
                Assert.Single(_r.Lines, e => e.Type == LogType.Error).Message);
            // Stack traces are searched along with the messages, since an exception's text can
            // carry a value as well.
            var log = string.Join("\n", _r.Lines.Select(l => l.Message + l.StackTrace));
            foreach (var secret in new[] { bad, Good, "redcap.example.org" }) Assert.DoesNotContain(secret, log);
        }
        finally { ResearchSettings.Current = new ResearchSettings(); }
    }

    /// <summary>
    /// The rejected tokens each break one rule: lower-case letters, 31 characters, 33 characters,
    /// and a G among the hexadecimal digits.
    /// </summary>
    [Theory]
    [InlineData("0123456789ABCDEF0123456789ABCDEF", true)]
    [InlineData("0123456789abcdef0123456789ABCDEF", false)]
    [InlineData("0123456789ABCDEF0123456789ABCDE", false)]
    [InlineData("0123456789ABCDEF0123456789ABCDEFA", false)]
    [InlineData("0123456789ABCDEG0123456789ABCDEF", false)]
    public void A_token_has_the_REDCap_shape(string token, bool ok) => Assert.Equal(ok, ResearchSettings.IsTokenShape(token));

    /// <summary>
    /// The first case is scrubbed although its address is not the one in the settings, so a host
    /// with a port is recognised by its form. The third has no port and matches the host of
    /// API_PATH.
    /// </summary>
    [Theory]
    [InlineData("Connection refused (127.0.0.1:5123)", "Connection refused ([endpoint])")]
    [InlineData("Name or service not known (redcap.example.org:443)", "Name or service not known ([endpoint])")]
    [InlineData("No such host is known. (redcap.example.org)", "No such host is known. ([endpoint])")]
    [InlineData("bad token 0123456789ABCDEF0123456789ABCDEF", "bad token [redacted]")]
    public void Error_texts_are_scrubbed_of_endpoint_and_token(string text, string scrubbed)
    {
        var settings = new ResearchSettings { API_PATH = "https://redcap.example.org/api/?", API_TOKEN = Good };
        Assert.Equal(scrubbed, settings.Scrub(text));
    }

    public void Dispose() => _r.Dispose();
}
