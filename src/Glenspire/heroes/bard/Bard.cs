using Glenspire.Battle.World.Units;
using Glenspire.Engine.Transforms;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Bard;

/// <summary>
/// The Bard: with "SymphonyATKRateValue" it channels the Symphony while it plays its relic action (the attack cycle
/// chooses it when there is nothing to attack): the charge grows faster with every thousand gathered, up to its cap,
/// and the first other action releases it as an attack bonus for the whole side. Every frame it also writes its
/// "MaxDiscordRageExtendAddValue" to the session for the rage push-back of its aura.
/// </summary>
public sealed class Bard : UnitUpdator
{
    private const string Charge = "CurrentActiveRelicCharge";
    private const string MaxCharge = "MaxActiveRelicCharge";
    private const string Overcharge = "OverchargeMaxActiveRelicCharge";
    private const string Chats = "RelicSkillChatReached";
    private const string Channelled = "ConcentrateTime";
    private const string FakeBuff = "SymphonyFakeBuff";
    private const double StepCharge = 1000;

    protected override void OnStart()
    {
        var e = entity;
        e[Charge] = false;
        e[Chats] = 0;
    }

    protected override void OnUpdateBehavior()
    {
        var self = unit!;
        var e = self.entity;
        if (EntityRead.Has(e, "SymphonyATKRateValue"))
            Symphony(self, e);
        KVGame.session["MaxDiscordRageExtendAddValue"] = e["MaxDiscordRageExtendAddValue"];
    }

    protected override void OnEnd() => entity[Charge] = false;

    private static void Symphony(Unit self, KVEntity e)
    {
        e[MaxCharge] = EntityRead.Has(e, Overcharge) ? e[Overcharge] : StepCharge;
        if (!EntityRead.Has(e, Charge))
            e[Charge] = 0;
        string tag = self.currAction[UnitKeys.Tag].ToString();
        if (tag == "RELIC")
            Channel(self, e);
        else if (tag is not ("MOVE" or "IDLE"))
            Release(self, e);
    }

    private static void Channel(Unit self, KVEntity e)
    {
        self.Transform.Rotation = Rotations.FromEuler(0, -120, 0);
        double charge = e[Charge].GetDouble();
        int k = (int)Math.Floor(charge / StepCharge);
        double dt = self.time.DeltaTime;
        charge += e["ActiveRelicChargeBonus"].GetDouble() * dt * (1 + k);
        e[Channelled] = e[Channelled].GetDouble() + dt;
        double max = e[MaxCharge].GetDouble();
        if (charge > max)
            charge = max;
        e[Charge] = charge;
        if (EntityRead.Has(e, Overcharge) && k > e[Chats].GetInt() * 10 && charge < max)
        {
            int chats = e[Chats].GetInt() + 1;
            e[Chats] = chats;
            var chat = KVEntity.Empty;
            chat["Name"] = "STR_Chat_Symphony" + chats.ToString(System.Globalization.CultureInfo.InvariantCulture);
            self.Event("SkillChat", chat);
        }
        if (EntityRead.Child(e, UnitKeys.Buffs) is not { } buffs || !EntityRead.Has(buffs, FakeBuff))
        {
            var show = KVEntity.Empty;
            show["Name"] = "STR_RelicTraits_Bard03_BuffDesc";
            show[UnitKeys.Icon] = "Sprites/Icons/RelicsFull/Relic_Bard";
            show[UnitKeys.HeroID] = "Bard";
            self.AddBuff(FakeBuff, FakeBuff, show);
        }
    }

    private static void Release(Unit self, KVEntity e)
    {
        double charge = e[Charge].GetDouble();
        if (charge > e["NeedConcentrateCharge"].GetDouble())
        {
            self.Event("SkillChat", e["ActiveRelic"]);
            AuraGiver.GiveAll(self.world, "SymphonyATKRateUp", "ATKRateUp", SymphonyBonus(e, charge));
        }
        e[Charge] = 0;
        e[Channelled] = 0;
        e[Chats] = 0;
        self.RemoveBuff(FakeBuff);
    }

    /// <summary>The bonus of a release of that charge: a step per "SymphonyPerCharge", the steps above 1000 at the over rate.</summary>
    public static KVEntity SymphonyBonus(KVEntity bard, double charge)
    {
        double p = bard["SymphonyPerCharge"].GetDouble();
        double v = bard["SymphonyATKRateValue"].GetDouble();
        double w = bard["OverSymphonyATKRateValue"].GetDouble();
        // A step of 0 or less has no number of steps: no bonus rather than an endless one.
        double rate = p <= 0 ? 100
            : charge <= StepCharge ? 100 + Math.Floor(charge / p) * v
            : 100 + Math.Floor(StepCharge / p) * v + Math.Floor((charge - StepCharge) / p) * w;
        var c = KVEntity.Empty;
        c[UnitKeys.Duration] = Math.Min(bard[Channelled].GetDouble(), StepCharge / bard["ActiveRelicChargeBonus"].GetDouble());
        c["BuffATKRate"] = rate;
        c[UnitKeys.ResetBuff] = true;
        c["Name"] = "STR_RelicTraits_Bard01_Name";
        c[UnitKeys.Icon] = "Sprites/Icons/Relics/buff_bard_Symphony";
        c[UnitKeys.HeroID] = bard[UnitKeys.HeroID];
        c["BuffEffect"] = "Effects/Symphony";
        var look = c["BuffEffectContext"];
        look["BindTransform"] = "Model";
        look["Y"] = 30;
        look["Priority"] = "High";
        look["NoBindRotate"] = true;
        c["MovableBuff"] = true;
        return c;
    }
}

/// <summary>Shows the Symphony's charge on the Bard while it channels: "Value" = the charge over 10, whole.</summary>
public sealed class SymphonyFakeBuff : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext) => Show(unit, buffContext);

    public override void OnUpdate(Unit unit, KVEntity buffContext) => Show(unit, buffContext);

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
    }

    private static void Show(Unit unit, KVEntity buffContext) =>
        buffContext["Value"] = (int)Math.Floor(unit.entity["CurrentActiveRelicCharge"].GetDouble() / 10);
}
