namespace Glenspire.Heroes.Puppet;

/// <summary>Entity keys, names and the paired types of the Puppet family that more than one of its files reads.</summary>
public static class PuppetKeys
{
    public const string Puppet = "Puppet";
    public const string ATKType = "ATKType";
    public const string BaseATKType = "BaseATKType";
    public const string DefenseType = "DefenseType";
    public const string OldDefenseType = "OldDefenseType";
    public const string FixedDefenseType = "FixedDefenseType";
    public const string SurpriseBox = "SurpriseBox";
    public const string NextCompatibilityATKRate = "NextCompatibilityATKRate";
    public const string ExpedientTag = "EXPEDIENT";

    /// <summary>The defence type paired with an attack type ("Melee" "Medium", "Ranged" "Light", "Magic" "Heavy"); empty for any other.</summary>
    public static string PairedDefense(string atkType) => atkType switch
    {
        "Melee" => "Medium",
        "Ranged" => "Light",
        "Magic" => "Heavy",
        _ => "",
    };

    /// <summary>The attack type paired with a defence type; empty for any other (and for "Normal").</summary>
    public static string PairedAttack(string defenseType) => defenseType switch
    {
        "Medium" => "Melee",
        "Light" => "Ranged",
        "Heavy" => "Magic",
        _ => "",
    };
}
