using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Progression.Badges;
using Glenspire.Progression.Exceed;
using Glenspire.Server;
using Glenspire.Shell;

namespace Glenspire.Progression.Heroes.Info;

/// <summary>
/// The badge tab of the hero info window: the player's slot locks (player "Modes"."BadgeLock", saved with the
/// line-ups), the reroll (paid in the hero's promotion experience and decided by the server; replacing an unlocked
/// Legend badge asks once more through session "BadgeRerollConfirm") and the two information windows of grade
/// probabilities and value ranges (session "BadgeDetails").
/// </summary>
public sealed class BadgeTabCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The session key of the reroll's confirmation.</summary>
    public const string BadgeRerollConfirm = "BadgeRerollConfirm";

    /// <summary>The session key of the information windows.</summary>
    public const string BadgeDetails = "BadgeDetails";

    /// <summary>The runtime's instance of these handlers.</summary>
    public static BadgeTabCommands Of(GameRuntime runtime) => runtime.State<BadgeTabCommands>();

    /// <summary>The shown hero's view, or null when the window shows none.</summary>
    private static KVEntity? ShownHero
    {
        get
        {
            var heroID = KVGame.session[HeroInfoCommands.HeroInfo][UnitKeys.HeroID].ToString();
            var hero = heroID.Length > 0 ? HeroManager.GetHero(heroID) : KVEntity.Empty;
            return hero ? hero : null;
        }
    }

    /// <summary>
    /// A filled slot's lock button (the context is the slot's "Details" entry, its id the slot id): the lock of that
    /// slot of the shown hero flips and the tab is rebuilt. A closed or empty slot changes nothing.
    /// </summary>
    [KVCommand]
    public void BadgeLock(KVEntity context)
    {
        if (!context["Key"] || string.IsNullOrEmpty(context.ID))
            return;
        var heroID = KVGame.session[HeroInfoCommands.HeroInfo][UnitKeys.HeroID].ToString();
        if (heroID.Length == 0)
            return;
        var flag = PZGame.player["Modes"]["BadgeLock"][heroID][context.ID];
        PZGame.player["Modes"]["BadgeLock"][heroID][context.ID] = !flag;
        BadgeManager.UpdateBadgeView(HeroManager.GetHero(heroID));
    }

    /// <summary>
    /// The reroll button: nothing while the shown hero's promotion experience is below "RerollCost". With an unlocked
    /// Legend badge the first press only opens the confirmation, whose button presses again; then the blocking request
    /// "BadgeReroll" {"HeroID", "Locked": the locked slots} goes out. The server rolls and prices the badges.
    /// </summary>
    [KVCommand]
    public void BadgeReroll(KVEntity context)
    {
        if (ShownHero is not { } hero || hero["PromoteExp"].GetDouble() < hero["BadgeView"]["RerollCost"].GetDouble())
            return;
        var request = KVEntity.Empty;
        request[UnitKeys.HeroID] = hero[UnitKeys.HeroID];
        bool unlockedLegend = false;
        foreach (var slot in hero["BadgeView"]["Details"])
        {
            if (slot.IsValue)
                continue;
            if (slot["Locked"])
                request["Locked"][slot.ID!] = true;
            else if (slot["Grade"].GetInt() == BadgeManager.LegendGrade)
                unlockedLegend = true;
        }
        if (KVGame.session[BadgeRerollConfirm])
            KVGame.session[BadgeRerollConfirm] = false;
        else if (unlockedLegend)
        {
            KVGame.session[BadgeRerollConfirm] = true;
            return;
        }
        KVShared.Log.Info("Badge reroll asked: {0}, {1} slots locked", hero[UnitKeys.HeroID].ToString(), request["Locked"].Count());
        KVGameServer.Request("BadgeReroll", request, OnReceiveBadgeReroll, ConnectionCommands.OnReceiveError);
    }

    /// <summary>
    /// The server's reroll: the record and the view take the new "Badges" and "PromoteExp"; a trait named by
    /// "UpdateExceedTraitID" (its slot came from a badge no longer held) leaves its slot first; then the hero is
    /// rebuilt and the tab with it.
    /// </summary>
    public static void OnReceiveBadgeReroll(KVEntity reply)
    {
        var heroID = reply[UnitKeys.HeroID].ToString();
        var record = PZGame.player["Heroes"][heroID];
        var hero = HeroManager.GetHero(heroID);
        if (!HeroManager.IsHired(record) || !hero)
        {
            KVShared.Log.Warn("Badge reroll reply for {0}, a hero not hired here: ignored", heroID);
            return;
        }
        record["Badges"] = false;
        record["Badges"] = reply["Badges"];
        record["PromoteExp"] = reply["PromoteExp"];
        hero["Badges"] = false;
        hero["Badges"] = reply["Badges"];
        hero["PromoteExp"] = reply["PromoteExp"];
        if (reply["UpdateExceedTraitID"])
        {
            HeroManager.ExceedTraitActive(heroID, reply["UpdateExceedTraitID"].ToString(), KVEntity.Empty);
            ExceedTraitCommands.UpdateExceedTraitsView();
        }
        UnitUtil.InitHeroAbility(hero);
        HeroManager.UpdateMyHeroEntity(hero);
        BadgeManager.UpdateBadgeView(hero);
        KVShared.Log.Info("Badge reroll: {0} badges {1}, promote exp {2}", heroID, BadgeManager.BadgeText(hero), reply["PromoteExp"].ToString());
    }

    /// <summary>Closes the reroll's confirmation without rerolling.</summary>
    [KVCommand]
    public void BadgeRerollConfirmOff(KVEntity context) => KVGame.session[BadgeRerollConfirm] = false;

    /// <summary>The grade probabilities window for the context's "HeroID".</summary>
    [KVCommand]
    public void BadgeProbabilityOn(KVEntity context)
    {
        if (context[UnitKeys.HeroID].ToString().Length == 0)
            return;
        var details = KVGame.session[BadgeDetails];
        details["BadgeProbability"] = true;
        details["On"] = true;
        details["Details"] = BadgeManager.ProbabilityDetails(context[UnitKeys.HeroID].ToString());
    }

    /// <summary>The value ranges window for the context's "HeroID".</summary>
    [KVCommand]
    public void BadgeValuesOn(KVEntity context)
    {
        if (context[UnitKeys.HeroID].ToString().Length == 0)
            return;
        var details = KVGame.session[BadgeDetails];
        details["BadgeValues"] = true;
        details["On"] = true;
        details["Details"] = BadgeManager.ValueDetails(context[UnitKeys.HeroID].ToString());
    }

    /// <summary>Closes either information window.</summary>
    [KVCommand]
    public void BadgeDetailsOff(KVEntity context) => KVGame.session[BadgeDetails] = false;
}
