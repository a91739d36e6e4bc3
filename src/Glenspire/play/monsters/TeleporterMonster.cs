using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Play.Monsters;

/// <summary>
/// A monster that jumps 250 ground units ahead along its path: the single form ("Teleport" set) first after 3 to 7
/// seconds of the "Game" clock, then every 5 to 10; the mass form ("Teleport" = "MassTeleport") after 6 to 14, then
/// every 10 to 20, taking along every monster within 100 of its place (ground distance), each keeping its offset
/// to the teleporter. The countdown pauses while the monster is stunned, held or skill-locked. Every attempt says
/// "STR_Chat_Teleport" and makes the monster missile-proof for 0.2 seconds, also an attempt the skill check stops.
/// After the jump "PathIndex" names the first point ahead of the landing place.
/// </summary>
public class TeleporterMonster : UnitUpdator
{
    /// <summary>The ground distance of a jump.</summary>
    public const float Distance = 250;

    /// <summary>The ground range of the mass form's reach (strictly below).</summary>
    public const float MassRange = 100;

    /// <summary>The seconds after a jump during which missiles drop the monster as their target.</summary>
    public const double MissileProofSeconds = 0.2;

    /// <summary>The "Teleport" value of the mass form.</summary>
    public const string Mass = "MassTeleport";

    /// <summary>The reason under "CantTargetMissile".</summary>
    public const string Reason = "Teleport";

    private const string TeleportDelay = "TeleportDelay";
    private const string CantTargetDelay = "CantTargetDelay";

    private bool IsMass => entity["Teleport"].ToString() == Mass;

    protected override void OnStart() => entity[TeleportDelay] = IsMass ? MonsterSkill.Real(6, 14) : MonsterSkill.Real(3, 7);

    protected override void OnUpdateBehavior()
    {
        if (unit is not { } self)
            return;
        UpdateTeleport();
        if (!self.HasEntity)
            return;
        var e = entity;
        double left = EntityRead.Number(e, CantTargetDelay) - self.gameTime.DeltaTime;
        e[CantTargetDelay] = left;
        if (left <= 0 && EntityRead.Child(e, MonsterSkillKeys.CantTargetMissile) is { } proof && EntityRead.Has(proof, Reason))
            proof[Reason] = false;
    }

    protected override void OnEnd()
    {
    }

    /// <summary>Counts down to the next jump and jumps when it is due (see the class).</summary>
    public void UpdateTeleport()
    {
        if (unit is not { } self)
            return;
        var e = entity;
        if (EntityRead.Has(e, "LockAction") || EntityRead.Has(e, "CantMove") || MonsterSkill.Locked(e))
            return;
        double delay = EntityRead.Number(e, TeleportDelay) - self.gameTime.DeltaTime;
        e[TeleportDelay] = delay;
        if (delay > 0)
            return;
        bool mass = IsMass;
        e[TeleportDelay] = mass ? MonsterSkill.Real(10, 20) : MonsterSkill.Real(5, 10);
        e[CantTargetDelay] = MissileProofSeconds;
        e[MonsterSkillKeys.CantTargetMissile][Reason] = true;

        if (Paths is not { } paths)
            return;
        var move = e[MonsterSkillKeys.MoveContext];
        string path = move["Path"].ToString();
        var (landing, t) = Landing(paths, self.position, move, path);
        var origin = self.position;
        MonsterSkill.Chat(self, "STR_Chat_Teleport");
        if (!MonsterSkill.Check(self))
            return;

        var look = KVEntity.Empty;
        look["Loop"] = false;
        KVEffect.MakeEffect(mass ? "Effects/Mass_Teleport_End" : "Effects/Warp_End", look, self);
        Teleport(self, landing, t);
        MonsterSkill.Fired(self);
        KVEffect.MakeEffect(mass ? "Effects/Mass_Teleport_Start" : "Effects/Warp_Start", look, self);
        if (!mass)
            return;
        foreach (var other in WorldUtil.GetUnitsArea(world, MassRange, "Monster", origin, null))
        {
            if (other == self)
                continue;
            var theirs = other.entity[MonsterSkillKeys.MoveContext];
            theirs["Path"] = move["Path"];
            theirs["Reverse"] = move["Reverse"];
            Teleport(other, landing - origin + other.position, t);
        }
    }

    /// <summary>
    /// Puts a monster at <paramref name="targetPos"/>, at the precise path index <paramref name="targetPath"/> of its
    /// path: a walk back after a knock-back ends ("KnockBackEnd"), and "PathIndex" becomes the progress index of the
    /// first point ahead of the landing place in the monster's own direction of travel.
    /// </summary>
    public void Teleport(Unit monster, Vector3 targetPos, float targetPath)
    {
        var e = monster.entity;
        if (EntityRead.Has(e, "NextPosition"))
        {
            monster.Event("KnockBackEnd");
            e["NextPosition"] = false;
        }
        var move = e[MonsterSkillKeys.MoveContext];
        if (EntityRead.Has(move, "Reverse"))
        {
            // A reverse walk counts its progress from the path's last point and walks toward lower path indexes:
            // the first point ahead of a landing at path index t is the point ceil(t) - 1, whose progress index is
            // "PathCount" - (ceil(t) - 1).
            int count = move["PathCount"].GetInt();
            move["PathIndex"] = count - ((int)MathF.Ceiling(Math.Max(0f, targetPath)) - 1);
        }
        else
        {
            move["PathIndex"] = (int)MathF.Floor(targetPath) + 1;
        }
        monster.position = targetPos;
    }

    /// <summary>
    /// The landing place 250 ground units ahead of <paramref name="at"/> along the walk, and its precise path index.
    /// On a forward walk the monster is between the points of progress index "PathIndex" - 1 and "PathIndex"; on a
    /// reverse walk between path points "PathCount" - "PathIndex" + 1 and "PathCount" - "PathIndex", and it walks
    /// toward lower path indexes.
    /// </summary>
    private static (Vector3 Landing, float Path) Landing(IWorldPaths paths, Vector3 at, KVEntity move, string path)
    {
        int index = move["PathIndex"].GetInt();
        float t;
        if (EntityRead.Has(move, "Reverse"))
        {
            int ahead = move["PathCount"].GetInt() - index;
            float p = paths.GetPrecisePath(at, ahead, ahead + 1, path);
            t = paths.PathForward(p, -Distance, path);
        }
        else
        {
            float p = paths.GetPrecisePath(at, index - 1, index, path);
            t = paths.PathForward(p, Distance, path);
        }
        return (paths.PrecisePathToPosition(t, path), t);
    }

    private static IWorldPaths? Paths => PZWorld.inst;
}
