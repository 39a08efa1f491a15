using System.Text.Json;

namespace FieldTrip.Tour.Research;

/// <summary>
/// Runs the code a first submission needs once, on a worker, before anyone submits: writing a
/// record, a map response and a journal entry as JSON the first time in a process took 13 to 20
/// ms of the frame that pressed the pre-test's submit, nearly all of it making that code ready.
/// Nothing is written anywhere and no state is touched.
/// </summary>
public static class SendWarmUp
{
    public static Task Start() => Task.Run(() =>
    {
        var record = new RedcapSurvey { record_id = "0" };
        _ = RedcapSurvey.FromJson(record.ToJson());
        _ = JsonSerializer.Serialize(new SendJournal.Entry { Pending = "0", Run = "0", Record = record.ToJson() }, JournalJson.Default.SendEntry);
        var response = WatershedMap.FormResponse.Create(default, ["k"], ["v"], DateTime.UnixEpoch);
        _ = response.Body();
        _ = WatershedMap.FormResponse.FromJsonLine(response.ToJsonLine());
        _ = JsonSerializer.Serialize(new WatershedMap.FormJournal.Entry { Pending = response.ToJsonLine(), Run = "0" }, JournalJson.Default.FormEntry);
    });
}
