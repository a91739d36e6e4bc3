using Glenspire.Battle.World.Units;
using Glenspire.Engine.Rendering;
using Glenspire.Entity;

namespace Glenspire.Play.Monsters;

/// <summary>
/// A monster that turns invisible after the first hit: on the first hit with its skills free it says
/// "STR_Chat_Invisibility" and, unless the skill check locks it (then the skill never fires for this monster), can
/// be targeted neither by heroes nor by missiles ("CantTarget"."Invisible", "CantTargetMissile"."Invisible") for 7
/// seconds of its unit's clock. Its body fades from 0.35 to 0.1 opacity in the first second, stays at 0.1 and comes
/// back to 0.35 in the last second, then shows fully again. A skill lock ends the invisibility at once. It comes
/// once per life.
/// </summary>
public class InvisibilityMonster : UnitUpdator
{
    /// <summary>The seconds of invisibility.</summary>
    public const double Seconds = 7;

    /// <summary>The opacity while fully faded.</summary>
    public const double Faded = 0.1;

    /// <summary>The reason under "CantTarget" and "CantTargetMissile".</summary>
    public const string Reason = "Invisible";

    private const string Invisibling = "Invisibling";
    private const string Invisibled = "Invisibled";
    private const string InvisibleTime = "InvisibleTime";

    protected override void OnStart() => SetAlpha(1);

    protected override void OnUpdateBehavior()
    {
        var e = entity;
        if (MonsterSkill.Locked(e))
        {
            if (EntityRead.Has(e, InvisibleTime))
            {
                EndInvisible(KVEntity.Empty);
                SetAlpha(1);
            }
            return;
        }
        if (EntityRead.Has(e, MonsterSkillKeys.InvisibleDetached))
            return;
        if (EntityRead.Has(e, InvisibleTime))
            SetAlpha(Alpha(EntityRead.Number(e, InvisibleTime)));
        if (!EntityRead.Has(e, Invisibled) || unit is not { } self)
            return;
        double left = EntityRead.Number(e, InvisibleTime) - self.time.DeltaTime;
        e[InvisibleTime] = left;
        if (left <= 0)
        {
            EndInvisible(KVEntity.Empty);
            SetAlpha(1);
        }
    }

    protected override void OnEnd() => SetAlpha(1);

    /// <summary>The "After" phase of a hit: the first hit with the skills free turns the monster invisible.</summary>
    public void AfterHit(KVEntity context)
    {
        var e = entity;
        if (unit is not { } self || MonsterSkill.Locked(e) || EntityRead.Has(e, Invisibled) || EntityRead.Has(e, Invisibling))
            return;
        e[Invisibling] = true;
        MonsterSkill.Chat(self, "STR_Chat_Invisibility");
        if (!MonsterSkill.Check(self))
            return;
        StartInvisible();
        e[Invisibling] = false;
    }

    /// <summary>The monster turns invisible for <see cref="Seconds"/>.</summary>
    public void StartInvisible()
    {
        var e = entity;
        e[Invisibled] = true;
        e[MonsterSkillKeys.CantTarget][Reason] = true;
        e[MonsterSkillKeys.CantTargetMissile][Reason] = true;
        e[InvisibleTime] = Seconds;
        if (unit is { } self)
            MonsterSkill.Fired(self);
    }

    /// <summary>The invisibility ends for good: the monster can be targeted again.</summary>
    public void EndInvisible(KVEntity context)
    {
        var e = entity;
        e[MonsterSkillKeys.CantTarget][Reason] = false;
        e[MonsterSkillKeys.CantTargetMissile][Reason] = false;
        e[InvisibleTime] = false;
        e[MonsterSkillKeys.InvisibleDetached] = true;
    }

    /// <summary>The opacity with <paramref name="left"/> seconds of invisibility left.</summary>
    public static double Alpha(double left)
    {
        if (left > Seconds - 1)
            return Faded + 0.25 * (left - (Seconds - 1));
        if (left > 1)
            return Faded;
        return Faded + 0.25 * (1 - left);
    }

    private void SetAlpha(double alpha) => unit?.SetShaderValue(MaterialLook.Alpha, (float)alpha);
}
