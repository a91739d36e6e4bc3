using System.Numerics;
using Glenspire.Battle.World.Effects;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;

namespace Glenspire.Raid;

/// <summary>
/// The effects of the tactics of "Type" "Active", by tactic id: a direct hit on the boss, a groggy spell, and two
/// ways of playing a tactic once more (the wild card repeats the last tactic, the tactical book plays its drawn buff).
/// The tactic ids come from server data, so they reach only this table, never the game's commands; an id the table
/// does not know is logged and does nothing.
/// </summary>
public static class RaidTacticEffects
{
    /// <summary>Whether the tactic id has an effect.</summary>
    public static bool Has(string tacticID) => Effect(tacticID) is not null;

    private static Action<KVEntity>? Effect(string tacticID) => tacticID switch
    {
        "DirectDamage" => DirectDamage,
        "GroggyAttack" => GroggyAttack,
        "WildCard" => WildCard,
        "TacticalBook" => TacticalBook,
        _ => null,
    };

    /// <summary>Runs the effect of the tactic <paramref name="tacticID"/> with its entry; an unknown id is logged.</summary>
    public static void Run(string tacticID, KVEntity entry)
    {
        var effect = Effect(tacticID);
        if (effect is null)
            KVShared.Log.Error("Can't Run [{0}]", tacticID);
        else
            effect(entry);
    }

    /// <summary>
    /// A raw hit of "NormalToHugeNumber" × "Value" on the boss one second later, credited to the tactic, with the
    /// effect "Effects/GodRage" 30 in front of the boss at once; the tactic's row in "HeroUnits" shows the clan's name
    /// and adds the entry's "Damage".
    /// </summary>
    public static void DirectDamage(KVEntity context)
    {
        string id = ClanRaidTacticsManager.TacticKey(context);
        if (ClanRaidTacticsManager.Boss() is { } boss)
        {
            var hit = KVEntity.Empty;
            hit["RawDamage"] = true;
            hit["ATK"] = KVSystem.GetGV(RaidKeys.NormalToHugeNumber).GetDouble() * context[RaidKeys.Value].GetDouble();
            hit["HitGlow"] = 0.2;
            hit["DamageType"] = "Skill";
            hit[RaidKeys.TacticID] = id;
            boss.Event("Hit", hit, 1);
            var effect = KVEntity.Empty;
            effect["Priority"] = "High";
            KVEffect.MakeEffect("Effects/GodRage", effect, boss.world, boss.position + (boss.Transform.Forward * 30), Quaternion.Identity, Vector3.One);
        }
        var row = ClanRaidTacticsManager.TacticRow(id, context);
        if (context["Damage"])
            row[RaidKeys.CurrentDamage] = row[RaidKeys.CurrentDamage].GetDouble() + context["Damage"].GetDouble();
    }

    /// <summary>The boss gets the entry's "BuffType" (the groggy buff) under the tactic's id for "ActiveDuration" seconds at "Value" percent damage.</summary>
    public static void GroggyAttack(KVEntity context)
    {
        if (ClanRaidTacticsManager.Boss() is not { } boss)
            return;
        var buff = KVEntity.Empty;
        buff["GroggyATKRate"] = context[RaidKeys.Value];
        buff["Duration"] = context[RaidKeys.ActiveDuration];
        buff["BuffEffect"] = "Effects/Stun";
        buff["BuffEffectContext"]["Y"] = 125;
        boss.AddBuff(ClanRaidTacticsManager.TacticKey(context), context[RaidKeys.BuffType].ToString(), buff);
    }

    /// <summary>Queues a copy of the tactic that fired last ("LastTactic"; the book's tactic for the book); nothing before any fired.</summary>
    public static void WildCard(KVEntity context)
    {
        var view = ClanRaidTacticsManager.tacticsView;
        if (!view[RaidKeys.LastTactic])
            return;
        string last = view[RaidKeys.LastTactic].ToString();
        if (last == RaidKeys.TacticalBook)
            last = view[RaidKeys.TacticalBook].ToString();
        SetDelayedTactic(context, KVSystem.GetEntity(RaidKeys.RaidTactics, last).Clone());
    }

    /// <summary>Queues a copy of the tactic the book plays this raid ("TacticsView"."TacticalBook"); nothing without one.</summary>
    public static void TacticalBook(KVEntity context)
    {
        var view = ClanRaidTacticsManager.tacticsView;
        if (view[RaidKeys.TacticalBook])
            SetDelayedTactic(context, KVSystem.GetEntity(RaidKeys.RaidTactics, view[RaidKeys.TacticalBook].ToString()).Clone());
    }

    /// <summary>
    /// Queues <paramref name="tactic"/> (a fresh copy of a row) to play once more after
    /// <see cref="ClanRaidTacticsManager.GetDelayTime"/>, at the running card's level (at most the row's "MaxLevel", no
    /// account boost), showing the card's look; then pushes the timeline's own runs of that tactic that would start
    /// before the copy has finished behind it as further copies.
    /// </summary>
    private static void SetDelayedTactic(KVEntity context, KVEntity tactic)
    {
        var view = ClanRaidTacticsManager.tacticsView;
        string k = tactic[RaidKeys.TacticID].ToString();
        string card = ClanRaidTacticsManager.TacticKey(context);
        tactic[RaidKeys.DelayedTime] = ClanRaidTacticsManager.GetDelayTime(k);
        tactic["Delayed"]["Icon"] = context[RaidKeys.Icon];
        tactic["Delayed"]["BGIcon"] = context["BGIcon"];
        tactic[RaidKeys.DelayedTacticID] = k;
        int level = (int)Math.Truncate(Math.Min(tactic["MaxLevel"].GetDouble(), context["Level"].GetDouble()));
        ClanRaidTacticsManager.UpdateTactic(tactic, level);
        Queue(view, tactic);
        view[card] = k;

        double time = view[RaidKeys.CurrentTime].GetDouble();
        double last = Math.Floor((time + tactic[RaidKeys.DelayedTime].GetDouble() + tactic[RaidKeys.ActiveDuration].GetDouble()) / ClanRaidTacticsManager.SlotSeconds);
        for (int s = (int)Math.Floor(time / ClanRaidTacticsManager.SlotSeconds); s <= last; s++)
        {
            var slot = view[RaidKeys.Timeline][s.ToString(System.Globalization.CultureInfo.InvariantCulture)][RaidKeys.Tactics];
            if (!slot.IsExistChild(k))
                continue;
            var entry = slot[k];
            var copy = entry.Clone();
            copy[RaidKeys.Original] = entry.Link();
            copy[RaidKeys.DelayedTime] = ClanRaidTacticsManager.GetDelayTime(k);
            copy[RaidKeys.DelayedTacticID] = k;
            Queue(view, copy);
            view[card] = k;
            entry[RaidKeys.AlreadyDelayedTactic] = true;
        }
    }

    private static void Queue(KVEntity view, KVEntity copy)
    {
        int n = view[RaidKeys.DelayedTactics].IsExist() ? view[RaidKeys.DelayedTactics].Count() : 0;
        view[RaidKeys.DelayedTactics][(n + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)] = copy;
    }
}
