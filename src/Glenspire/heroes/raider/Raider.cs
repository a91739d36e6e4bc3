using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Play.Rules;

namespace Glenspire.Heroes.Raider;

/// <summary>
/// The behaviour of the Raider hero family. Marks: a kill in the normal game ("KillEvent" "GetRaiderMark") gives a
/// mark with chance "RaiderMarkRatio"; the marks stack up to "MaxStackCountValue" in the player's normal-game
/// record ("Player"."Modes"."NormalGame"."Raider"), which the prestige request carries and a successful prestige
/// clears (<see cref="RaiderMark"/>). With "CatchTrapATKRate" it keeps one catch trap on the monsters' path outside
/// the clan raid, made again the frame after it is lost (<see cref="CatchTrap"/>). Its active skill's snare is a buff
/// shot (<see cref="Snare"/>).
/// </summary>
public class Raider : UnitUpdator
{
    /// <summary>
    /// The prestige medal multiplier in percent with the session's marks: <see cref="NormalGameUtil.GetMedalTotalRate"/>
    /// of session "Player" and the mark stack.
    /// </summary>
    public static KVEntity SnareMedalATKRate =>
        NormalGameUtil.GetMedalTotalRate(KVGame.session["Player"], StackEntity.GetInt());

    /// <summary>The session's mark stack ("Player"."Modes"."NormalGame"."Raider"; absent without marks).</summary>
    public static KVEntity StackEntity => KVGame.session["Player"]["Modes"][RaiderKeys.NormalGame][RaiderKeys.HeroID];

    /// <summary>Whether the current play mode is the normal game.</summary>
    public static bool InNormalGame => KVGame.session["PlayMode"]["Mode"].ToString() == RaiderKeys.NormalGame;

    protected override void OnStart()
    {
        if (InNormalGame && EntityRead.Has(KVGame.session["Player"]["Modes"][RaiderKeys.NormalGame], RaiderKeys.HeroID))
        {
            var mark = MarkContext();
            mark[RaiderKeys.StackCount] = StackEntity.GetInt();
            unit!.AddBuff(RaiderKeys.RaiderMark, RaiderKeys.RaiderMark, mark);
        }
        CheckCatchTrap();
    }

    protected override void OnUpdateBehavior() => CheckCatchTrap();

    protected override void OnEnd()
    {
    }

    /// <summary>Hands the hero's "KillEvent" to the attack's hit context (an absent one stays absent).</summary>
    public void BeforeAttack(KVEntity context) => context["KillEvent"] = entity["KillEvent"];

    /// <summary>A kill in the normal game gives a mark with chance "RaiderMarkRatio" and shows the coin effect.</summary>
    public void GetRaiderMark(KVEntity context)
    {
        if (!InNormalGame || !HeroChance.Roll(EntityRead.Number(entity, "RaiderMarkRatio")))
            return;
        var self = unit!;
        self.AddBuff(RaiderKeys.RaiderMark, RaiderKeys.RaiderMark, MarkContext());
        KVEffect.MakeEffect("Effects/RaiderCoin", KVEntity.Empty, self);
    }

    /// <summary>Makes the main catch trap at the Raider: {"Type" "CatchTrap", "CatchTrapATKRate", "OwnerHandle"}.</summary>
    public void MakeCatchTrap()
    {
        var self = unit!;
        var trap = KVEntity.Empty;
        trap["Type"] = RaiderKeys.CatchTrap;
        trap[RaiderKeys.CatchTrapATKRate] = entity[RaiderKeys.CatchTrapATKRate];
        trap[RaiderKeys.OwnerHandle] = entity[UnitKeys.Handle];
        UnitFactory.MakeObstacle(trap, self.position);
    }

    private void CheckCatchTrap()
    {
        if (EntityRead.Has(entity, RaiderKeys.CatchTrapATKRate)
            && !EntityRead.Has(KVGame.session, RaiderKeys.CatchTrap)
            && KVGame.session["PlayMode"]["Mode"].ToString() != RaiderKeys.ClanRaid)
            MakeCatchTrap();
    }

    private KVEntity MarkContext()
    {
        var e = entity;
        var mark = KVEntity.Empty;
        mark[RaiderKeys.MaxStackCount] = e["MaxStackCountValue"];
        mark["MedalRateValue"] = e["RaiderMarkMedalRateValue"];
        mark[UnitKeys.Icon] = "Sprites/Icons/Relics/buff_raider_RaiderMark";
        mark["Name"] = "STR_RelicTraits_Raider01_Name";
        mark[UnitKeys.HeroID] = e[UnitKeys.HeroID];
        return mark;
    }
}
