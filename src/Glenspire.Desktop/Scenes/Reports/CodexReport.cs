using Glenspire.Engine.Logging;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Desktop.Scenes.Reports;

/// <summary>
/// The report of the codex: "Codex opened on TAB" as the window opens; "Codex detail shown: HERO abilities N" (or
/// "exceed traits N", "relic RELIC stats A traits B", and "HERO awakened abilities N" for an awakened hero) as a hero's
/// sub-panel opens or shows another hero, "Codex detail closed" as it closes; "Codex info shown: HERO attack abilities
/// A, other abilities B" (or "HERO awakened, awaken abilities N") and "Codex info closed" for the info view; "Codex
/// monster shown: ID HP SPEED REWARD", "Codex gear shown: ID effects N" and "Codex guide shown: TAB" as those are chosen.
/// </summary>
public sealed class CodexReport : ReportComponent
{
    private string _open = "", _detail = "", _info = "", _monster = "", _gear = "", _guide = "";

    private static KVEntity Index => KVGame.session["IndexView"];

    protected override void Listen()
    {
        Watch("IndexView.On", () =>
        {
            Report(ref _open, Index["On"] ? "Codex opened on " + Index["Tab"] : "", null);
            // Opened at a monster that was already selected, the codex shows it again without a new selection.
            if (Index["On"] && Index["Tab"].ToString() == "Monsters")
                _monster = "";
            Monster();
        });
        foreach (var path in new[] { "IndexView.Detail", "IndexView.HeroDetailID", "IndexView.AwakenHeroDetailID" })
            Watch(path, () => Report(ref _detail, Detail(), "Codex detail closed"));
        foreach (var path in new[] { "IndexView.HeroInfo", "IndexView.AwakenHeroInfo" })
            Watch(path, () => Report(ref _info, Info(), "Codex info closed"));
        Watch("IndexView.MonsterDetailID", Monster);
        Watch("IndexView.GearDetailID", () =>
        {
            var g = Index["GearDetail"];
            int effects = Enumerable.Range(1, 4).Count(i => g["Effect" + i]);
            Report(ref _gear, g ? $"Codex gear shown: {Index["GearDetailID"]} effects {effects}" : "", null);
        });
        Watch("Guide.Tab", () => Report(ref _guide, KVGame.session["Guide"]["Tab"] ? "Codex guide shown: " + KVGame.session["Guide"]["Tab"] : "", null));
    }

    private void Monster()
    {
        var m = Index["MonsterDetail"];
        Report(ref _monster, Index["On"] && m ? $"Codex monster shown: {Index["MonsterDetailID"]} {m["HP_STR"]} {m["MoveSpeed_STR"]} {m["Gold_STR"]}" : "", null);
    }

    private static string Detail()
    {
        string detail = Index["Detail"].ToString();
        if (!Index["On"] || detail.Length == 0)
            return "";
        if (Index["AwakenHeroDetail"] is { } awakened && awakened)
            return detail == "Abilities" ? $"Codex detail shown: {Index["AwakenHeroDetailID"]} awakened abilities {Count(awakened["IndexAwakenAbils"])}" : "";
        var hero = Index["HeroDetail"];
        if (!hero)
            return "";
        string id = Index["HeroDetailID"].ToString();
        return detail switch
        {
            "Abilities" => $"Codex detail shown: {id} abilities {Count(hero["Abilities"])}",
            "ExceedTraits" => $"Codex detail shown: {id} exceed traits {Count(hero["IndexExceedTraits"])}",
            "Relics" => $"Codex detail shown: {id} relic {(hero["Relic"] ? hero["RelicBind"].ToString() : "none")} stats {Count(hero["RelicStats"])} traits {Count(hero["RelicTraits"])}",
            _ => "",
        };
    }

    private static string Info()
    {
        if (Index["HeroInfo"] is { } hero && hero)
            return $"Codex info shown: {hero["HeroID"]} attack abilities {Count(hero["ATKAbilities"])}, other abilities {Count(hero["HeroAbilities"])}";
        if (Index["AwakenHeroInfo"] is { } awakened && awakened)
            return $"Codex info shown: {awakened["HeroID"]} awakened, awaken abilities {Count(awakened["IndexAwakenAbils"])}";
        return "";
    }

    private static int Count(KVEntity list) => list.Count(e => !e.IsValue);

    /// <summary>Logs <paramref name="line"/> when it differs from the last one; an empty line logs <paramref name="closed"/> once, when given.</summary>
    private static void Report(ref string last, string line, string? closed)
    {
        if (line == last)
            return;
        if (line.Length > 0)
            EngineLog.Info(line);
        else if (closed is not null)
            EngineLog.Info(closed);
        last = line;
    }
}
