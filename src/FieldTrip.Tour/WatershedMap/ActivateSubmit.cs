using System.Collections;
using System.Globalization;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;
using FieldTrip.Tour.Research;

namespace FieldTrip.Tour.WatershedMap;

/// <summary>
/// The map survey's submitter: posts the run's session id and the nine answers (each dropdown's
/// option index) to the pre-test or the post-test form. A press while its post is in flight is
/// ignored, so one press never becomes two responses; a press after that posts a new response.
/// </summary>
public sealed class ActivateSubmit : Component
{
    /// <summary>False: the pre-test form; true: the post-test form.</summary>
    public bool isPosttest;

    public IDropdownInput? dd1, dd2, dd3, dd4, dd5, dd6, dd7, dd8, dd9;

    private string Item0 = string.Empty;
    private string Item1 = string.Empty, Item2 = string.Empty, Item3 = string.Empty, Item4 = string.Empty, Item5 = string.Empty,
        Item6 = string.Empty, Item7 = string.Empty, Item8 = string.Empty, Item9 = string.Empty;

    // The chosen endpoint stays in this field and in the request: it is never logged.
    private string watershedMap_URL = string.Empty;

    private FormPost? _inFlight;

    /// <summary>The session identifier this survey posts.</summary>
    internal string SessionId => Item0;

    /// <summary>The post of the last press, while and after it runs.</summary>
    public FormPost? LastPost { get; private set; }

    protected override void Start() => Item0 = Host.Prefs.GetString(GameHost.PlayerSessionKey, string.Empty);

    public void sendWatershedMAP()
    {
        if (_inFlight is { IsDone: false })
        {
            Host.Log.Log($"ActivateSubmit on {GameObject.Path}: the map answers are still being posted; this press sends nothing.");
            return;
        }
        Item1 = Answer(dd1, 1);
        Item2 = Answer(dd2, 2);
        Item3 = Answer(dd3, 3);
        Item4 = Answer(dd4, 4);
        Item5 = Answer(dd5, 5);
        Item6 = Answer(dd6, 6);
        Item7 = Answer(dd7, 7);
        Item8 = Answer(dd8, 8);
        Item9 = Answer(dd9, 9);
        StartCoroutine(PreWatershedMAP(Item0, Item1, Item2, Item3, Item4, Item5, Item6, Item7, Item8, Item9));
    }

    private string Answer(IDropdownInput? dropdown, int number)
    {
        if (dropdown is not null) return dropdown.Value.ToString(CultureInfo.InvariantCulture);
        Host.Log.Warning($"ActivateSubmit on {GameObject.Path}: dd{number} is not set; its answer is posted as 0 (no answer).");
        return "0";
    }

    private IEnumerator PreWatershedMAP(string item0, string item1, string item2, string item3, string item4, string item5, string item6, string item7, string item8, string item9)
    {
        var kind = isPosttest ? FormKind.Post : FormKind.Pre;
        watershedMap_URL = ResearchSettings.Current.Forms.For(kind).Url ?? string.Empty;
        var post = FormPoster.Send(Host, kind, [item0, item1, item2, item3, item4, item5, item6, item7, item8, item9]);
        _inFlight = LastPost = post;
        yield return post;
    }
}
