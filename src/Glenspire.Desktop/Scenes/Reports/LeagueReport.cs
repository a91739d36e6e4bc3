using System.Globalization;
using Glenspire.Engine.Logging;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;

namespace Glenspire.Desktop.Scenes.Reports;

/// <summary>
/// The report of the league window's popups: "League tier overview shown: N tiers: NAME MIN-MAX, ..., NAME MIN+" as the
/// tier overview opens (each league by its shown name with the best stages it takes, "+" for one without an upper
/// bound) and "League tier overview gone" as it closes; "League member profile shown: NAME, best stage S, H heroes" as a
/// member's profile opens and "League member profile gone" as it closes.
/// </summary>
public sealed class LeagueReport : ReportComponent
{
    private bool _tiers;
    private bool _member;

    protected override void Listen()
    {
        Watch("RankingTierInfo", Tiers);
        Watch("NormalGamePlayerInfo", Member);
    }

    private void Tiers()
    {
        var list = KVGame.session["RankingTierInfo"]["List"];
        bool shown = list.Any(row => !row.IsValue);
        if (shown && !_tiers)
        {
            var tiers = list.Where(row => !row.IsValue).Select(row => string.Create(CultureInfo.InvariantCulture,
                $"{KVSystem.GetString("{LeagueID:LG}", row)} {row["MinLevel"].GetInt()}{(row["MaxLevel"] ? "-" + row["MaxLevel"].GetInt().ToString(CultureInfo.InvariantCulture) : "+")}"))
                .ToList();
            EngineLog.Info($"League tier overview shown: {tiers.Count} tiers: {string.Join(", ", tiers)}");
        }
        else if (!shown && _tiers)
        {
            EngineLog.Info("League tier overview gone");
        }
        _tiers = shown;
    }

    private void Member()
    {
        var info = KVGame.session["NormalGamePlayerInfo"];
        bool shown = info.IsExist() && !info.IsValue && info.Any();
        if (shown && !_member)
            EngineLog.Info(string.Create(CultureInfo.InvariantCulture,
                $"League member profile shown: {info["Name"]}, best stage {info["MaxClearStage"].GetInt()}, {info["Heroes"].Count(h => !h.IsValue)} heroes"));
        else if (!shown && _member)
            EngineLog.Info("League member profile gone");
        _member = shown;
    }
}
