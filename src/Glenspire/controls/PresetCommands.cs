using Glenspire.Battle.World.Units;
using Glenspire.Controls;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Play.Field;
using Glenspire.Shell;

namespace Glenspire.Controls;

/// <summary>The deploy presets: choosing one and the preset list's icons.</summary>
public sealed class PresetCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static PresetCommands Of(GameRuntime runtime) => runtime.State<PresetCommands>();

    /// <summary>
    /// Chooses a normal-game preset (the context is its entry of "DeployMode"."SubModes"; a locked one is refused
    /// silently): the heroes leave the map, the preset becomes player "Modes"."NormalGame"."SubMode", the tapping hero's
    /// view is made again for the preset's job, the preset's heroes are placed and its switches come into force: session
    /// "AutoFever" takes the preset's "AutoFever" ("NotAutoClick" is read from the preset every frame).
    /// </summary>
    [KVCommand]
    public void SelectPreset(KVEntity context)
    {
        if (context["Lock"])
            return;
        string name = context["Name"].ToString();
        UpdatePresetIcon(name);
        HeroPlacement.UndeployHeroes();
        KVGame.session["Player"]["Modes"][TapPresets.NormalGame]["SubMode"] = name;
        KVGame.session["HeroesView"][ClickerManager.ClickerID] = false;
        HeroPlacement.DeployHeroes(true);
        KVGame.session[TapKeys.AutoFever] = TapPresets.Current[TapKeys.AutoFever];
        var leader = KVGame.session["CurrentLeader"][UnitKeys.HeroID];
        KVGame.session["LeaderHolding"] = leader ? KVGame.session["HeroesView"][leader]["Holding"] : KVEntity.Empty;
    }

    /// <summary>
    /// The preset list, session "DeployMode"."SubModes": one entry per normal-game preset of the data, in order, with its
    /// "Name" and "Icon" ("Sprites/Game/Deploy/preset0" + n, with "_selected" on the presets not chosen) and no "Lock",
    /// then "Lock" on the presets that session "TimeChallenge"."PresetLock" names.
    /// </summary>
    public static void UpdatePresetIcon(string selectedPreset)
    {
        var list = KVGame.session["DeployMode"]["SubModes"];
        int n = 1;
        foreach (var preset in KVSystem.GetEntity("PlayMode", TapPresets.NormalGame)["SubModes"])
        {
            string id = preset.ToString();
            var entry = list[id];
            entry["Name"] = id;
            string icon = "Sprites/Game/Deploy/preset0" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            entry["Icon"] = id == selectedPreset ? icon : icon + "_selected";
            entry["Lock"] = false;
            n++;
        }
        foreach (var locked in KVGame.session["TimeChallenge"]["PresetLock"])
            list[locked.ID!]["Lock"] = true;
    }
}
