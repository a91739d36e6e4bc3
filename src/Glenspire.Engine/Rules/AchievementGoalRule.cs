namespace Glenspire.Engine.Rules;

/// <summary>
/// The goal and the reward of an achievement's level, one rule for the game's views and the local server's grants. A
/// row is read through <c>number</c> (null for an absent key) and <c>text</c> (empty for an absent key).
/// </summary>
public static class AchievementGoalRule
{
    /// <summary>
    /// The goal of level <paramref name="level"/> (0 first): "Custom" + (level + 1) when set; else, from "OverLevel" on,
    /// "OverBaseGoal" grown by "OverBonusGoal" per level past it ("OverBonusGoalType" "Add" or "Expo"); else "BaseGoal"
    /// grown by "BonusGoal" per level ("BonusGoalType" "Add" or "Expo"). Another type keeps the base goal.
    /// </summary>
    public static double Goal(Func<string, double?> number, Func<string, string> text, int level)
    {
        if (number("Custom" + (level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)) is { } custom)
            return custom;
        if (number("OverLevel") is { } overLevel && level >= overLevel)
            return Grow(number("OverBaseGoal") ?? 0, text("OverBonusGoalType"), number("OverBonusGoal") ?? 0, level - overLevel);
        return Grow(number("BaseGoal") ?? 0, text("BonusGoalType"), number("BonusGoal") ?? 0, level);
    }

    /// <summary>The reward of level <paramref name="level"/>: "BaseReward" + "BonusReward" × level, at most <paramref name="cap"/> unless <paramref name="uncapped"/>.</summary>
    public static double Reward(double baseReward, double bonusReward, int level, double cap, bool uncapped)
    {
        double reward = baseReward + bonusReward * level;
        return uncapped ? reward : Math.Min(reward, cap);
    }

    private static double Grow(double start, string type, double step, double times) => type switch
    {
        "Add" => start + step * times,
        "Expo" => start * Math.Pow(step, times),
        _ => start,
    };
}
