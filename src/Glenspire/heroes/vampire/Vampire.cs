using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Vampire;

/// <summary>
/// The behaviour of the Vampire hero family. Every frame it chooses its main blood bag (the ally nearest by holding,
/// or the first or last of a ranking by "FinalStatATK" / "FinalStatATKSpeed" when "BloodBagAIType" names one) and,
/// while the expanded blood bag runs ("BloodBagCount"), as many light bags among the next nearest allies; a change in
/// the chosen heroes or their kind of bag rebuilds every bag (<see cref="BloodBag"/>), a change in its own bag rates
/// gives the first bag again. Every attack names "VampireCritical" as its critical skill, so a critical hit primes the
/// next attack ("BeforeATKCritical") and lengthens the advance form. "AdvanceBuff" and "ExpandBloodBag" start the active
/// skill's form and the relic. The lines drawn between the Vampire and its holders are kept here, one per holder's
/// "HeroID", and all of them end with the Vampire.
/// </summary>
public class Vampire : UnitUpdator
{
    private readonly Dictionary<string, LineEffect> _lines = new(StringComparer.Ordinal);

    /// <summary>One chosen holder: its hero id, handle and whether its bag is light.</summary>
    public readonly record struct Choice(string HeroID, KVEntity Handle, bool Light);

    protected override void OnStart()
    {
    }

    protected override void OnUpdateBehavior() => UpdateBloodBag();

    protected override void OnEnd()
    {
        foreach (var line in _lines.Values)
            line.End();
        _lines.Clear();
        if (unit is not { HasEntity: true } self)
            return;
        self.entity[VampireKeys.BloodBag] = false;
        self.entity[VampireKeys.StealedBuffs] = false;
    }

    /// <summary>The holders the Vampire chooses this frame: the main bag first, then the light bags.</summary>
    public List<Choice> GetBloodBagTarget()
    {
        var self = unit!;
        var e = self.entity;
        var chosen = new List<Choice>();
        Unit? main = Nearest(self, chosen);
        string rule = e["BloodBagAIType"].ToString();
        if (EntityRead.Has(e, "BloodBagAIType") && HeroRanking.Rule(rule) is { } ranking)
        {
            string stat = ranking.Stat == "ATK" ? "FinalStatATK" : "FinalStatATKSpeed";
            string own = e[UnitKeys.HeroID].ToString();
            // A stable descending sort: the High rules take the first of equals, the Low rules the last.
            main = HeroRanking.Pick(WorldUtil.GetHeroes(world), stat, ranking.Highest, h => h.entity[UnitKeys.HeroID].ToString() != own,
                ranking.Highest ? HeroRanking.Tie.First : HeroRanking.Tie.Last);
        }
        if (main is null)
            return chosen;
        chosen.Add(new Choice(main.entity[UnitKeys.HeroID].ToString(), main.entity[UnitKeys.Handle], false));
        int light = EntityRead.Int(e, VampireKeys.BloodBagCount);
        for (int i = 0; EntityRead.Has(e, VampireKeys.BloodBagCount) && i < light; i++)
        {
            if (Nearest(self, chosen) is { } next)
                chosen.Add(new Choice(next.entity[UnitKeys.HeroID].ToString(), next.entity[UnitKeys.Handle], true));
        }
        return chosen;
    }

    /// <summary>The ally nearest the Vampire by holding, neither the tapping hero nor a Vampire nor one chosen already.</summary>
    private Unit? Nearest(Unit self, List<Choice> chosen) =>
        WorldUtil.GetNearestTargetByHolding(world, self.position, h =>
        {
            string id = h.entity[UnitKeys.HeroID].ToString();
            return id != "Fighter" && id != VampireKeys.HeroID && !chosen.Exists(c => c.HeroID == id);
        });

    /// <summary>Keeps the bags on the chosen holders (the whole of the frame step).</summary>
    public void UpdateBloodBag()
    {
        var self = unit!;
        var e = self.entity;
        var chosen = GetBloodBagTarget();
        if (chosen.Count == 0)
        {
            e[VampireKeys.BloodBag] = false;
            return;
        }
        var bag = e[VampireKeys.BloodBag];
        if (Changed(bag, chosen))
        {
            e[VampireKeys.BloodBag] = false;
            bag = e[VampireKeys.BloodBag];
        }
        foreach (var choice in chosen)
        {
            if (world?.GetUnit(choice.Handle.GetInt()) is not { HasEntity: true } holder)
                continue;
            string handle = choice.Handle.ToString();
            var heroes = bag[VampireKeys.Heroes];
            if (!heroes.IsExistChild(handle))
            {
                heroes[handle][UnitKeys.Handle] = choice.Handle;
                heroes[handle][VampireKeys.LightBuff] = choice.Light;
            }
            else if (bag[VampireKeys.ATKRateValue] == e[VampireKeys.BloodBagATKRateValue]
                && bag[VampireKeys.ATKSpeedRateValue] == e[VampireKeys.BloodBagATKSpeedRateValue])
            {
                continue;
            }
            else
            {
                heroes[handle][VampireKeys.LightBuff] = choice.Light;
            }
            // Written at the first bag given, so only the first of the list is given again when the rates change.
            bag[VampireKeys.ATKRateValue] = e[VampireKeys.BloodBagATKRateValue];
            bag[VampireKeys.ATKSpeedRateValue] = e[VampireKeys.BloodBagATKSpeedRateValue];
            holder.AddBuff(VampireKeys.BloodBag, nameof(BloodBag), BagContext(e, choice.Light));
        }
    }

    /// <summary>Whether the chosen holders or their kinds of bag differ from the bags in place.</summary>
    private static bool Changed(KVEntity bag, List<Choice> chosen)
    {
        var heroes = EntityRead.Child(bag, VampireKeys.Heroes);
        int placed = heroes is not null && heroes.IsExist() && !heroes.IsValue ? heroes.Count() : 0;
        if (placed != chosen.Count)
            return true;
        if (heroes is null)
            return false;
        foreach (var choice in chosen)
        {
            string handle = choice.Handle.ToString();
            if (!heroes.IsExistChild(handle) || EntityRead.Has(heroes[handle], VampireKeys.LightBuff) != choice.Light)
                return true;
        }
        return false;
    }

    private static KVEntity BagContext(KVEntity vampire, bool light)
    {
        var c = KVEntity.Empty;
        c["BuffEffect"] = light ? "Effects/VampireRopeR" : "Effects/VampireRope";
        c["BuffEffectContext"]["Y"] = 10;
        c[VampireKeys.LightBuff] = light;
        c[UnitKeys.ResetBuff] = true;
        c[VampireKeys.RequireUnitHandle] = vampire[UnitKeys.Handle];
        return c;
    }

    /// <summary>Every attack names "VampireCritical" as its critical skill.</summary>
    public void BeforeAttack(KVEntity context) => context["CriticalSkill"] = nameof(VampireCritical);

    /// <summary>A critical hit: the next attack gets the critical follow-up rate and the advance form may last longer.</summary>
    public void VampireCritical(KVEntity context)
    {
        var self = unit!;
        self.entity["BeforeATKCritical"] = true;
        self.Event(nameof(global::Glenspire.Heroes.Vampire.AdvanceBuff.AdvanceBuffCritical), context);
    }

    /// <summary>The active skill: the advance form for "AADurationValue" seconds.</summary>
    public void AdvanceBuff(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        var buff = KVEntity.Empty;
        buff[UnitKeys.Duration] = e["AADurationValue"];
        buff["BuffSplashRangeValue"] = e["BuffSplashRangeValue"];
        buff["Name"] = "STR_Up_Vampire03";
        buff[UnitKeys.Icon] = "Sprites/Icons/Ability/icon_vampire03";
        buff[UnitKeys.HeroID] = e[UnitKeys.HeroID];
        buff["BuffEffect"] = EntityRead.Has(e, "Awaken") ? "Effects/VampireAwakenWing" : "Effects/VampireWing";
        var look = buff["BuffEffectContext"];
        look["BindTransform"] = "Body";
        look["Y"] = 5;
        look["Z"] = -7;
        look["Priority"] = "High";
        self.AddBuff(VampireKeys.AdvanceBuff, nameof(global::Glenspire.Heroes.Vampire.AdvanceBuff), buff);
    }

    /// <summary>The relic: the expanded blood bag for "RelicDurationValue" seconds.</summary>
    public void ExpandBloodBag(KVEntity context)
    {
        var self = unit!;
        var buff = KVEntity.Empty;
        buff[UnitKeys.Duration] = self.entity["RelicDurationValue"];
        buff[VampireKeys.BloodBagCountValue] = self.entity[VampireKeys.BloodBagCountValue];
        self.AddBuff(VampireKeys.ExpandBloodBag, nameof(global::Glenspire.Heroes.Vampire.ExpandBloodBag), buff);
    }

    /// <summary>
    /// Draws (or moves) the line between the holder and the Vampire: made out of sight the first time, then placed
    /// at the midpoint of the two model centres raised by 10, facing from the holder toward the Vampire, scaled
    /// (15, 15, the distance between the two units).
    /// </summary>
    public void ShowLine(Unit holder, string effectName)
    {
        var self = unit!;
        string id = holder.entity[UnitKeys.HeroID].ToString();
        if (!_lines.TryGetValue(id, out var line))
            _lines[id] = line = new LineEffect();
        if (!line.IsLive)
        {
            var context = KVEntity.Empty;
            context["Priority"] = "High";
            context["Y"] = 10;
            if (!line.Show(effectName, context, world))
                return;
        }
        var up = new Vector3(0, 10, 0);
        line.Stretch(holder.position + holder.offset + up, self.position + self.offset + up, 15, Vector3.Distance(holder.position, self.position));
    }

    /// <summary>Ends and forgets the holder's line, if there is one.</summary>
    public void EndLine(Unit holder)
    {
        string id = holder.HasEntity ? holder.entity[UnitKeys.HeroID].ToString() : "";
        if (_lines.Remove(id, out var line))
            line.End();
    }

    /// <summary>The live line drawn to the holder of that hero id, or null.</summary>
    public LineEffect? LineTo(string heroID) => _lines.TryGetValue(heroID, out var line) && line.IsLive ? line : null;
}
