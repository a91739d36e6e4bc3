using Glenspire.Battle.World.Units;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Warlock;

/// <summary>
/// The behaviour of the Warlock hero family: souls and the dark lightning they strengthen, the dark cage of its relic,
/// and its synergy with the Necromancer. Souls come from a timer ("SoulAddTimeValue" seconds, "GearSoulAddValue" at a
/// time), from each bolt hit ("GetSoul") or, in single-soul mode ("SingleSoulActiveAATKRate"), one per volley; they
/// are kept oldest first and expire on the soul clock "SoulTime" "RemainSoulDurationValue" seconds after they were
/// made (a soul made without a lifetime never expires, and at the head of the queue it holds back the expiry of the
/// souls behind it). The frame step runs only while a stage runs (session "Stage"."Start") and the hero has
/// "ActiveAATKPerSoulRateValue"; it shows the count with the <see cref="SoulCount"/> buff and writes
/// "CurrentSoulCount". The queue holds at most <see cref="MaxSouls"/> souls (further ones are dropped, logged once per
/// start). Times are seconds of the "Game" clock.
/// </summary>
public partial class Warlock : UnitUpdator
{
    /// <summary>The most souls the queue holds: far more than any volley needs, so a timer due every frame cannot grow it without end.</summary>
    public const int MaxSouls = 10000;

    /// <summary>Soul ids run from 0 up to this value (excluded), then start at 0 again.</summary>
    public const int SoulIdRange = 20000;

    private readonly Queue<WarlockSoul> _souls = new();
    private bool _capLogged;

    /// <summary>A soul: the id it was made with and the soul clock time at which it expires (−1: never).</summary>
    public sealed record WarlockSoul(int Id, double Time);

    /// <summary>The souls held, oldest first.</summary>
    public IReadOnlyCollection<WarlockSoul> Souls => _souls;

    protected override void OnStart()
    {
        var e = entity;
        _souls.Clear();
        _capLogged = false;
        e["MaxDarkLightningEffectCount"] = 30;
        e["CurrentSoulAddTime"] = EntityRead.Child(e, "SoulAddTimeValue");
        e["SoulID"] = 0;
        e[WarlockKeys.CurrentSoulCount] = 0;
    }

    protected override void OnEnd()
    {
        _souls.Clear();
        var self = unit!;
        if (self.HasEntity)
        {
            self.RemoveBuff(WarlockKeys.SoulCount);
            self.entity["SoulID"] = false;
            self.entity[WarlockKeys.CurrentSoulCount] = false;
        }
    }

    protected override void OnUpdateBehavior()
    {
        var self = unit!;
        var e = self.entity;
        if (!EntityRead.Has(KVGame.session["Stage"], "Start") || !EntityRead.Has(e, "ActiveAATKPerSoulRateValue"))
            return;
        if (!EntityRead.Has(e[UnitKeys.Buffs], WarlockKeys.SoulCount))
        {
            var shown = KVEntity.Empty;
            shown[UnitKeys.HeroID] = WarlockKeys.HeroID;
            shown["Name"] = "STR_Up_Warlock08";
            shown[UnitKeys.Icon] = "Sprites/Icons/Ability/icon_warlock5";
            self.AddBuff(WarlockKeys.SoulCount, nameof(SoulCount), shown);
        }
        double dt = self.gameTime.DeltaTime;
        if (EntityRead.Has(e, "CurrentSoulAddTime"))
        {
            double left = EntityRead.Number(e, "CurrentSoulAddTime") - dt;
            EntityWrite.Number(e, "CurrentSoulAddTime", left);
            if (left < 0)
            {
                int count = EntityRead.Int(e, "GearSoulAddValue");
                for (int i = 1; i <= count; i++)
                    AddSoul();
                e["CurrentSoulAddTime"] = e["SoulAddTimeValue"];
            }
        }
        if (EntityRead.Has(e, "RemainSoulDurationValue"))
            EntityWrite.Number(e, "SoulTime", _souls.Count == 0 ? 0 : EntityRead.Number(e, "SoulTime") + dt);
        double now = EntityRead.Number(e, "SoulTime");
        while (_souls.Count > 0 && _souls.Peek().Time >= 0 && _souls.Peek().Time <= now)
            _souls.Dequeue();
        EntityWrite.Number(e, WarlockKeys.CurrentSoulCount, _souls.Count);
    }

    /// <summary>
    /// One soul more, expiring "RemainSoulDurationValue" seconds from now on the soul clock (never without it), with
    /// the next id; nothing (logged once) while the queue is full.
    /// </summary>
    public void AddSoul()
    {
        var e = entity;
        if (_souls.Count >= MaxSouls)
        {
            if (!_capLogged)
                KVShared.Log.Warn("Warlock: {0} souls held; further souls are dropped until a volley spends them", MaxSouls);
            _capLogged = true;
            return;
        }
        double time = EntityRead.Has(e, "RemainSoulDurationValue")
            ? EntityRead.Number(e, "SoulTime") + EntityRead.Number(e, "RemainSoulDurationValue")
            : -1;
        int id = EntityRead.Int(e, "SoulID");
        _souls.Enqueue(new WarlockSoul(id, time));
        e["SoulID"] = (id + 1) % SoulIdRange;
    }

    /// <summary>
    /// A bolt struck a monster ("Handle"): with the Necromancer synergy the Necromancer raises a kill summon where the
    /// monster stands (when it is still in the world), and outside single-soul mode a soul is added.
    /// </summary>
    public void GetSoul(KVEntity context)
    {
        var e = entity;
        if (EntityRead.Has(e, "ActiveAATKSynergyRateValue")
            && WorldUtil.GetWorldHeroUnit(world, WarlockKeys.Necromancer) is { } necromancer
            && world?.GetUnit(context[UnitKeys.Handle].GetInt()) is { HasEntity: true } monster)
        {
            var summon = KVEntity.Empty;
            summon["SummonDuration"] = EntityRead.Number(necromancer.entity, "KillSummon") + EntityRead.Number(necromancer.entity, "SkeletonDurationValue");
            Glenspire.Framework.Numbers.KVVectorMath.MakeXYZToEntity(summon["Position"], monster.position);
            necromancer.Event("KillSummon", summon);
        }
        if (!EntityRead.Has(e, "SingleSoulActiveAATKRate"))
            AddSoul();
    }

    /// <summary>The end of a volley of the cage: one soul in single-soul mode.</summary>
    public void DarkLightningEnd(KVEntity context)
    {
        var e = entity;
        if (EntityRead.Has(e, "ActiveAATKPerSoulRateValue") && EntityRead.Has(e, "SingleSoulActiveAATKRate"))
            AddSoul();
    }
}
