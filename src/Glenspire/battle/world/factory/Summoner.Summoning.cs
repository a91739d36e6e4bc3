using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Battle.World.Factory;

public sealed partial class Summoner
{
    private const string BannerLegionnaire = "BannerLegionnaire";

    /// <summary>
    /// Creates summons of the context's "SummonType" (else the hero's) around the hero, its holding while it
    /// moves between holdings, or the context's "Position": in extra mode ("AddSummonCountValue") a ring of extra
    /// summons with their own life time; otherwise the missing regular indexes, then the pending kill summons,
    /// and the wave's time starts.
    /// </summary>
    public void Summon(KVEntity context)
    {
        if (unit is null || world is null)
            return;
        var e = entity;
        // Read in place: through the event's overlay an indexer would copy the context's text into a node of its own.
        string type = Set(context, SummonKeys.SummonType) ? EntityRead.Text(context, SummonKeys.SummonType) : e[SummonKeys.SummonType].ToString();
        if (!Set(e, SummonKeys.SummonDist))
            e[SummonKeys.SummonDist] = DefaultSummonDist;
        var origin = unit.position;
        if (HoldingChanging(e))
            origin = BattleStats.Current.GetHoldingPosition(unit);
        if (Set(context, SummonKeys.Position))
            origin = Unit.ReadVector(context[SummonKeys.Position]);
        if (Set(e, "AddSummonCountValue"))
        {
            SummonExtras(context, type, origin);
            return;
        }

        double count = e[SummonKeys.SummonCountValue].GetDouble();
        for (int a = 1; a <= count; a++)
        {
            string key = a.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (Set(e[SummonKeys.Summons], key))
                continue;
            var c = context[key];
            Vector3 position, offset;
            if (Set(c, "CustomPosition"))
            {
                position = Unit.ReadVector(c["CustomPosition"]);
                offset = Vector3.Zero;
            }
            else if (Set(c, "CustomOffset"))
            {
                offset = Unit.ReadVector(c["CustomOffset"]);
                position = origin + offset;
            }
            else
            {
                offset = RingOffset(context, a / count * 360);
                position = origin + offset;
            }
            var summon = Make(a, position, offset, type);
            e[SummonKeys.Summons][key] = Enter(summon);
        }
        e[SummonKeys.BaseSummonCount] = e[SummonKeys.SummonCountValue];
        SummonKills(type, (int)count);
        e["KillSummonReady"] = 0;
        e["KillSummonContexts"] = false;
        e[SummonKeys.CurrentSummonDuration] = e[SummonKeys.SummonDurationValue];
    }

    private void SummonExtras(KVEntity context, string type, Vector3 origin)
    {
        var e = entity;
        int count = EntityRead.Int(e, "AddSummonCountValue");
        if (BattleRandom.Chance() < EntityRead.Number(e, "SummonCountAddRateValue") && type != BannerLegionnaire)
            count++;
        if (Set(e, "MinSummonCountValue") && CountOf(e[SummonKeys.Summons]) < e["MinSummonCountValue"].GetDouble() && type != BannerLegionnaire)
            count += e["MinSummonCountValue"].GetInt();
        for (int i = 0; i < count; i++)
        {
            var summon = Make(0, origin + RingOffset(context, (double)i / count * 360), Vector3.Zero, type);
            EntityWrite.Copy(summon.entity, SummonKeys.CustomDuration, e, SummonKeys.SummonDurationValue);
            int handle = Enter(summon);
            EntityWrite.Int(EntityWrite.Into(e, SummonKeys.Summons), ExtraKey(handle), handle);
        }
    }

    private void SummonKills(string type, int regularCount)
    {
        var e = entity;
        double room = e["MaxSummonCountValue"].GetDouble() - CountOf(e[SummonKeys.Summons]) - 1 + e[SummonKeys.SummonCountValue].GetDouble();
        int n = (int)Math.Min(room, e["KillSummonReady"].GetDouble());
        for (int b = 1; b <= n; b++)
        {
            var k = e["KillSummonContexts"][b.ToString(System.Globalization.CultureInfo.InvariantCulture)];
            var summon = Make(b + regularCount, Unit.ReadVector(k[SummonKeys.Position]), Vector3.Zero, type);
            if (!Set(e, "KillSummonUnlimitATKRateValue"))
                summon.entity[SummonKeys.CustomDuration] = k["SummonDuration"];
            int handle = Enter(summon);
            e[SummonKeys.Summons]["Kill" + handle] = handle;
        }
    }

    /// <summary>
    /// Records a pending kill summon with the kill's "Position" and "SummonDuration", when the hero has room for
    /// one ("MaxSummonCountValue" past its regular summons); the next <see cref="Summon"/> makes it.
    /// </summary>
    public void KillSummon(KVEntity context)
    {
        var e = entity;
        double room = e["MaxSummonCountValue"].GetDouble() - CountOf(e[SummonKeys.Summons]) - 1 + e[SummonKeys.SummonCountValue].GetDouble();
        if ((int)room == 0)
            return;
        int ready = e["KillSummonReady"].GetInt() + 1;
        e["KillSummonReady"] = ready;
        e["KillSummonContexts"][ready.ToString(System.Globalization.CultureInfo.InvariantCulture)] = context.Clone();
    }

    /// <summary>The ring offset at the angle: "SummonDist" long, or "SummonStartDist" when the context gives one.</summary>
    private Vector3 RingOffset(KVEntity context, double degrees)
    {
        double dist = EntityRead.Number(entity, SummonKeys.SummonDist);
        var offset = Ring(degrees) * (float)dist;
        if (Set(context, "SummonStartDist") && dist != 0)
            offset = offset / (float)dist * (float)EntityRead.Number(context, "SummonStartDist");
        return offset;
    }

    /// <summary>Makes the summon of index <paramref name="index"/> and places it by its kind.</summary>
    private Unit Make(int index, Vector3 position, Vector3 offset, string type)
    {
        var e = entity;
        string customKey = CustomTypeKey(index);
        if (Set(e, customKey))
        {
            var custom = e[customKey];
            if (custom.ToString() != "TurretSlow")
                type = custom.ToString();
            else if (Set(e["AwakenAbilities"], "Awaken_Tinker_SlowTurret1"))
                type = "TurretSlow";
            else
                e[customKey] = false;
        }
        var summon = UnitFactory.MakeSummonUnit(type, unit!);
        var se = summon.entity;
        string ai = EntityRead.Text(se, SummonKeys.BattleAI);
        // Written in place: the numbers are kept inline until read.
        if (Set(se, SummonKeys.UseHoldingOffset))
        {
            summon.position = position;
            EntityWrite.Int(se, SummonKeys.Weight, index + 100);
            EntityWrite.Number(se, SummonKeys.HoldingOffsetX, offset.X);
            EntityWrite.Number(se, SummonKeys.HoldingOffsetZ, offset.Z);
        }
        else if (ai == "Cannon")
        {
            summon.position = unit!.position;
        }
        else
        {
            summon.position = position;
            EntityWrite.Number(se, SummonKeys.HoldingOffsetX, offset.X);
            EntityWrite.Number(se, SummonKeys.HoldingOffsetZ, offset.Z);
        }
        if (ai == "Cauldron")
            EntityWrite.Number(se, SummonKeys.HoldingOffsetY, offset.Y);
        return summon;
    }

    // The custom kind keys of the first indexes, made once: every summon asks for its own.
    private static readonly string[] CustomTypeKeys = [.. Enumerable.Range(0, 16).Select(i => "CustomSummonType" + i.ToString(System.Globalization.CultureInfo.InvariantCulture))];

    /// <summary>"CustomSummonType" + the index.</summary>
    private static string CustomTypeKey(int index) =>
        (uint)index < (uint)CustomTypeKeys.Length ? CustomTypeKeys[index] : "CustomSummonType" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"Add" + the handle, on the text the world files a live unit's handle under.</summary>
    private string ExtraKey(int handle) =>
        ExtraPrefix + (world is IUnitViews views ? views.HandleKey(handle) : handle.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Gives the summon its owner and adds it to the hero's world; returns its handle.</summary>
    private int Enter(Unit summon)
    {
        summon.Event("SetOwner", entity);
        return world!.AddUnit(summon);
    }
}
