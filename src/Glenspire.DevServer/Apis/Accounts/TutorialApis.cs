using System.Text.Json.Nodes;
using Glenspire.DevServer.Rules;

namespace Glenspire.DevServer.Apis.Accounts;

/// <summary>
/// The tutorials an account has been through: "Player/TutorialEnd" ({"TutorialID"}) and "Player/TutorialSkip"
/// ({"Tutorials": {id: id}}) record ids of the data's "Tutorials" (a skip only those with "Skip") in the record's
/// "Tutorials", which the account load hands back. An id the data does not have is not recorded (answered all the same,
/// so it does not fail the batch it travels in); nothing is granted.
/// </summary>
public sealed class TutorialApis : IApiModule
{
    /// <summary>The tutorial rows, from the shipped data unless a test sets others.</summary>
    public static JsonObject Rows { get; set; } = GameDataFolder.Merge(GameDataFolder.Shipped)["Tutorials"] as JsonObject ?? new JsonObject();

    /// <inheritdoc/>
    public void Register(ApiTable table)
    {
        table.Add("Player/TutorialEnd", End);
        table.Add("Player/TutorialSkip", Skip);
    }

    private static ApiResult End(ApiCall call)
    {
        string id = call.Text("TutorialID") ?? "";
        // The reply names what it answers: a batch entry without contents would read as unanswered.
        var reply = new JsonObject { ["TutorialID"] = id };
        if (!Rows.ContainsKey(id))
            return ApiResult.Ok(reply);
        return PlayerRecord.Change(call, record =>
        {
            Done(record)[id] = ApiResult.True;
            return ApiResult.Ok(reply);
        });
    }

    private static ApiResult Skip(ApiCall call)
    {
        var asked = (call.Field("Tutorials") as JsonObject)?.Select(entry => entry.Key).ToList() ?? [];
        var skippable = asked.Where(id => Rows[id] is JsonObject row && PlayerRecord.Flag(row["Skip"])).ToList();
        return PlayerRecord.Change(call, record =>
        {
            var done = Done(record);
            var recorded = new JsonObject();
            foreach (var id in skippable)
            {
                done[id] = ApiResult.True;
                recorded[id] = id;
            }
            return ApiResult.Ok(new JsonObject { ["Tutorials"] = recorded, ["Count"] = skippable.Count });
        });
    }

    private static JsonObject Done(JsonObject record)
    {
        if (record["Tutorials"] is not JsonObject done)
            record["Tutorials"] = done = new JsonObject();
        return done;
    }
}
