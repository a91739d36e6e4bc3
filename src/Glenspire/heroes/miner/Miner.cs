using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;

namespace Glenspire.Heroes.Miner;

/// <summary>
/// The behaviour of the Miner hero family, the one hero that talks to the game server. In the normal game its skill
/// charge fills (kept in "Player"."Modes"."NormalGame"."Miner"); "MiningDelay" seconds after it is full the Miner
/// plays its "SKILL" action, whose "Mining" frame asks the server for this mining's goods ("Player/MiningGoods"); the
/// reply brings the day's record and the goods, which come down as coin bursts (<see cref="MiningReply"/>). An
/// awakened Miner ("MiningDamageRate") mines nothing and gives every hero and summon an attack buff instead, in any
/// play mode. It keeps a view of the day's mined counts and caps ("Goods", "RefreshTime") for the mining window
/// (session "Miner"). Its battle skills are in the other part of this class.
/// </summary>
public partial class Miner : UnitUpdator
{
    private const string SkillTag = "SKILL";
    private const string MiningChat = "STR_Up_Miner01";
    private const string AwakenChat = "STR_Awaken_Miner_MiningBuff1";

    private static KVEntity Session => KVGame.session;

    private static bool Has(KVEntity e, string key) => EntityRead.Has(e, key);

    protected override void OnStart()
    {
        if (unit is not { HasEntity: true } self)
            return;
        var e = self.entity;
        var link = WorldEntry(e);
        Session[MinerKeys.MakeGoodsUnits][e[UnitKeys.HeroID].ToString()] = link;
        e[AttackKeys.MaxActiveACharge] = 100;
        e[AttackKeys.CurrentActiveACharge] = 0;
        e[MinerKeys.StackCount] = false;
        if (!NormalModeMirror.InNormalMode())
            return;
        Session[MinerKeys.Miner] = WorldEntry(e);
        if (Has(e, MinerKeys.MiningDamageRate))
            return;
        e[AttackKeys.CurrentActiveACharge] = NormalModeMirror.Number(MinerKeys.Miner);
        MiningUISetting(e);
    }

    protected override void OnUpdateBehavior()
    {
        if (unit is not { HasEntity: true } self)
            return;
        var e = self.entity;
        bool awakened = Has(e, MinerKeys.MiningDamageRate);
        if (NormalModeMirror.InNormalMode())
        {
            NormalModeMirror.Keep(MinerKeys.Miner, e[AttackKeys.CurrentActiveACharge]);
            if (!awakened)
            {
                MiningCycle(self, e);
                MinerMiningReply.WaitForReply(e, self.gameTime.DeltaTime);
            }
            ViewUpkeep(e, awakened);
        }
        if (awakened && Full(e) && Idle(self))
            Cast(AwakenChat);
    }

    protected override void OnEnd()
    {
        if (unit is not { HasEntity: true })
            return;
        var e = entity;
        Session[MinerKeys.MakeGoodsUnits][e[UnitKeys.HeroID].ToString()] = false;
        Session[MinerKeys.Miner] = false;
        e[MinerKeys.StackCount] = false;
    }

    /// <summary>
    /// A live link to the unit's entry in session "WorldUnit" (by its handle, the key the world files it under), so
    /// the stage clear and the mining window read and charge the unit itself.
    /// </summary>
    private static KVEntity WorldEntry(KVEntity e) => Session["WorldUnit"][e[UnitKeys.Handle].ToString()].Link() ?? KVEntity.Empty;

    private static bool Full(KVEntity e) =>
        e[AttackKeys.CurrentActiveACharge].GetDouble() >= e[AttackKeys.MaxActiveACharge].GetDouble();

    private static bool Idle(Unit self) => self.currAction[UnitKeys.Tag].ToString() is "IDLE" or "MOVE";

    private void Cast(string chat)
    {
        SetAction(SkillTag);
        var say = KVEntity.Empty;
        say["Name"] = chat;
        unit!.Event("SkillChat", say);
    }

    /// <summary>Full charge → "ReadyMakeGoods" = "MiningDelay" → counted down on the "Game" clock → the skill when idle or moving.</summary>
    private void MiningCycle(Unit self, KVEntity e)
    {
        if (Has(e, MinerKeys.MiningPending))
            return;
        if (Full(e) && !e.IsExistChild(MinerKeys.ReadyMakeGoods))
            e[MinerKeys.ReadyMakeGoods] = e["MiningDelay"].GetDouble();
        if (!e.IsExistChild(MinerKeys.ReadyMakeGoods))
            return;
        double left = e[MinerKeys.ReadyMakeGoods].GetDouble() - self.gameTime.DeltaTime;
        e[MinerKeys.ReadyMakeGoods] = left;
        if (left <= 0 && Full(e) && Idle(self))
            Cast(MiningChat);
    }

    /// <summary>The view follows the caps and the day: goods whose cap went are dropped, a changed cap or a turned day rebuilds it.</summary>
    private static void ViewUpkeep(KVEntity e, bool awakened)
    {
        if (awakened)
        {
            if (e.IsExistChild(MinerKeys.Goods))
                e[MinerKeys.Goods] = false;
            return;
        }
        if (!e.IsExistChild(MinerKeys.Goods))
        {
            MiningUISetting(e);
        }
        else
        {
            var goods = e[MinerKeys.Goods];
            bool rebuild = goods["Gem"]["Max"].GetDouble() != e["MiningGemMaxValue"].GetDouble();
            foreach (var (good, cap, _, optional) in MinerKeys.View)
            {
                if (!optional)
                    continue;
                if (!Has(e, cap))
                {
                    if (goods.IsExistChild(good))
                        goods[good] = false;
                    continue;
                }
                double max = CapOf(e, good, cap);
                if (!goods[good]["Max"].IsExist() || goods[good]["Max"].GetDouble() != max)
                    rebuild = true;
            }
            if (rebuild)
                MiningUISetting(e);
        }
        if (e[MinerKeys.RefreshTime].GetDouble() < KVDateTimeUtil.ToKVDate(KVSystem.Now))
            MiningUISetting(e);
    }

    private static double CapOf(KVEntity e, string good, string cap) =>
        e[cap].GetDouble() + (good == "Rune" ? e[MinerKeys.RuneMaxAdd].GetDouble() : 0);

    /// <summary>
    /// Rebuilds the mining view from the player's Miner record: within the record's day the caps and the counts; once
    /// the day has turned (or without a record) the caps only, with the next day's start as "RefreshTime".
    /// </summary>
    public static void MiningUISetting(KVEntity e)
    {
        var record = Session["Player"]["Heroes"][MinerKeys.Miner];
        var refresh = record[MinerKeys.RefreshTime];
        var now = KVSystem.Now;
        if (refresh.IsExist() && refresh.GetDouble() >= KVDateTimeUtil.ToKVDate(now))
        {
            e[MinerKeys.RefreshTime] = refresh.GetDouble();
            MiningUIInit(e);
            foreach (var (good, cap, count, optional) in MinerKeys.View)
            {
                if (!optional || Has(e, cap))
                    e[MinerKeys.Goods][good]["Count"] = record[count].GetDouble();
            }
            return;
        }
        e[MinerKeys.Goods] = false;
        e[MinerKeys.RefreshTime] = KVDateTimeUtil.ToKVDate(KVDateTimeUtil.ToNextDayStart(now));
        MiningUIInit(e);
    }

    /// <summary>Writes "Max", "Order" and "Type" of every shown good.</summary>
    public static void MiningUIInit(KVEntity e)
    {
        int order = 0;
        foreach (var (good, cap, _, optional) in MinerKeys.View)
        {
            order++;
            if (optional && !Has(e, cap))
                continue;
            var view = e[MinerKeys.Goods][good];
            view["Max"] = CapOf(e, good, cap);
            view["Order"] = order;
            view["Type"] = good;
        }
    }

    /// <summary>
    /// The "Mining" frame of the skill: the charge goes to 0; an awakened Miner gives its attack buff to every hero and
    /// summon, any other asks the server for this mining's goods (see <see cref="MinerMiningReply"/>).
    /// </summary>
    public void Mining(KVEntity context)
    {
        if (unit is not { HasEntity: true } self)
            return;
        var e = self.entity;
        double charge = e[AttackKeys.CurrentActiveACharge].GetDouble();
        e[AttackKeys.CurrentActiveACharge] = 0;
        if (Has(e, MinerKeys.MiningDamageRate))
        {
            MiningBuff(e);
            return;
        }
        if (!NormalModeMirror.InNormalMode())
            return;
        MinerMiningReply.Send(e, charge);
    }

    private void MiningBuff(KVEntity e)
    {
        string id = "MiningBuff";
        if (Has(e, "MinigBuffStackCountValue"))
        {
            int slots = Math.Max(1, e["MinigBuffStackCountValue"].GetInt());
            int slot = (e["MiningBuffStack"].GetInt() + 1) % slots;
            e["MiningBuffStack"] = slot;
            id += slot.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        var buff = KVEntity.Empty;
        buff["BuffATKRate"] = e[MinerKeys.MiningDamageRate];
        buff[UnitKeys.Duration] = e["MiningBuffDurationValue"];
        buff["Name"] = AwakenChat;
        buff[UnitKeys.Icon] = "Sprites/Icons/Ability/Awaken_Miner_MiningBuff";
        buff[UnitKeys.HeroID] = e[UnitKeys.HeroID];
        buff["BuffEffect"] = "Effects/MiningBuff";
        buff["BuffEffectContext"]["BindTransform"] = "Body";
        buff["Priority"] = "High";
        buff["MovableBuff"] = true;
        GiveEveryone(id, "ATKRateUp", buff);
    }

    /// <summary>Adds the buff to every hero, then every summon of the world.</summary>
    private void GiveEveryone(string id, string buffClass, KVEntity buff)
    {
        foreach (var hero in WorldUtil.GetHeroes(world).ToList())
            hero.AddBuff(id, buffClass, buff);
        foreach (var summon in WorldUtil.GetSummons(world).ToList())
            summon.AddBuff(id, buffClass, buff);
    }
}
