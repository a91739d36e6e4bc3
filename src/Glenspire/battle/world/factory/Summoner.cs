using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Battle.World.Factory;

/// <summary>
/// The behaviour of heroes that fight with summoned units. It decides when the hero may summon, creates the
/// summons around the hero or its holding (regular ring indexes "1".."N", extra summons "Add" + handle, kill
/// summons "Kill" + handle under "Summons"), lays them out in a ring, ends them when their time is over, fires
/// the end shots, and ends every summon with the hero. Durations run on the "Game" clock. An entry whose summon
/// left the world by another way is skipped, with one log line per handle.
/// </summary>
public sealed partial class Summoner : UnitUpdator
{
    private const double DefaultSummonDist = 30;
    private readonly HashSet<int> _goneLogged = new();

    protected override void OnStart()
    {
        _goneLogged.Clear();
        entity["CustomSummon"] = unit?.GetActionEntityByTag("SUMMON") is null;
    }

    protected override void OnUpdateBehavior()
    {
        var e = entity;
        var k = _keys;
        if (HoldingChanging(k, e) || k.Has(e, F.LockAction))
            return;
        UpdateSummonPermission(k, e);
        if (!Set(KVGame.session["Stage"], "Start"))
            return;
        float step = unit!.gameTime.DeltaTime;
        if (k.Has(e, F.CurrentSummonDuration))
        {
            double left = k.Number(e, F.CurrentSummonDuration) - step;
            k.SetNumber(e, F.CurrentSummonDuration, left);
            if (left <= 0)
            {
                if (Set(e, SummonKeys.SummonEndShootDamageRate))
                {
                    foreach (var summon in LiveSummons())
                        summon.Event("SummonEndShoot", KVEntity.Empty);
                }
                unit.Event("SummonEndSummonerEvent", KVEntity.Empty);
                EndAll();
                e[SummonKeys.CurrentSummonDuration] = false;
            }
        }
        LayOutAndTimeOut(k, e, step);
    }

    /// <summary>Where the keys of <see cref="F"/> sit in the hero's entity (slots only: values are read at each use).</summary>
    private readonly KVKeySlots _keys = new(F.Names);

    /// <summary>The hero entity's keys the summoner reads every frame, by their index in <see cref="Names"/>.</summary>
    private static class F
    {
        public const int Holding = 0, OldHolding = 1, LockAction = 2, CurrentSummonDuration = 3, Summons = 4, SummonDist = 5,
            CustomSummon = 6, BaseSummonCount = 7, SummonCountValue = 8, AddSummonCountValue = 9, HeroID = 10, AddSummonType = 11,
            SummonAction = 12, CanSummon = 13;

        public static readonly string[] Names =
        [
            SummonKeys.Holding, SummonKeys.OldHolding, "LockAction", SummonKeys.CurrentSummonDuration, SummonKeys.Summons,
            SummonKeys.SummonDist, "CustomSummon", SummonKeys.BaseSummonCount, SummonKeys.SummonCountValue,
            "AddSummonCountValue", UnitKeys.HeroID, "AddSummonType", "SummonAction", "CanSummon",
        ];
    }

    protected override void OnEnd()
    {
        entity["KillSummonReady"] = false;
        entity["KillSummonContexts"] = false;
        EndAll();
    }

    private void LayOutAndTimeOut(KVKeySlots keys, KVEntity e, float step)
    {
        // Read without a placeholder: a summoner that has summoned nothing yet holds no "Summons".
        if (keys.Child(e, F.Summons) is not { } summons)
            return;
        int n = CountOf(summons);
        if (n == 0)
            return;
        int k = 1;
        KVEntity? due = null;
        double dist = keys.Number(e, F.SummonDist);
        // Walked by handle: an entry's handle kept inline is read without its value node.
        var walk = new KVLiveChildren(summons).GetEnumerator();
        while (walk.MoveNext())
        {
            int handle = walk.TryCurrentNumber(out double number) ? KVValueDouble.ToInt(number) : walk.Current.GetInt();
            if (SummonOf(handle, walk.CurrentKey) is not { } summon)
                continue;
            var se = summon.entity;
            if (Set(se, SummonKeys.UseHoldingOffset))
            {
                var d = Ring((double)k / n * 360);
                EntityWrite.Number(se, SummonKeys.HoldingOffsetX, d.X * dist);
                EntityWrite.Number(se, SummonKeys.HoldingOffsetZ, d.Z * dist);
                k++;
            }
            if (Set(se, SummonKeys.CustomDuration))
            {
                double left = EntityRead.Number(se, SummonKeys.CustomDuration) - step;
                EntityWrite.Number(se, SummonKeys.CustomDuration, left);
                if (left <= 0)
                    (due ??= KVEntity.Empty)[walk.CurrentKey] = walk.Current;
            }
        }
        if (due is not null)
            UnsummonList(due);
    }

    /// <summary>
    /// Whether the hero may summon now: written as "CanSummon" for summoners without "SummonAction", which
    /// otherwise play their "SUMMON" action themselves. Nothing for a custom summoner.
    /// </summary>
    private void UpdateSummonPermission(KVKeySlots k, KVEntity e)
    {
        if (k.Has(e, F.CustomSummon))
            return;
        bool can = true;
        if (k.Number(e, F.BaseSummonCount) == k.Number(e, F.SummonCountValue))
        {
            bool killRoom = EntityRead.Number(e, "KillSummonReady") > 0
                && CountOf(k.Child(e, F.Summons)) < EntityRead.Number(e, "MaxSummonCountValue") + k.Number(e, F.BaseSummonCount) - 1;
            if (!killRoom)
                can = k.Has(e, F.AddSummonCountValue);
        }
        // Compared with names only: the in-place text of a present key is its child's, and an absent one is empty.
        string heroID = k.Text(e, F.HeroID);
        if (heroID == "Tinker" && Vector3.DistanceSquared(unit!.position, BattleStats.Current.GetHoldingPosition(unit)) > 25)
            can = false;
        if (heroID == "Witch" && unit!.PlayingNow[UnitKeys.Tag].ToString() == "MOVE")
            can = false;
        if (k.Has(e, F.AddSummonType))
            e["CustomSummonType2"] = e["AddSummonType"];
        if (!k.Has(e, F.SummonAction))
            SetCanSummon(k, e, can);
        else if (can)
            SummonAction();
    }

    /// <summary>Plays the hero's "SUMMON" action.</summary>
    public void SummonAction() => SetAction("SUMMON");

    /// <summary>Passes "Select" to every summon.</summary>
    public void Select(KVEntity context)
    {
        foreach (var summon in LiveSummons())
            summon.Event("Select", context);
    }

    /// <summary>Passes "Unselect" to every summon.</summary>
    public void Unselect(KVEntity context)
    {
        foreach (var summon in LiveSummons())
            summon.Event("Unselect", context);
    }

    /// <summary>The live units of the "Summons" entries, in entry order; gone ones are skipped and logged once.</summary>
    private List<Unit> LiveSummons()
    {
        var found = new List<Unit>();
        foreach (var entry in entity[SummonKeys.Summons])
        {
            if (SummonOf(entry) is { } summon)
                found.Add(summon);
        }
        return found;
    }

    private Unit? SummonOf(KVEntity handleEntry) => SummonOf(handleEntry.GetInt(), handleEntry.ID ?? "");

    private Unit? SummonOf(int handle, string entryKey)
    {
        var summon = world?.GetUnit(handle);
        if (summon is not null && summon.HasEntity)
            return summon;
        if (_goneLogged.Add(handle))
            KVShared.Log.Warn("Summon entry [{0}] of [{1}] names no unit ({2}); skipped", entryKey, entity[UnitKeys.HeroID].ToString(), handle);
        return null;
    }

    /// <summary>The forward direction (0, 0, 1) turned by the angle in degrees about the up axis.</summary>
    internal static Vector3 Ring(double degrees)
    {
        double r = degrees * Math.PI / 180;
        return new Vector3((float)Math.Sin(r), 0, (float)Math.Cos(r));
    }

    private static bool HoldingChanging(KVEntity e) => e[SummonKeys.Holding] != e[SummonKeys.OldHolding];

    /// <summary>As <see cref="HoldingChanging(KVEntity)"/>: a present key's child is the one the ordinary read gives.</summary>
    private static bool HoldingChanging(KVKeySlots k, KVEntity e) =>
        (k.Child(e, F.Holding) ?? e[SummonKeys.Holding]) != (k.Child(e, F.OldHolding) ?? e[SummonKeys.OldHolding]);

    private static int CountOf(KVEntity? container)
    {
        if (container is null || Utility.IsNullOrFalse(container) || container.IsValue)
            return 0;
        // Counted without reading the entries: a handle kept inline would get its value node.
        int n = 0;
        var walk = new KVLiveChildren(container).GetEnumerator();
        while (walk.MoveNext())
            n++;
        return n;
    }

    private static bool Set(KVEntity entity, string key) => EntityRead.Has(entity, key);

    /// <summary>Writes "CanSummon", skipping the write (and the entity it makes) when it would change nothing.</summary>
    private static void SetCanSummon(KVKeySlots k, KVEntity e, bool can)
    {
        var now = k.Child(e, F.CanSummon);
        if (can ? now is KVValueString { value: "True" } : now is null || !now.IsExist())
            return;
        e["CanSummon"] = can;
    }
}
