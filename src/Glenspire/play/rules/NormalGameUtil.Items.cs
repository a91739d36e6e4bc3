using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;

namespace Glenspire.Play.Rules;

public static partial class NormalGameUtil
{
    private const string Gears = "Gears";
    private const string Relics = "Relics";
    private const string Level = "Level";
    private const string Exp = "Exp";

    /// <summary>A gear copy: an unowned gear ("Level" 0 or absent) becomes level 1; then "Exp" += count.</summary>
    public static void AddGear(KVEntity player, string gearID, int count) => AddPiece(player[Gears][gearID], count);

    /// <summary>Experience for every owned gear ("Level" above 0); unowned ones are left alone.</summary>
    public static void ExpGear(KVEntity player, int count) => ExpPieces(player[Gears], count);

    /// <summary>Every gear back to "Level" 0 and "Exp" 0 (stored as zeros; the entries stay).</summary>
    public static void ClearGear(KVEntity player) => ClearPieces(player[Gears]);

    /// <summary>
    /// One level up: "Exp" −= the requirement of the current level ("GearRequire".&lt;the gear's "Grade"&gt;.&lt;level&gt;."Require";
    /// none subtracts nothing), then "Level" += 1. Whether "Exp" covers it is the caller's to decide.
    /// </summary>
    public static void UpgradeGear(KVEntity player, string gearID)
    {
        var gear = player[Gears][gearID];
        var grade = KVSystem.GetEntity("Gears", gearID)["Grade"].ToString();
        UpgradePiece(gear, KVSystem.GetEntity("GearRequire", grade)[gear[Level].ToString()]["Require"]);
    }

    /// <summary>A relic copy: an unowned relic becomes level 1; then "Exp" += count.</summary>
    public static void AddRelic(KVEntity player, string relicID, int count) => AddPiece(player[Relics][relicID], count);

    /// <summary>Experience for every owned relic; unowned ones are left alone.</summary>
    public static void ExpRelic(KVEntity player, int count) => ExpPieces(player[Relics], count);

    /// <summary>Every relic back to "Level" 0 and "Exp" 0.</summary>
    public static void ClearRelic(KVEntity player) => ClearPieces(player[Relics]);

    /// <summary>One level up by the requirement "RelicRequire".&lt;level&gt;."Require", the same for every relic.</summary>
    public static void UpgradeRelic(KVEntity player, string relicID)
    {
        var relic = player[Relics][relicID];
        UpgradePiece(relic, KVSystem.GetEntity("RelicRequire", relic[Level].ToString())["Require"]);
    }

    /// <summary>
    /// The relic stones of the daily grant: "DailyRelicStone" × (1 + "DailyRelic"."DailyRelicBonus" × 0.01) ×
    /// "DailyRelicRate" × 0.01, an absent bonus counting 0 and an absent rate 100 (a stored 0 rate gives 0).
    /// </summary>
    public static double GetDailyRelicStone(KVEntity player)
    {
        var daily = player["DailyRelic"];
        return GV("DailyRelicStone") * KVMath.ToKVBonus(daily["DailyRelicBonus"]) * KVMath.ToKVRate(daily["DailyRelicRate"]);
    }

    /// <summary>Runes of a kind: player "Runes".&lt;runeID&gt; += count (absent counts 0).</summary>
    public static void AddRune(KVEntity player, string runeID, int count)
    {
        var runes = player["Runes"];
        runes[runeID] = runes[runeID] + count;
    }

    private static void AddPiece(KVEntity piece, int count)
    {
        if (piece[Level].GetDouble() == 0)
            piece[Level] = 1;
        piece[Exp] = piece[Exp] + count;
    }

    private static void ExpPieces(KVEntity collection, int count)
    {
        foreach (var piece in collection)
        {
            if (!piece.IsValue && piece[Level].GetDouble() > 0)
                piece[Exp] = piece[Exp] + count;
        }
    }

    private static void ClearPieces(KVEntity collection)
    {
        foreach (var piece in collection)
        {
            if (piece.IsValue)
                continue;
            piece[Level] = 0;
            piece[Exp] = 0;
        }
    }

    private static void UpgradePiece(KVEntity piece, KVEntity require)
    {
        piece[Level] = piece[Level] + 1;
        if (require)
            piece[Exp] = piece[Exp] - require;
    }
}
