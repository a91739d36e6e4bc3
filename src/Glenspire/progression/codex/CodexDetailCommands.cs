using Glenspire.Engine;
using Glenspire.Engine.Logging;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Items.Gear;
using Glenspire.Progression.Heroes;
using Glenspire.Shell;

namespace Glenspire.Progression.Codex;

/// <summary>
/// The codex's selections and detail panels. A selection links the chosen list entry ("HeroDetail",
/// "AwakenHeroDetail", "MonsterDetail", "GearDetail", "RuneDetail") and writes what its panel shows into the entry:
/// a hero's detail rows (without the running boosts), a monster's word ratings of health, speed and reward, a gear's
/// effects at its top level up to its first empty bonus slot, the heroes whose rune sets use a rune (each once).
/// A hero and an awakened hero are never selected together, nor their info views open together.
/// </summary>
public sealed class CodexDetailCommands : IKVCommandHandlers<PZGame>
{
    private static readonly (string Key, string Base, (double Bound, string Text)[] Steps, string Above)[] Ratings =
    [
        ("HP_STR", "HPBase", [(20, "STR_HP_Low"), (45, "STR_HP_Mid"), (500, "STR_HP_High")], "STR_HP_VeryHigh"),
        ("MoveSpeed_STR", "MoveSpeedBase", [(20, "STR_MoveSpeed_Low"), (60, "STR_MoveSpeed_Mid"), (100, "STR_MoveSpeed_High")], "STR_MoveSpeed_VeryHigh"),
        ("Gold_STR", "GoldBase", [(10, "STR_Reward_Low"), (20, "STR_Reward_Mid"), (100, "STR_Reward_High")], "STR_Reward_VeryHigh"),
    ];

    /// <summary>The keys of a gear's shown effects, one per bonus slot: at most four are shown.</summary>
    private static readonly string[] EffectKeys = ["Effect1", "Effect2", "Effect3", "Effect4"];

    private GameRuntime? _runtime;

    /// <summary>The runtime's instance of these handlers.</summary>
    public static CodexDetailCommands Of(GameRuntime runtime) => runtime.State<CodexDetailCommands>();

    /// <inheritdoc/>
    public void OnAttach(GameRuntime runtime) => _runtime = runtime;

    private static KVEntity Index => KVGame.session[CodexLists.View];

    /// <summary>Selects the hero of the context's id (the awakened selection goes) and fills its detail rows.</summary>
    [KVCommand]
    public void IndexDetail_Hero(KVEntity context) => SelectHero(context.ID ?? "", "Heroes", "HeroDetail", "AwakenHeroDetail");

    /// <summary>Selects the awakened hero of the context's id (the hero selection goes) and fills its detail rows.</summary>
    [KVCommand]
    public void IndexDetail_AwakenHero(KVEntity context) => SelectHero(context.ID ?? "", "AwakenHeroes", "AwakenHeroDetail", "HeroDetail");

    /// <summary>
    /// Selects the monster entry named by the context's "IndexID" and rates its "HPBase", "MoveSpeedBase" and
    /// "GoldBase" (each test "at most", from the lowest bound up; an absent value counts as 0).
    /// </summary>
    [KVCommand]
    public void IndexDetail_Monster(KVEntity context)
    {
        var id = context["IndexID"];
        Index["MonsterDetailID"] = id.Clone();
        if (Listed("Monsters", id.ToString()) is not { } entry)
            return;
        Index["MonsterDetail"] = entry.Link();
        foreach (var (key, baseKey, steps, above) in Ratings)
        {
            double value = entry[baseKey].GetDouble();
            string text = above;
            foreach (var (bound, name) in steps)
            {
                if (value <= bound)
                {
                    text = name;
                    break;
                }
            }
            entry[key] = text;
        }
    }

    /// <summary>Selects the gear of the context's id and writes its effects at its top level ("Effect1" to "Effect4").</summary>
    [KVCommand]
    public void IndexDetail_Gear(KVEntity context) => SelectGear(context.ID ?? "");

    /// <summary>Selects the rune of the context's id and lists, once each, the heroes whose rune set pages name its type.</summary>
    [KVCommand]
    public void IndexDetail_Rune(KVEntity context)
    {
        string id = context.ID ?? "";
        Index["RuneDetailID"] = id;
        if (Listed("Runes", id) is not { } entry)
            return;
        Index["RuneDetail"] = entry.Link();
        string type = entry["Type"].ToString();
        foreach (var view in KVGame.session["HeroesView"])
        {
            foreach (var page in view["RuneSetPage"])
            {
                if (page["Rune1"].ToString() != type && page["Rune2"].ToString() != type && page["Rune3"].ToString() != type)
                    continue;
                var hero = entry["Heroes"][view["HeroID"].ToString()];
                hero["HeroID"] = view["HeroID"];
                hero["Icon"] = view["Icon"];
                hero["BasePromote"] = view["BasePromote"];
                hero["Order"] = view["Order"];
                break;
            }
        }
    }

    /// <summary>
    /// Opens the hero's info view (the awakened one closes) and, once per hero, splits its abilities into
    /// "ATKAbilities" ("MainStat" "ATKRate") and "HeroAbilities" (the others), as links.
    /// </summary>
    [KVCommand]
    public void IndexDetail_HeroInfoOn(KVEntity context)
    {
        Index["AwakenHeroInfo"] = false;
        if (Listed("Heroes", Index["HeroDetailID"].ToString()) is not { } hero)
            return;
        Index["HeroInfo"] = hero.Link();
        if (hero["ATKAbilities"])
            return;
        foreach (var a in hero["Abilities"])
            hero[a["MainStat"].ToString() == "ATKRate" ? "ATKAbilities" : "HeroAbilities"][a.ID!] = a.Link();
    }

    /// <summary>Opens the awakened hero's info view (the hero's closes).</summary>
    [KVCommand]
    public void IndexDetail_AwakenHeroInfoOn(KVEntity context)
    {
        Index["HeroInfo"] = false;
        if (Listed("AwakenHeroes", Index["AwakenHeroDetailID"].ToString()) is { } hero)
            Index["AwakenHeroInfo"] = hero.Link();
    }

    /// <summary>Closes the hero's info view.</summary>
    [KVCommand]
    public void IndexDetail_HeroInfoOff(KVEntity context) => Index["HeroInfo"] = false;

    /// <summary>Closes the awakened hero's info view.</summary>
    [KVCommand]
    public void IndexDetail_AwakenHeroInfoOff(KVEntity context) => Index["AwakenHeroInfo"] = false;

    /// <summary>The abilities sub-panel.</summary>
    [KVCommand]
    public void IndexDetail_AbilitiesDetail(KVEntity context) => Index["Detail"] = "Abilities";

    /// <summary>The exceed traits sub-panel.</summary>
    [KVCommand]
    public void IndexDetail_ExceedTraitsDetail(KVEntity context) => Index["Detail"] = "ExceedTraits";

    /// <summary>The relics sub-panel.</summary>
    [KVCommand]
    public void IndexDetail_RelicsDetail(KVEntity context) => Index["Detail"] = "Relics";

    /// <summary>Closes the sub-panel.</summary>
    [KVCommand]
    public void IndexDetail_DetailOff(KVEntity context) => Index["Detail"] = false;

    /// <summary>Opens the codex on its gear tab with the gear of the context's "GearID" selected.</summary>
    [KVCommand]
    public void ViewCustomGear(KVEntity context)
    {
        var codex = CodexCommands.Of(_runtime ?? throw new InvalidOperationException("The codex commands are not attached to a game"));
        codex.IndexOn(KVEntity.Empty);
        codex.IndexTab_Gears(KVEntity.Empty);
        SelectGear(context["GearID"].ToString());
    }

    /// <summary>The collection guide's hero tab.</summary>
    [KVCommand]
    public void TabCollection_Hero(KVEntity context)
    {
        KVGame.session["Guide"]["Tab"] = "Hero";
        KVGame.session["Guide"]["CurrentInfo"] = "STR_HeroInfo";
    }

    /// <summary>The collection guide's monster tab.</summary>
    [KVCommand]
    public void TabCollection_Monster(KVEntity context)
    {
        KVGame.session["Guide"]["Tab"] = "Monster";
        KVGame.session["Guide"]["CurrentInfo"] = "STR_MonsterInfo";
    }

    private static void SelectHero(string id, string list, string key, string other)
    {
        Index[other + "ID"] = false;
        Index[other] = false;
        Index[key + "ID"] = id;
        if (Listed(list, id) is not { } entry)
            return;
        Index[key] = entry.Link();
        HeroManager.UpdateHeroDetail(entry, true);
    }

    /// <summary>The codex entry of that id, or null (logged) when the list has none: nothing is written for it.</summary>
    private static KVEntity? Listed(string list, string id)
    {
        if (id.Length > 0 && Index[list].IsExistChild(id))
            return Index[list][id];
        KVShared.Log.Warn("The codex lists no {0} [{1}]: nothing selected", list, LogEscape.Escape(id));
        return null;
    }

    private static void SelectGear(string id)
    {
        Index["GearDetailID"] = id;
        if (Listed("Gears", id) is not { } entry)
            return;
        Index["GearDetail"] = entry.Link();
        int level = entry["MaxLevel"].GetInt();
        for (int i = 1; i <= EffectKeys.Length; i++)
        {
            string slot = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!entry["Bonus" + slot])
                break;
            entry[EffectKeys[i - 1]] = GearManager.MakeGearEffect(entry, i, level);
        }
    }
}
