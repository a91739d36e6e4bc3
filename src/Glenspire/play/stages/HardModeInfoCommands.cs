using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Shell;

namespace Glenspire.Play.Stages;

/// <summary>The hard-mode info window (session "HardModeInfo") and the step of the hard range.</summary>
public sealed class HardModeInfoCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static HardModeInfoCommands Of(GameRuntime runtime) => runtime.State<HardModeInfoCommands>();

    /// <summary>The hard-mode information popup's session entity.</summary>
    public const string HardModeInfo = "HardModeInfo";

    /// <summary>
    /// The hard-mode step of a level: ceiling((level − global "HardModeStartStage") ÷ global "HardModeStageStep"), in
    /// floating point (a step of 0 gives an infinite or undefined step, which no buff row holds).
    /// </summary>
    public static double HardModeStep(double level) =>
        Math.Ceiling((level - KVSystem.GetGV("HardModeStartStage").GetDouble()) / KVSystem.GetGV("HardModeStageStep").GetDouble());

    /// <summary>
    /// Opens the hard-mode information popup (session "HardModeInfo"): "On", the "Step" of session "HardMode"."Stage" and
    /// "Buffs".&lt;BuffTarget&gt;.&lt;ValueName&gt; = {"Desc", "Value"}, the rows of "HardModeBuffs" whose step range holds the
    /// step, summed per target and value name (the first row's text wins), rebuilt at every opening.
    /// </summary>
    [KVCommand]
    public void HardModeInfoOn(KVEntity context)
    {
        var info = KVGame.session[HardModeInfo];
        info["On"] = true;
        double step = HardModeStep(KVGame.session["HardMode"]["Stage"].GetDouble());
        KVGame.session[HardModeInfo]["Step"] = step;
        int s = double.IsFinite(step) ? (int)Math.Clamp(step, int.MinValue, int.MaxValue) : int.MinValue;
        KVGame.session[HardModeInfo]["Buffs"] = false;
        foreach (var row in KVSystem.GetEntities("HardModeBuffs"))
        {
            if (row.IsValue || row["StartStep"].GetDouble() > s || row["EndStep"].GetDouble() < s)
                continue;
            var line = KVGame.session[HardModeInfo]["Buffs"][row["BuffTarget"].ToString()][row["ValueName"].ToString()];
            if (line)
            {
                line["Value"] += row["Value"];
                continue;
            }
            line["Desc"] = row["Desc"];
            KVGame.session[HardModeInfo]["Buffs"][row["BuffTarget"].ToString()][row["ValueName"].ToString()]["Value"] = row["Value"];
        }
    }

    /// <summary>Closes the hard-mode information popup.</summary>
    [KVCommand]
    public void HardModeInfoOff(KVEntity context) => KVGame.session[HardModeInfo] = false;
}
