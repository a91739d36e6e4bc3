using System.Globalization;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Progression.Heroes;
using Glenspire.Server;
using Glenspire.Shell;

namespace Glenspire.Progression.Awakening;

/// <summary>
/// Gaining awaken abilities from a hero's packs ("AwakenSets" rows whose id contains the hero id): the chances list
/// (session "AwakenAbilityList": each ability's chance now, weighted by "AwakenRatio" and raised for the special
/// kinds by a rate-up boost, with the closed ones and why), the start of a draw (a pick once the mileage is full, the
/// server's draw straight away for a hero with one pack, else the pack choice), the pick list with its confirmation,
/// the "HeroAwakenAbilityBuy" reply, which opens the new ability's window, and the mileage guide. The rate-up check
/// record is kept in the preference "AwakenAbilHotTimeChecked".
/// </summary>
public sealed class AwakenDrawCommands : IKVCommandHandlers<PZGame>
{
    private GameRuntime? _runtime;

    /// <summary>The runtime's instance of these handlers.</summary>
    public static AwakenDrawCommands Of(GameRuntime runtime) => runtime.State<AwakenDrawCommands>();

    void IKVCommandHandlers<PZGame>.OnAttach(GameRuntime runtime) => _runtime = runtime;

    /// <summary>The session keys of the chances list, the pack choice and the pick list.</summary>
    public const string AbilityList = "AwakenAbilityList", PackSelect = "AwakenAbilityPackSelectView", SelectList = "AwakenAbilitySelectList";

    private const string UseToken = "UseAwakenAbilsSelectToken";

    /// <summary>The packs of a hero: the "AwakenSets" rows whose id contains (or, with <paramref name="prefix"/>, begins with) its id, in data order.</summary>
    private static List<KVEntity> Packs(string heroID, bool prefix = false)
    {
        var packs = new List<KVEntity>();
        if (heroID.Length == 0)
            return packs;
        foreach (var set in KVSystem.GetEntities("AwakenSets"))
        {
            if (!set.IsValue && (prefix ? set.ID!.StartsWith(heroID, StringComparison.Ordinal) : set.ID!.Contains(heroID, StringComparison.Ordinal)))
                packs.Add(set);
        }
        return packs;
    }

    /// <summary>
    /// The draw weight of an ability in a pack: its "AwakenRatio" "Ratio", text read as a number in the invariant
    /// culture (a stored number as it is); absent, unparseable or not finite counts 0.
    /// </summary>
    public static double Ratio(string packID, string abilityID)
    {
        var ratio = KVSystem.GetEntity("AwakenRatio", packID)[abilityID]["Ratio"];
        if (!ratio.IsValue)
            return 0;
        double value = ratio.IsNumeric
            ? ratio.GetDouble()
            : double.TryParse(ratio.ToString(), NumberStyles.Float, CultureInfo.InvariantCulture, out double parsed) ? parsed : 0;
        return double.IsFinite(value) ? value : 0;
    }

    /// <summary>An entry of either list: a copy of the ability's row, learned at its top level with that level's value.</summary>
    private static KVEntity Entry(string abilityID)
    {
        var row = KVSystem.GetEntity("AwakenAbils", abilityID);
        var entry = row.Clone();
        entry[HeroStatKeys.Learned] = true;
        entry[HeroStatKeys.Level] = row["MaxLevel"];
        entry[HeroStatKeys.Value] = HeroUtil.GetAwakenAbilityValue(row, row["MaxLevel"].GetInt());
        return entry;
    }

    /// <summary>"Locked" by an owned ability that keeps this one out (that one's row), or by owning it (its own row); false when open.</summary>
    private static bool Close(KVEntity entry, KVEntity owned, string heroID, string abilityID)
    {
        var blocker = HeroUtil.CheckLockAwakenAbil(owned, heroID, abilityID);
        if (blocker)
            entry["Locked"] = KVSystem.GetEntity("AwakenAbils", blocker.ID!).Clone();
        else if (owned.IsExistChild(abilityID))
            entry["Locked"] = KVSystem.GetEntity("AwakenAbils", abilityID).Clone();
        else
            return false;
        return true;
    }

    private static KVEntity Owned(string heroID)
    {
        var record = PZGame.player["Heroes"][heroID];
        return record["AwakenAbils" + HeroUtil.GetAwakenAbilPresetIndex(record)];
    }

    /// <summary>
    /// Opens the chances list of the context's hero: per pack ("Name" only when there are several) every ability with
    /// its "Probability" in percent. While a slot is free the closed abilities and the one refunded last count for
    /// nothing and the rest share 100; once every slot is used each shows its share of the whole pack. A rate-up
    /// boost naming the hero multiplies the weights of the special kinds. Opening it during a rate-up marks the hero as
    /// seen in the preference "AwakenAbilHotTimeChecked".
    /// </summary>
    [KVCommand]
    public void AwakenAbilityListOn(KVEntity context)
    {
        var heroID = context[UnitKeys.HeroID].ToString();
        var view = AwakenCommands.ViewOf(heroID);
        if (!view)
            return;
        KVGame.session[AbilityList] = false;
        var list = KVGame.session[AbilityList];
        list["On"] = true;
        bool full = view["AwakenSlot"].GetDouble() == view["AwakenSlotMax"].GetDouble();
        var packs = Packs(heroID);
        double rate = 1.0;
        var rateUp = KVGame.session["GlobalBuffs"]["HeroAwakenAbilRateUp"];
        if (rateUp && !rateUp.IsValue)
        {
            var first = rateUp.FirstOrDefault(e => !e.IsValue);
            if (first is not null)
            {
                foreach (var hero in first["Heroes"])
                {
                    if (hero.ToString() == heroID)
                        rate += first["Bonus"].GetDouble() / 100;
                }
            }
        }
        var owned = Owned(heroID);
        var lastRefunded = PZGame.player["Heroes"][heroID]["LastRefundedAwakenAbil"].ToString();
        foreach (var pack in packs)
        {
            var packID = pack.ID!;
            if (packs.Count > 1)
                list["Packs"][packID]["Name"] = "STR_AwakenPack_" + packID;
            var rows = list["Packs"][packID]["List"];
            var weights = new List<(string Id, double Weight, bool Counts)>();
            double sum = 0;
            foreach (var ability in pack)
            {
                var id = ability.ID!;
                var entry = Entry(id);
                var setType = entry["SetType"].ToString();
                bool special = setType != "Normal" && setType != "AI";
                double r = special ? rate : 1;
                entry["RateUpEvent"] = rate != 1 && special;
                bool closed = Close(entry, owned, heroID, id);
                bool last = !closed && id == lastRefunded;
                if (last)
                    entry["LastRefunded"] = true;
                bool counts = full || (!closed && !last);
                double weight = r * Ratio(packID, id);
                if (counts)
                    sum += weight;
                weights.Add((id, weight, counts));
                rows[id] = entry;
            }
            foreach (var (id, weight, counts) in weights)
            {
                if (counts && sum > 0)
                    rows[id]["Probability"] = weight * 100 / sum;
                else
                    rows[id]["Probability"] = 0;
            }
        }
        if (view["AwakenAbilHotTime"])
            MarkHotTimeSeen(view, heroID);
    }

    private void MarkHotTimeSeen(KVEntity view, string heroID)
    {
        view["AwakenAbilHotTime"] = false;
        view[HeroManager.AwakenAbilHotTimeCheckedKey] = true;
        var preferences = _runtime?.Preferences;
        var stored = preferences?.GetString(HeroManager.AwakenAbilHotTimeCheckedKey) ?? "";
        var record = stored.Length > 0 ? JsonLoader.LoadJson(stored) : null;
        if (record is null || record.IsValue)
            record = KVEntity.Empty;
        record["LastTime"] = KVDateTimeUtil.ToKVDate(KVSystem.Now);
        record[heroID] = true;
        preferences?.SetString(HeroManager.AwakenAbilHotTimeCheckedKey, JsonLoader.SaveToJsonNoIndent(record));
        preferences?.Save();
    }

    /// <summary>Closes the chances list.</summary>
    [KVCommand]
    public void AwakenAbilityListOff(KVEntity context) => KVGame.session[AbilityList] = false;

    /// <summary>
    /// Starts a draw for the context's hero (a pick spends no token from here): with the mileage full, the pick list;
    /// with one pack, the server's draw from it (named by the hero id); else the pack choice of the packs whose id begins
    /// with the hero id.
    /// </summary>
    [KVCommand]
    public void AwakenAbilityPackSelectOn(KVEntity context)
    {
        var heroID = context[UnitKeys.HeroID].ToString();
        if (heroID.Length == 0)
            return;
        AwakenCommands.HeroInfo[UseToken] = false;
        if (PZGame.player["Mileage"].GetDouble() >= PZGame.player["MileageMax"].GetDouble() && PZGame.player["MileageMax"].GetDouble() > 0)
        {
            AwakenAbilitySelectListOn(context);
            return;
        }
        var packs = Packs(heroID);
        if (packs.Count == 1)
        {
            var draw = KVEntity.Empty;
            draw[UnitKeys.HeroID] = heroID;
            draw["PackID"] = heroID;
            BuyAwakenAbility(draw);
            return;
        }
        KVGame.session[PackSelect] = false;
        foreach (var pack in Packs(heroID, prefix: true))
        {
            var entry = KVGame.session[PackSelect]["Packs"][pack.ID!];
            entry["Info"] = pack.Clone();
            entry[UnitKeys.HeroID] = heroID;
            entry["PackID"] = pack.ID!;
            entry["Name"] = "STR_AwakenPack_" + pack.ID;
            entry["Image"] = "Sprites/Icons/AwakenPacks/" + pack.ID;
        }
        KVGame.session[PackSelect][UnitKeys.HeroID] = heroID;
    }

    /// <summary>Closes the pack choice.</summary>
    [KVCommand]
    public void AwakenAbilityPackSelectOff(KVEntity context) => KVGame.session[PackSelect] = false;

    /// <summary>The server's draw from the context's pack; the server tests the stones and the free slot.</summary>
    [KVCommand]
    public void BuyAwakenAbility(KVEntity context)
    {
        if (!context[UnitKeys.HeroID] || !context["PackID"])
            return;
        var request = KVEntity.Empty;
        request[UnitKeys.HeroID] = context[UnitKeys.HeroID];
        request["PackID"] = context["PackID"];
        request["Modes"] = PZGame.player["Modes"];
        KVGameServer.Request("HeroAwakenAbilityBuy", request, OnReceiveHeroAwakenAbilityBuy, ConnectionCommands.OnReceiveError);
    }

    /// <summary>Starts a pick that spends a select token.</summary>
    [KVCommand]
    public void UseAwakenAbilitySelectToken(KVEntity context)
    {
        if (!AwakenCommands.HeroInfo)
            return;
        AwakenCommands.HeroInfo[UseToken] = true;
        AwakenAbilitySelectListOn(context);
    }

    /// <summary>Opens the pick list: every ability of the shown hero's packs, with the closed ones marked.</summary>
    [KVCommand]
    public void AwakenAbilitySelectListOn(KVEntity context)
    {
        var heroID = context[UnitKeys.HeroID].ToString();
        var shown = AwakenCommands.HeroInfo[UnitKeys.HeroID].ToString();
        if (heroID.Length == 0 || shown.Length == 0)
            return;
        KVGame.session[SelectList] = false;
        var list = KVGame.session[SelectList];
        list["On"] = true;
        var packs = Packs(shown);
        var owned = Owned(heroID);
        foreach (var pack in packs)
        {
            if (packs.Count > 1)
                list["Packs"][pack.ID!]["Name"] = "STR_AwakenPack_" + pack.ID;
            foreach (var ability in pack)
            {
                var entry = Entry(ability.ID!);
                entry["PackID"] = pack.ID!;
                entry[UnitKeys.HeroID] = heroID;
                Close(entry, owned, heroID, ability.ID!);
                list["Packs"][pack.ID!]["List"][ability.ID!] = entry;
            }
        }
    }

    /// <summary>Closes the pick list.</summary>
    [KVCommand]
    public void AwakenAbilitySelectListOff(KVEntity context) => KVGame.session[SelectList] = false;

    /// <summary>
    /// The confirmation of a pick: "SelectTokenWarn" when it spends a token while the mileage is not full, else "Warn";
    /// "SelectAbility" is the entry with its id and the mileage it takes.
    /// </summary>
    [KVCommand]
    public void WarnSelectAwakenAbilityOn(KVEntity entry)
    {
        if (!KVGame.session[SelectList] || string.IsNullOrEmpty(entry.ID) || !entry["PackID"])
            return;
        var list = KVGame.session[SelectList];
        if (AwakenCommands.HeroInfo[UseToken] && PZGame.player["Mileage"].GetDouble() < PZGame.player["MileageMax"].GetDouble())
            list["SelectTokenWarn"] = true;
        else
            list["Warn"] = true;
        list["SelectAbility"] = entry.Clone();
        list["SelectAbility"]["SelectAbilityID"] = entry.ID!;
        list["SelectAbility"]["Mileage"] = KVSystem.GetGV("AwakenAbilMileageCost").GetDouble() * -1;
    }

    /// <summary>Closes the confirmation.</summary>
    [KVCommand]
    public void WarnSelectAwakenAbilityOff(KVEntity context)
    {
        KVGame.session[SelectList]["Warn"] = false;
        KVGame.session[SelectList]["SelectTokenWarn"] = false;
    }

    /// <summary>The pick request; the pick list closes at once.</summary>
    [KVCommand]
    public void SelectAwakenAbility(KVEntity context)
    {
        if (!context[UnitKeys.HeroID] || !context["PackID"] || !context["SelectAbilityID"])
            return;
        var request = KVEntity.Empty;
        request[UnitKeys.HeroID] = context[UnitKeys.HeroID];
        request["PackID"] = context["PackID"];
        request["Modes"] = PZGame.player["Modes"];
        request["AbilityID"] = context["SelectAbilityID"];
        request[UseToken] = AwakenCommands.HeroInfo[UseToken];
        KVGameServer.Request("HeroAwakenAbilityBuy", request, OnReceiveHeroAwakenAbilityBuy, ConnectionCommands.OnReceiveError);
        KVGame.session[SelectList] = false;
    }

    /// <summary>
    /// The server's new ability: the pack choice closes, the ability joins the page in use, the stones, mileage and
    /// select tokens are the server's, the tab is refreshed and the new ability's window opens marked "Buyed".
    /// </summary>
    public void OnReceiveHeroAwakenAbilityBuy(KVEntity reply)
    {
        KVGame.session[PackSelect] = false;
        var heroID = reply[UnitKeys.HeroID].ToString();
        var abilityID = reply["AbilityID"].ToString();
        HeroManager.AwakenAbilityBuy(heroID, abilityID, reply["AwakenAbility"]);
        AwakenCommands.CopyWallet(reply, "Mileage", "AwakenAbilsSelectToken");
        AwakenCommands.RefreshSlots();
        var entry = AwakenCommands.HeroInfo[HeroStatKeys.AwakenAbilities][abilityID];
        if (entry)
        {
            entry["Buyed"] = true;
            KVGame.Command("OnAwakenAbility", entry);
        }
        KVShared.Log.Info("Awaken ability gained: {0} {1} ({2}), slot {3}", heroID, abilityID,
            KVSystem.GetEntity("AwakenAbils", abilityID)["Name"].ToString(), AwakenCommands.HeroInfo["AwakenSlot"].GetInt());
    }

    /// <summary>Opens the mileage guide: the mileage a gem gives and the mileage a pick takes.</summary>
    [KVCommand]
    public void MileageGuideOn(KVEntity context)
    {
        KVGame.session["MileageGuide"]["On"] = true;
        KVGame.session["MileageGuide"]["Value"] = KVSystem.GetGV("AwakenMileagePerGem");
        KVGame.session["MileageGuide"]["Max"] = KVSystem.GetGV("AwakenAbilMileageCost");
    }

    /// <summary>Closes the mileage guide.</summary>
    [KVCommand]
    public void MileageGuideOff(KVEntity context) => KVGame.session["MileageGuide"] = false;
}
