using Glenspire.Battle.World.Effects;
using Glenspire.Framework.Session;

namespace Glenspire.Shell;

public partial class PZGame
{
    /// <summary>
    /// At start-up: the performance level in force takes effect (<see cref="UpdatePerformance"/>). The other options,
    /// their storage and the settings window come with the settings.
    /// </summary>
    partial void InitOptions() => UpdatePerformance();

    /// <summary>
    /// Applies the option "Performance" ("High" when absent or any other value, "Mid", "Low"): session "Performance"
    /// "Damage", "Coin" and "CoinBonus" (20, 10 and 3 at "High"; 0, 0 and 1 below), the cap of pooled effects (20, 3, 0)
    /// and the particle bursts (on only at "High").
    /// </summary>
    public static void UpdatePerformance()
    {
        string level = session["Options"]["Performance"].ToString();
        var (damage, coin, coinBonus, effects) = level switch
        {
            "Mid" => (0, 0, 1, 3),
            "Low" => (0, 0, 1, 0),
            _ => (20, 10, 3, 20),
        };
        var performance = session["Performance"];
        performance["Damage"] = damage;
        performance["Coin"] = coin;
        performance["CoinBonus"] = coinBonus;
        KVEffect.SetEffectMax(effects);
        if (level is "Mid" or "Low")
            BoxParticleGenerator.Off();
        else
            BoxParticleGenerator.On();
    }
}
