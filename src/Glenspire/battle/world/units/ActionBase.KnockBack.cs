using System.Numerics;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;

namespace Glenspire.Battle.World.Units;

public sealed partial class ActionBase
{
    /// <summary>Pushes without "KnockBackTime" slide at this speed.</summary>
    private const double DefaultPushSpeed = 150;

    /// <summary>A push lasts this much longer than its slide.</summary>
    private const double PushTimeMargin = 0.1;

    /// <summary>
    /// Starts a push: the unit slides "KnockBackPower" along "Direction" facing where the push came from, at most
    /// the global value "KnockBackDistanceMax" from its "NextPosition", at the speed that covers the distance in
    /// "KnockBackTime" (else at 150), ignoring slows. Its rejoin point "KnockBackPosition" is its path's next point
    /// (counted from the end on a reversed walk) plus its "PathOffset"; a unit without a path gets none. A unit
    /// that stands ("MoveSpeed" 0), rages, is immune to speed changes, cannot be targeted or is already being
    /// pushed ignores the push.
    /// </summary>
    public void KnockBack(KVEntity context)
    {
        var e = entity;
        if (unit is not { } self || e[UnitKeys.MoveSpeed].GetInt() == 0 || e[ActionKeys.StageRage]
            || KVInPlace.Has(e, ActionKeys.SpeedChangeImmune) || KVInPlace.Has(e, ActionKeys.KnockBack) || KVInPlace.Has(e, ActionKeys.CantTarget))
            return;
        e[ActionKeys.KnockBackEndBuff] = context[ActionKeys.KnockBackEndBuff];
        e[ActionKeys.KnockBackHeroID] = context[UnitKeys.HeroID];

        var direction = KVVectorMath.ExtractEntityXYZ(context[ActionKeys.Direction]);
        var d = direction.Length() > 0.00001f ? Vector3.Normalize(direction) : Vector3.Zero;
        if (d != Vector3.Zero)
            self.Transform.LookDirection(-d);

        float power = (float)context[ActionKeys.KnockBackPower].GetDouble();
        var here = self.position;
        var dest = here + d * power;
        if (KVInPlace.Has(e, ActionKeys.NextPosition))
        {
            var next = KVVectorMath.ExtractEntityXYZ(e[ActionKeys.NextPosition]);
            float m = (float)KVSystem.GetGV(ActionKeys.KnockBackDistanceMax).GetDouble();
            if (KVVectorMath.Distance3DSq(dest, next) > m * m)
                dest = here + d * MathF.Max(0f, m - KVVectorMath.Distance3D(here, next));
        }
        self.dest = dest;
        e[UnitKeys.CustomDirection] = true;
        SetRejoinPoint(self, e);

        e[ActionKeys.BeforeKnockBackSpeed] = e[UnitKeys.MoveSpeed];
        e[UnitKeys.IgnoreSpeedModify] = true;
        var time = context[ActionKeys.KnockBackTime];
        if (time)
        {
            double seconds = time.GetDouble() + PushTimeMargin;
            e[ActionKeys.KnockBack] = seconds;
            e[UnitKeys.MoveSpeed] = power / seconds;
        }
        else
        {
            e[UnitKeys.MoveSpeed] = DefaultPushSpeed;
            e[ActionKeys.KnockBack] = power / DefaultPushSpeed + PushTimeMargin;
        }
    }

    /// <summary>
    /// Ends a running push: the unit walks back to its rejoin point unless it already has a "NextPosition", gets
    /// the push's end buff (id: the buff class followed by the caster's handle) and its old speed back. Nothing
    /// while no push runs.
    /// </summary>
    public void KnockBackEnd(KVEntity context)
    {
        var e = entity;
        if (unit is not { } self || !KVInPlace.Has(e, ActionKeys.KnockBack))
            return;
        if (!KVInPlace.Has(e, ActionKeys.NextPosition) && KVInPlace.Has(e, ActionKeys.KnockBackPosition))
            e[ActionKeys.NextPosition] = e[ActionKeys.KnockBackPosition];
        e[ActionKeys.KnockBackPosition] = false;
        var endBuff = e[ActionKeys.KnockBackEndBuff];
        if (endBuff)
        {
            // The class is named by the hit's data: only a registered buff class is given.
            string buffClass = endBuff[ActionKeys.KnockBackEndBuff].ToString();
            if (DataNames.CheckBuff(self.Runtime, buffClass, ActionKeys.KnockBackEndBuff))
                self.AddBuff(buffClass + endBuff[ActionKeys.CasterHandle].ToString(), buffClass, endBuff);
        }
        e[ActionKeys.KnockBackEndBuff] = false;
        e[UnitKeys.MoveSpeed] = e[ActionKeys.BeforeKnockBackSpeed];
        e[ActionKeys.BeforeKnockBackSpeed] = false;
        e[UnitKeys.IgnoreSpeedModify] = false;
        e[UnitKeys.CustomDirection] = false;
        e[ActionKeys.KnockBack] = false;
        e[ActionKeys.KnockBackHeroID] = false;
    }

    /// <summary>
    /// "KnockBackPosition" = the point of the unit's path at its "PathIndex" (from the end when it walks the path
    /// backwards; the index clamps to the path's ends) plus its "PathOffset". A unit without a path, or in a world
    /// that does not know its path, gets no rejoin point, so it simply walks on from where the push left it.
    /// </summary>
    private static void SetRejoinPoint(Unit self, KVEntity e)
    {
        var move = e[ActionKeys.MoveContext];
        string path = move[ActionKeys.Path].ToString();
        if (path.Length == 0 || self.world is not IWorldPaths paths || paths.GetPathCount(path) <= 0)
            return;
        int index = move[ActionKeys.PathIndex].GetInt();
        if (move[ActionKeys.Reverse])
            index = paths.GetPathCount(path) - index;
        var point = paths.GetPath(index, path) + KVVectorMath.ExtractEntityXYZ(e[ActionKeys.PathOffset]);
        KVVectorMath.MakeXYZToEntity(e[ActionKeys.KnockBackPosition], point);
    }
}
