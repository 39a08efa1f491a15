/*
 * Checks how the map survey's form settings are loaded from the settings file and the environment,
 * and what follows when one is wrong or missing. The tests write a settings file into a config
 * folder under the research host's root, load it with a given set of environment variables, and
 * look at the result, the host's log and the offline file. The loaded settings are also made
 * current for the whole process, so Dispose puts fresh ones back.
 */
using FieldTrip.Engine.Logging;
using FieldTrip.Tour.Research;
using FieldTrip.Tour.Tests.Research;
using FieldTrip.Tour.Tests.Research.Support;
using FieldTrip.Tour.WatershedMap;

namespace FieldTrip.Tour.Tests.WatershedMap;

/// <summary>The map survey's form settings as a researcher writes them, and what a mistake in them does.</summary>
[Collection(ResearchCollection.Name)]
public sealed class FormSettingsTests : IDisposable
{
    /// <summary>
    /// Part of every bad setting below, so a search for this one text shows whether the log or the
    /// settings' own text repeats a configured value.
    /// </summary>
    private const string Secret = "forms.secret.example";
    private readonly ResearchHost _r = new();

    private string ConfigDir => Directory.CreateDirectory(Path.Combine(_r.Root, "config")).FullName;

    /// <summary>
    /// Gives count quoted keys, not necessarily ten: a count of 2 gives "entry.1", "entry.2", ready
    /// to stand inside a JSON array.
    /// </summary>
    private static string TenKeys(int count) => string.Join(", ", Enumerable.Range(1, count).Select(i => $"\"entry.{i}\""));

    [Theory]
    [InlineData($$"""{ "Forms": { "WatershedPre": { "Url": "http://{{Secret}}/r" } } }""", "Setting Forms:WatershedPre:Url is not HTTPS")]
    [InlineData($$"""{ "Forms": { "WatershedPost": { "Url": "{{Secret}}/r" } } }""", "Setting Forms:WatershedPost:Url is not an absolute http(s) address")]
    [InlineData($$"""{ "Forms": { "WatershedPre": { "Url": "https://{{Secret}}/r", "Keys": [{{"\"" + Secret + "\""}}] } } }""", "Setting Forms:WatershedPre:Keys has 1 keys; it needs 10")]
    [InlineData($$"""{ "Forms": { "WatershedPost": { "Url": "https://{{Secret}}/r", "Keys": "{{Secret}}, b, c" } } }""", "Setting Forms:WatershedPost:Keys has 3 keys")]
    [InlineData($$"""{ "Forms": { "WatershedMid": { "Url": "https://{{Secret}}/r" } } }""", "Setting Forms:WatershedMid is not a form of the map survey")]
    [InlineData($$"""{ "Forms": { "WatershedPre": { "Adress": "https://{{Secret}}/r" } } }""", "Setting Forms:WatershedPre:Adress is not a setting of a form")]
    [InlineData($$"""{ "Forms": { "TimeoutSeconds": "{{Secret}}" } }""", "Setting Forms:TimeoutSeconds is not a positive number")]
    public void A_bad_form_setting_is_an_error_at_start_naming_it_never_its_value_and_the_answers_stay_offline(string json, string error)
    {
        File.WriteAllText(Path.Combine(ConfigDir, ResearchSettings.FileName), json);
        var settings = ResearchSettings.Load(ConfigDir, new Dictionary<string, string?>());
        // FormPoster.Send is given no settings below, so the loaded ones have to be current before
        // the first post.
        ResearchSettings.Current = settings;
        ResearchStartup.StartForms(_r.Host, settings);
        Assert.Contains(_r.Lines, e => e.Type == LogType.Error && e.Message.StartsWith(error, StringComparison.Ordinal));

        var post = FormPoster.Send(_r.Host, FormKind.Post, ["s", "1", "2", "3", "4", "5", "6", "7", "8", "9"]);
        Assert.Equal(FormOutcome.StoredOffline, post.Outcome);
        FormPoster.Send(_r.Host, FormKind.Pre, ["s", "1", "2", "3", "4", "5", "6", "7", "8", "9"]);
        // Both forms are posted because neither has a usable address in these cases: the faulty
        // one is refused, even with a good address but too few keys, and the other has none. Each
        // answer set must therefore add one line.
        Assert.Equal(2, File.ReadAllLines(Path.Combine(FormFiles.FolderOf(_r.Host), FormFiles.Offline)).Length);
        Assert.DoesNotContain(Secret, string.Join("\n", _r.Messages));
        Assert.DoesNotContain(Secret, settings.ToString() + settings.Forms);
    }

    [Fact]
    public void Addresses_keys_and_time_out_come_from_the_file_and_the_environment_which_wins()
    {
        File.WriteAllText(Path.Combine(ConfigDir, ResearchSettings.FileName), $$"""
            { "Forms": { "WatershedPre": { "Url": "https://file.example/pre", "Keys": [{{TenKeys(10)}}] },
                         "WatershedPost": { "Url": "http://127.0.0.1:5050/post" }, "TimeoutSeconds": 7 } }
            """);
        // A double underscore separates the levels of a setting's name. Only the address of the
        // pre-test form is overridden here, so its keys must still come from the file: settings
        // are merged one by one, not form by form.
        var settings = ResearchSettings.Load(ConfigDir, new Dictionary<string, string?>
        {
            ["FIELDTRIP_Forms__WatershedPre__Url"] = "https://env.example/pre",
            ["FIELDTRIP_Forms__WatershedPost__Keys"] = "a, b, c, d, e, f, g, h, i, j",
        }).Forms;
        // No problem is reported although the post-test address is plain HTTP, because it is on
        // loopback; keys are accepted as a JSON array and as a comma-separated text.
        Assert.Empty(settings.Problems);
        Assert.Equal(("https://env.example/pre", "http://127.0.0.1:5050/post", TimeSpan.FromSeconds(7)), (settings.Pre.Url, settings.Post.Url, settings.Timeout));
        Assert.Equal(Enumerable.Range(1, 10).Select(i => $"entry.{i}"), settings.Pre.Keys);
        Assert.Equal(["a", "b", "c", "d", "e", "f", "g", "h", "i", "j"], settings.Post.Keys);
    }

    [Fact]
    public void Without_form_settings_the_keys_are_the_surveys_own_and_each_form_warns_that_its_answers_stay_offline()
    {
        var settings = ResearchSettings.Load(ConfigDir, new Dictionary<string, string?>()).Forms;
        Assert.Equal(("entry.1454874761", "entry.1737931531"), (settings.Pre.Keys[0], settings.Post.Keys[0]));
        Assert.False(settings.Validate(_r.Host.Log));
        Assert.Equal(2, _r.Lines.Count(e => e.Type == LogType.Warning && e.Message.Contains("is not set; the", StringComparison.Ordinal)));
    }

    public void Dispose()
    {
        _r.Dispose();
        // The current settings are static and would otherwise reach the next test.
        ResearchSettings.Current = new ResearchSettings();
    }
}
