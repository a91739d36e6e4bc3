using System.Text.Json.Nodes;

namespace Glenspire.DevServer.Rules;

public sealed partial class ProgressionRules
{
    /// <summary>The token's row, or null.</summary>
    public JsonObject? Token(string tokenID) => Row("Tokens", tokenID);

    /// <summary>
    /// Whether a hero choice token of that kind offers the hero: grade 5 for "LegendHeroSelect01", 4 for
    /// "EpicHeroSelect01", 3 and 2 for "CommonRareSelect01", any grade for another kind; never a hero still
    /// "Preparing" or one whose "UnlockTime" (a KV date) is after <paramref name="now"/>.
    /// </summary>
    public bool OffersHero(string kind, string heroID, double now)
    {
        if (Row("Heroes", heroID) is not { } row || Flag(row["Preparing"]))
            return false;
        if (row["UnlockTime"] is not null && Number(row["UnlockTime"]) > now)
            return false;
        int grade = (int)Number(row["BasePromote"]);
        return kind switch
        {
            "LegendHeroSelect01" => grade == 5,
            "EpicHeroSelect01" => grade == 4,
            "CommonRareSelect01" => grade is 3 or 2,
            _ => true,
        };
    }

    /// <summary>The scrolls one hero of its grade is worth: 40 for grade 5, 20 for 4, 10 for 3 or lower (as the client counts them).</summary>
    public int HeroScrolls(string heroID)
    {
        int grade = Math.Max(3, (int)Number(Row("Heroes", heroID)?["BasePromote"]));
        return (int)Math.Floor(40 / Math.Pow(2, 5 - grade));
    }

    /// <summary>The relic's row, or null.</summary>
    public JsonObject? Relic(string relicID) => Row("Relics", relicID);
}
