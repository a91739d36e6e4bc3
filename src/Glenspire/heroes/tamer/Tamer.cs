using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Play.Field;

namespace Glenspire.Heroes.Tamer;

/// <summary>
/// The behaviour of the Tamer hero family. Its active skill ("CallingBeast") calls one missing beast of the bear, the
/// wolf (a pack with "WolfPackValue") and the eagle, drawn on the battle's seeded source, and hands out
/// <see cref="CallingBeastBuff"/>; its relic skill ("CallingTiger") calls a tiger. Each kind has a flag
/// (&lt;kind&gt;"Summon") and a timer (&lt;kind&gt;"SummonDuration", seconds of the "Game" clock) on the Tamer; at the end of
/// a bear, wolf or eagle timer the kind stays for another "BeastDurationValue" when its renewal switch is set and the
/// Tamer leads the non-tap heroes in the kind's stat (a tie counts as leading), else it is dismissed. The beasts are
/// made and removed through the hero's summoner ("Summon" / "Unsummon" events, <see cref="SummonCalls"/>), which runs
/// right after this component; all state lives in the hero's entity.
/// </summary>
public class Tamer : UnitUpdator
{
    private static readonly (string Kind, string Switch, string Stat)[] Renewed =
    [
        (TamerKeys.Bear, TamerKeys.BearRefreshCheck, "ATK"),
        (TamerKeys.Wolf, TamerKeys.WolfRefreshCheck, "ATKSpeed"),
        (TamerKeys.Eagle, TamerKeys.EagleRefreshCheck, "CriticalRatio"),
    ];

    /// <summary>The kinds the active skill draws among, in the order of their draws.</summary>
    private static readonly string[] Called = [TamerKeys.Bear, TamerKeys.Wolf, TamerKeys.Eagle];

    /// <summary>The action of the active skill that calls a bear, a wolf or an eagle.</summary>
    public const string CallingBeastAction = "CallingBeast";

    /// <summary>The action of the relic skill that calls a tiger.</summary>
    public const string CallingTigerAction = "CallingTiger";

    /// <summary>
    /// Whether the skills of the Tamer with this entity can call the kind: a bear, a wolf or an eagle when its active
    /// skill is the call ("ActiveAAction" <see cref="CallingBeastAction"/>), a tiger when its relic skill is
    /// ("ActiveRelicAction" <see cref="CallingTigerAction"/>). False for any other kind or a missing entity.
    /// </summary>
    public static bool CanCall(KVEntity tamer, string kind) => kind switch
    {
        TamerKeys.Bear or TamerKeys.Wolf or TamerKeys.Eagle => EntityRead.Text(tamer, "ActiveAAction") == CallingBeastAction,
        TamerKeys.Tiger => EntityRead.Text(tamer, "ActiveRelicAction") == CallingTigerAction,
        _ => false,
    };

    /// <summary>Whether a beast of the kind is out for the Tamer with this entity (its flag is set); read without placeholders.</summary>
    public static bool IsOut(KVEntity tamer, string kind) => Has(tamer, TamerKeys.Flag(kind));

    protected override void OnStart() => unit!.AddBuff(BeastCountBuff.ID, nameof(BeastCountBuff), KVEntity.Empty);

    protected override void OnUpdateBehavior()
    {
        var self = unit!;
        var e = self.entity;
        var k = _keys;
        double dt = self.gameTime.DeltaTime;
        if (k.Has(e, F.ChargeBonus))
            ChargeMeter.Fill(e, "CurrentActiveACharge", k.Number(e, F.ChargeBonus), dt);
        bool canSummon = !(k.Has(e, F.Flag + Bear) && k.Has(e, F.Flag + Wolf) && k.Has(e, F.Flag + Eagle));
        // Written each tick: the same flag again is left as it is.
        if (canSummon != k.Has(e, F.CanSummon))
            e[TamerKeys.CanSummon] = canSummon;
        for (int i = 0; i < Renewed.Length; i++)
        {
            var (kind, renewal, stat) = Renewed[i];
            // Renewed lists the kinds in the order of TamerKeys.Kinds.
            int timer = F.Timer + i;
            if (!k.Has(e, timer))
                continue;
            if (kind == TamerKeys.Wolf)
                TopUpPack();
            if (CountDown(k, e, timer, dt))
                Renew(kind, renewal, stat);
        }
        if (k.Has(e, F.Timer + Tiger) && CountDown(k, e, F.Timer + Tiger, dt))
            UnsummonBeast(TamerKeys.Tiger);
        // A present key's child is the one the ordinary read gives; an absent one reads as that read's placeholder.
        if (!k.Has(e, F.BearGlobalATKRate) && !(k.Child(e, F.Buffs) is { } buffs && Has(buffs, "ExpedientBuff"))
            && (k.Child(e, F.ATKType) ?? e[TamerKeys.ATKType]) != (k.Child(e, F.BaseATKType) ?? e[TamerKeys.BaseATKType]))
        {
            e[TamerKeys.ATKType] = e[TamerKeys.BaseATKType];
            HeroPlacement.UpdateHoldings();
        }
        int kinds = 0;
        for (int i = 0; i < TamerKeys.Kinds.Length; i++)
        {
            if (k.Has(e, F.Flag + i))
                kinds++;
        }
        k.SetNumber(e, F.BeastKindCount, kinds);
    }

    // The kinds' places in TamerKeys.Kinds.
    private const int Bear = 0, Wolf = 1, Eagle = 2, Tiger = 3;

    /// <summary>Where the keys of <see cref="F"/> sit in the Tamer's entity (slots only: values are read at each use).</summary>
    private readonly KVKeySlots _keys = new(F.Names);

    /// <summary>
    /// The Tamer's keys read every frame, by their index in <see cref="Names"/>: each kind's flag and timer at
    /// <see cref="Flag"/> and <see cref="Timer"/> plus the kind's place in <see cref="TamerKeys.Kinds"/>.
    /// </summary>
    private static class F
    {
        public const int ChargeBonus = 0, CanSummon = 1, BearGlobalATKRate = 2, Buffs = 3, ATKType = 4, BaseATKType = 5,
            BeastKindCount = 6, Flag = 7, Timer = 11;

        public static readonly string[] Names =
        [
            "TamerActiveAChargeBonus", TamerKeys.CanSummon, TamerKeys.BearGlobalATKRate, UnitKeys.Buffs, TamerKeys.ATKType,
            TamerKeys.BaseATKType, TamerKeys.BeastKindCount,
            .. TamerKeys.Kinds.Select(TamerKeys.Flag), .. TamerKeys.Kinds.Select(TamerKeys.Timer),
        ];
    }

    protected override void OnEnd()
    {
        foreach (var kind in TamerKeys.Kinds)
            UnsummonBeast(kind);
        if (unit is { HasEntity: true })
            entity[TamerKeys.ATKType] = entity[TamerKeys.BaseATKType];
    }

    /// <summary>The awaken refund or page change: every kind is absent; the summoner's own handler then removes the units.</summary>
    public void UnsummonAll(KVEntity context)
    {
        var e = entity;
        foreach (var kind in TamerKeys.Kinds)
        {
            e[TamerKeys.Flag(kind)] = false;
            e[TamerKeys.Timer(kind)] = false;
        }
    }

    /// <summary>The active skill: a missing bear, wolf or eagle by the lowest of one draw each (an equal draw keeps the earlier), then the calling buff.</summary>
    public void CallingBeast(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        if (Has(e, TamerKeys.CanSummon))
        {
            string? called = null;
            int lowest = int.MaxValue;
            foreach (var kind in Called)
            {
                if (Has(e, TamerKeys.Flag(kind)))
                    continue;
                int key = HeroChance.Range(0, 100);
                if (key < lowest)
                {
                    lowest = key;
                    called = kind;
                }
            }
            if (called is not null)
                Call(self, called);
        }
        if (Has(e, "CallingBeastBuffDuration"))
            GiveCallingBeastBuff(self);
    }

    /// <summary>The relic skill: one more tiger and its timer restarted; every tiger goes when it ends.</summary>
    public void CallingTiger(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        SummonCalls.Summon(self, TamerKeys.Tiger, EntityRead.Child(e, SummonCalls.SummonStartDist));
        e[TamerKeys.Flag(TamerKeys.Tiger)] = true;
        e[TamerKeys.Timer(TamerKeys.Tiger)] = e[TamerKeys.RelicDurationValue];
    }

    private void Call(Unit self, string kind)
    {
        var e = self.entity;
        double extra = kind == TamerKeys.Wolf && Has(e, TamerKeys.WolfPackValue) ? EntityRead.Number(e, TamerKeys.WolfPackValue) - 1 : 0;
        SummonCalls.Summon(self, kind, EntityRead.Child(e, SummonCalls.SummonStartDist), extra);
        // Written as kept: no value node for the flag, nor a copy of the duration's.
        EntityWrite.Flag(e, TamerKeys.Flag(kind), true);
        EntityWrite.Copy(e, TamerKeys.Timer(kind), e, TamerKeys.BeastDurationValue);
        if (kind == TamerKeys.Bear && Has(e, TamerKeys.BearRefreshCheck) && Has(e, TamerKeys.BearGlobalATKRate))
            BearAwaken(self);
        else if (kind == TamerKeys.Wolf && Has(e, TamerKeys.WolfRefreshCheck) && Has(e, "WolfATKRate"))
            self.AddBuff("WolfATK", "ATKRateUp", WolfATKContext(e));
    }

    /// <summary>The bear awaken: a ranged Tamer turns melee first, then every melee hero and summon gets the melee ATK buff.</summary>
    private void BearAwaken(Unit self)
    {
        var e = self.entity;
        if (e[TamerKeys.ATKType].ToString() != "Melee")
        {
            e[TamerKeys.ATKType] = "Melee";
            HeroPlacement.UpdateHoldings();
        }
        var buff = KVEntity.Empty;
        buff["Duration"] = e["BearGlobalBuffDurationValue"];
        buff["BuffATKRate"] = e[TamerKeys.BearGlobalATKRate];
        buff["RequireUnitHandle"] = e[UnitKeys.Handle];
        buff["AbilityOwnerHandle"] = e[UnitKeys.Handle];
        buff["AbilityID"] = "Awaken_Tamer_BearType1";
        buff["MovableBuff"] = true;
        buff["Name"] = "STR_Awaken_Tamer_BearType1";
        buff["Icon"] = "Sprites/Icons/Ability/Awaken_Tamer_BearType";
        buff[UnitKeys.HeroID] = e[UnitKeys.HeroID];
        foreach (var unit in WorldUtil.GetHeroes(world).Concat(WorldUtil.GetSummons(world)).ToList())
        {
            if (unit.HasEntity && unit.entity[TamerKeys.ATKType].ToString() == "Melee")
                unit.AddBuff("BearMeleeATK", "ATKRateUp", buff);
        }
    }

    private static KVEntity WolfATKContext(KVEntity e)
    {
        var buff = KVEntity.Empty;
        buff["BuffATKRate"] = e["WolfATKRate"];
        buff["ResetBuff"] = true;
        buff["AbilityOwnerHandle"] = e[UnitKeys.Handle];
        buff["AbilityID"] = "Awaken_Tamer_WolfType1";
        buff["Name"] = "STR_Awaken_Tamer_WolfType1";
        buff["Icon"] = "Sprites/Icons/Ability/Awaken_Tamer_WolfType";
        buff[UnitKeys.HeroID] = e[UnitKeys.HeroID];
        return buff;
    }

    /// <summary>
    /// The calling buff goes to the Tamer, or with "HeraldCallingBeastRate" to the hero its "HeraldAI" ranks first. Its
    /// context is written in place into the one of the last call (the buff copies what it keeps), its keys in the same
    /// order as ever.
    /// </summary>
    private void GiveCallingBeastBuff(Unit self)
    {
        var e = self.entity;
        var receiver = self;
        if (Has(e, "HeraldCallingBeastRate") && HeroRanking.Pick(world, e[TamerKeys.HeraldAI].ToString()) is { } herald)
            receiver = herald;
        var buff = _callingContext ?? new KVContainer(CallingContextKeys);
        _callingContext = null;
        try
        {
            KVInPlace.Copy(buff, "Duration", e, "CallingBeastBuffDuration");
            KVInPlace.Copy(buff, "RequireUnitHandle", e, UnitKeys.Handle);
            KVInPlace.SetText(buff, "Name", "STR_Up_Tamer05");
            KVInPlace.SetText(buff, "Icon", "Sprites/Icons/Ability/icon_tamer05");
            KVInPlace.Copy(buff, UnitKeys.HeroID, e, UnitKeys.HeroID);
            KVInPlace.SetFlag(buff, "MovableBuff", true);
            receiver.AddBuff(CallingBeastBuff.ID, nameof(CallingBeastBuff), buff);
        }
        finally
        {
            // Kept for the next call unless something links to it or placed it.
            if (buff.TryReuseAsNew())
                _callingContext = buff;
        }
    }

    // The calling buff's context of the last call, emptied; null while one is out.
    private KVContainer? _callingContext;

    private const int CallingContextKeys = 6;

    /// <summary>The end of a bear, wolf or eagle timer: renewed while the Tamer leads in the stat under the switch, else dismissed.</summary>
    private void Renew(string kind, string renewal, string stat)
    {
        var e = entity;
        double own = EntityRead.Number(e, stat);
        double lead = HeroRanking.PickBy(world, stat, highest: true) is { } first ? EntityRead.Number(first.entity, stat) : own;
        if (Has(e, renewal) && own >= lead)
            e[TamerKeys.Timer(kind)] = e[TamerKeys.BeastDurationValue];
        else
            UnsummonBeast(kind);
    }

    /// <summary>Brings the wolves missing from "WolfPackValue" in one "Summon" event (none when more are out).</summary>
    private void TopUpPack()
    {
        var self = unit!;
        var e = self.entity;
        if (!Has(e, TamerKeys.WolfPackValue))
            return;
        int out_ = SummonCalls.CountOfKind(self, TamerKeys.Beast, TamerKeys.Wolf);
        double pack = EntityRead.Number(e, TamerKeys.WolfPackValue);
        if (out_ != pack)
            SummonCalls.Summon(self, TamerKeys.Wolf, EntityRead.Child(e, SummonCalls.SummonStartDist), pack - out_ - 1);
    }

    /// <summary>Dismisses every beast of the kind: its flag and timer go, then "Unsummon" lists its live units (raised also for none).</summary>
    private void UnsummonBeast(string type)
    {
        if (unit is not { HasEntity: true } self)
            return;
        // The flag and timer name no summon, so clearing them first leaves the beasts listed as they were.
        EntityWrite.Clear(self.entity, TamerKeys.Flag(type));
        EntityWrite.Clear(self.entity, TamerKeys.Timer(type));
        SummonCalls.UnsummonOfKind(self, TamerKeys.Beast, type);
    }

    /// <summary>Counts a timer of <see cref="F"/> down by dt; true when it reached 0 or below.</summary>
    private static bool CountDown(KVKeySlots k, KVEntity e, int timer, double dt)
    {
        double left = k.Number(e, timer) - dt;
        k.SetNumber(e, timer, left);
        return left <= 0;
    }

    private static bool Has(KVEntity e, string key) => EntityRead.Has(e, key);
}
