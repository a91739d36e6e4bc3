using System.Globalization;
using Glenspire.Engine.Logging;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;

namespace Glenspire.Desktop.Scenes.Reports;

/// <summary>
/// The report of the dungeon results' reward detail: "Dungeon result detail shown: DUNGEON N items: NAME VALUE" (", new"
/// for a gear new to the account) as a result's detail opens, DUNGEON being "Awaken", "Exceed" or "Gear", N the result's
/// reward rows and NAME the row's name as the detail shows it; "Dungeon result detail gone: DUNGEON" as it closes.
/// </summary>
public sealed class DungeonResultReport : ReportComponent
{
    private static readonly (string Dungeon, string Key)[] Details = [("Awaken", "AwakenDetail"), ("Exceed", "ExceedDetail"), ("Gear", "GearDetail")];

    private readonly HashSet<string> _shown = new(StringComparer.Ordinal);

    protected override void Listen()
    {
        foreach (var (dungeon, key) in Details)
        {
            Watch("Result", () => Detail(dungeon, key));
            Watch("Result." + key, () => Detail(dungeon, key));
        }
    }

    private void Detail(string dungeon, string key)
    {
        var result = KVGame.session["Result"];
        var detail = result[key];
        bool shown = detail.IsExist() && !detail.IsValue;
        if (shown && _shown.Add(dungeon))
        {
            string name = KVSystem.GetString("{Name}", detail) ?? "";
            int items = result["Rewards"].Count(row => !row.IsValue);
            EngineLog.Info(string.Create(CultureInfo.InvariantCulture,
                $"Dungeon result detail shown: {dungeon} {items} items: {name} {detail["Value"].GetDouble()}{(detail["First"] ? ", new" : "")}"));
        }
        else if (!shown && _shown.Remove(dungeon))
        {
            EngineLog.Info($"Dungeon result detail gone: {dungeon}");
        }
    }
}
