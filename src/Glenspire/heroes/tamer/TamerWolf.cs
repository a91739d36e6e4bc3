using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Tamer;

/// <summary>
/// A wolf of the Tamer: it walks to the holding and fights with the Tamer's "BeastEffectRatioValue" as its multi-shot
/// chance. Under the wolf awaken ("WolfRefreshCheck" and "WolfActiveBuffATKRate") it gets a howl and is registered in
/// "Beasts"; a howl ("Howling" of its skill action) gives the Tamer and every other registered wolf the ATK buff
/// "Howling" + this wolf's handle and the display <see cref="HowlingFakeBuff"/>, never the howler itself.
/// </summary>
public class TamerWolf : TamerBeast
{
    protected override void OnStart()
    {
        HeadForHolding();
        KeepSkillNameOnlyWith("WolfActiveBuffATKRate");
        FinishStart();
    }

    protected override void OnUpdateBehavior()
    {
        TakeMultiShot();
        FollowATKType();
        if (HasAll(TamerKeys.WolfRefreshCheck, "WolfActiveBuffATKRate"))
            InstallSkill(TamerKeys.Wolf, "STR_Awaken_Tamer_WolfActive1");
    }

    protected override void OnEnd() => UnregisterSelf();

    private void UnregisterSelf()
    {
        if (unit is { } self)
            UnitRegistry.Unregister(self, UnitRegistry.Beasts);
    }

    public void Howling(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        var howl = KVEntity.Empty;
        howl["BuffATKRate"] = e["WolfActiveBuffATKRate"];
        howl["Duration"] = e["WolfActiveDurationValue"];
        howl["MovableBuff"] = true;
        howl[TamerKeys.Howling] = true;
        var shown = Shown("STR_Awaken_Tamer_WolfActive1_FakeName", "Sprites/Icons/Ability/Awaken_Tamer_WolfActive");
        string id = TamerKeys.Howling + e[UnitKeys.Handle].ToString();
        string own = e[UnitKeys.Handle].ToString();
        if (Tamer is { } tamer)
            Give(tamer, id, howl, shown);
        foreach (var wolf in UnitRegistry.Units(world, UnitRegistry.Beasts))
        {
            if (wolf.entity[TamerKeys.Beast].ToString() == TamerKeys.Wolf && wolf.entity[UnitKeys.Handle].ToString() != own)
                Give(wolf, id, howl, shown);
        }
    }

    private static void Give(Unit to, string id, KVEntity howl, KVEntity shown)
    {
        to.AddBuff(id, "ATKRateUp", howl);
        to.AddBuff(HowlingFakeBuff.ID, nameof(HowlingFakeBuff), shown);
    }
}
