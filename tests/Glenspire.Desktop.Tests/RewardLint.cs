using System.Globalization;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Store.Rewards;

namespace Glenspire.Tests.Desktop;

/// <summary>
/// The rewards our data can hand out, against their display: every reward row of the data (an entry with "Type" and
/// "RewardDetail", and the slots "RewardType1", "Reward1", "Value1", … of a package) and every id each reward kind can
/// name in its own space (the coins, tokens, runes, gears, boxes, relics and heroes) is completed as a list completes
/// it (<see cref="Store.Rewards.RewardRows.MakePackageDetail"/>), and must then show a name with a text in every shipped language
/// and an icon that is a sprite of resources/.
/// </summary>
internal static class RewardLint
{
    /// <summary>Spaces whose rows carry "Type" and "RewardDetail" without being rewards (what a token does when used).</summary>
    private static readonly HashSet<string> NotRewards = ["Tokens"];

    /// <summary>The kinds whose every id in a data space can be granted, with that space (a coin's is its coin bind).</summary>
    private static readonly (string Type, string Space)[] KindSpaces =
    [
        ("Token", "Tokens"), ("Emblem", "Emblems"), ("Rune", "Runes"), ("Gear", "Gears"), ("GearBox", "GearBoxes"),
        ("HeroBox", "HeroBoxes"), ("RuneBox", "RuneBoxes"), ("RaidTactics", "RaidTactics"), ("HireHero", "Heroes"),
    ];

    /// <summary>Every reward row of the data, with where it stands ("GoldDungeonRewards.2").</summary>
    public static IEnumerable<(string Where, KVEntity Entry)> DataRows()
    {
        foreach (var space in KVSystem.GetFileRoot())
        {
            if (space.IsValue || space.ID is not { } name || NotRewards.Contains(name) || name == "Strings")
                continue;
            var pending = new Stack<(KVEntity Node, string Path, int Depth)>();
            pending.Push((space, name, 0));
            while (pending.Count > 0)
            {
                var (node, path, depth) = pending.Pop();
                if (node.IsExistChild("Type") && node.IsExistChild("RewardDetail"))
                    yield return (path, node);
                for (int slot = 1; node.IsExistChild("RewardType" + Slot(slot)); slot++)
                {
                    var entry = KVEntity.Empty;
                    entry["Type"] = node["RewardType" + Slot(slot)].Clone();
                    entry["RewardDetail"] = node["Reward" + Slot(slot)].Clone();
                    entry["Value"] = node["Value" + Slot(slot)].Clone();
                    yield return (path + ".RewardType" + Slot(slot), entry);
                }
                // Rewards sit at most a few levels below a space (a season's exchange rows, a league's goods).
                if (depth < 4)
                {
                    foreach (var child in node)
                    {
                        if (!child.IsValue && child.ID is { } id)
                            pending.Push((child, path + "." + id, depth + 1));
                    }
                }
            }
        }
    }

    /// <summary>A reward of each id each kind can name: the coins with an icon of their own, and the rows of each kind's space.</summary>
    public static IEnumerable<(string Where, KVEntity Entry)> KindRows()
    {
        foreach (var (id, row) in ComposedTextRules.Rows("UnitBinds"))
        {
            // A coin that only drops in battle (a new gear) has no icon for a list and is no reward.
            if (id.StartsWith("Coin_", StringComparison.Ordinal) && row.IsExistChild("FullIcon"))
                yield return ("Coin " + id[5..], Entry("Coin", id[5..]));
        }
        foreach (var (type, space) in KindSpaces)
        {
            foreach (var (id, _) in ComposedTextRules.Rows(space))
                yield return ($"{type} {id}", Entry(type, id));
        }
    }

    /// <summary>What is wrong with the display of one reward once completed: no name, a name without its texts, no icon or a missing sprite.</summary>
    public static List<string> Problems(string where, KVEntity reward, string resources, IReadOnlyCollection<string> languages)
    {
        var entry = reward.Clone();
        RewardRows.MakePackageDetail(entry, KVEntity.Empty);
        var problems = new List<string>();
        string what = $"{where} ({entry["Type"]} \"{entry["RewardDetail"]}\")";
        string name = entry["Name"].ToString();
        if (name.Length == 0)
            problems.Add($"{what} shows no name");
        else if (!name.StartsWith("STR_", StringComparison.Ordinal))
            problems.Add($"{what} shows the raw text \"{name}\" as its name");
        else if (TextRows.MissingLanguages(name, languages) is { Count: > 0 } missing)
            problems.Add($"{what} is named \"{name}\", which has no text in {string.Join(", ", missing)}");
        string icon = entry["Icon"].ToString();
        if (icon.Length == 0)
            problems.Add($"{what} shows no icon");
        else if (!File.Exists(Path.Combine(resources, icon + ".png")))
            problems.Add($"{what} shows the icon \"{icon}\", which is not under resources/");
        return problems;
    }

    private static KVEntity Entry(string type, string detail)
    {
        var entry = KVEntity.Empty;
        entry["Type"] = type;
        entry["RewardDetail"] = detail;
        entry["Value"] = 1;
        return entry;
    }

    private static string Slot(int slot) => slot.ToString(CultureInfo.InvariantCulture);
}
