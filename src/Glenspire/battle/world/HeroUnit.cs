using System.Numerics;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;

namespace Glenspire.Battle.World;

/// <summary>
/// What belongs to heroes only in the battle. A hero owns itself ("HeroHandle" = its handle), warps in and out
/// with an effect and is listed in session "HeroUnits" while it is in the world. It shows a level-up effect on
/// "LevelUp"; keeps its buff panel "BuffsPanel" (links to the buffs with an icon: stacking buffs first and never
/// refused, at most ten others) and the count "BuffsCount" of buffs the screen shows; deletes the keys its
/// "StageHeroCheck" lists once per stage; and casts a player-fired skill in three timed phases: the battle's "Game"
/// clock stands still for 0.25 + 0.8 seconds of frame time while the hero plays its "SKILL" action, and 0.2 seconds
/// of game time later the command "StartSkill" applies the skill. A hero that leaves the world during a cast closes
/// it without applying the skill (see <see cref="OnEnd"/>).
/// </summary>
public sealed class HeroUnit : UnitUpdator, IFrameClockHolder
{
    /// <summary>Most icons of buffs without "StackCount" in the panel.</summary>
    public const int PanelSize = 10;

    /// <summary>Why the "Game" clock stands still during the first part of a cast.</summary>
    public const string UseSkillPause = "UseSkill";

    private const string HeroUnits = "HeroUnits";
    private const string HeroHandle = "HeroHandle";
    private const string CurrentSkill = "CurrentSkill";
    private const string StageHeroCheck = "StageHeroCheck";

    private static readonly Vector3 CastFacing = new(-1, 0, 0);

    // Sets keep the order of addition, and an id added after removals takes the most recently freed place.
    private readonly HashSet<string> _stackBuffs = new(StringComparer.Ordinal);
    private readonly HashSet<string> _noStackBuffs = new(StringComparer.Ordinal);
    private readonly List<string> _gone = [];

    /// <summary>The skill view of the cast in progress (a copy), or null.</summary>
    private KVEntity? _cast;

    /// <summary>Whether this hero's cast holds the "Game" clock's "UseSkill" pause.</summary>
    private bool _holdsPause;

    /// <summary>Whether a skill cast of this hero is in progress (from "Skill" until "SkillPhase3").</summary>
    public bool IsCasting => _cast is not null;

    /// <inheritdoc/>
    public bool HoldsFrameClock => IsCasting;

    /// <summary>Handler of the unit event "LevelUp": a one-shot level-up effect one and a half times its size, following the hero.</summary>
    public void LevelUp(KVEntity context)
    {
        if (unit is null)
            return;
        var c = context;
        c["Scale"] = 1.5;
        c["Loop"] = false;
        c[UnitKeys.Bind] = entity[UnitKeys.Handle];
        KVEffect.MakeEffect("Effects/LevelUp", c, unit);
    }

    /// <summary>Handler of the unit event "AddBuff": a buff with an "Icon" enters the panel and the panel is numbered again.</summary>
    public void AddBuff(KVEntity context)
    {
        var c = context;
        if (!EntityRead.Has(c, UnitKeys.Icon) || c.ID is not { Length: > 0 } buffId)
            return;
        var e = entity;
        var buffs = e[UnitKeys.Buffs];
        DropEnded(_stackBuffs, buffs);
        DropEnded(_noStackBuffs, buffs);
        if (EntityRead.Has(c, "StackCount"))
            _stackBuffs.Add(buffId);
        else if (_noStackBuffs.Contains(buffId))
        {
        }
        else if (_stackBuffs.Count + _noStackBuffs.Count > PanelSize - 1)
            return;
        else
            _noStackBuffs.Add(buffId);

        var panel = e[UnitKeys.BuffsPanel];
        Show(panel, buffs, buffId);
        int n = 1;
        foreach (var id in _stackBuffs)
        {
            if (Show(panel, buffs, id))
                panel[id]["ShowOrder"] = n++;
        }
        foreach (var id in _noStackBuffs)
        {
            if (Show(panel, buffs, id))
                panel[id]["ShowOrder"] = n++;
        }
    }

    /// <summary>Makes sure the panel links to the buff's entry (a buff ended and added again lost its link); false when there is no entry.</summary>
    private static bool Show(KVEntity panel, KVEntity buffs, string id)
    {
        if (EntityRead.Has(panel, id))
            return true;
        if (!EntityRead.Has(buffs, id) || buffs[id].Link() is not { } link)
            return false;
        panel[id] = link;
        return true;
    }

    /// <summary>
    /// Handler of the unit event "Skill" (context: the skill's view): the cast begins. The session event "Skill" is
    /// raised, session "CurrentSkill" holds a copy of the view, the hero stops, faces -X and runs on the "Frame"
    /// clock while the "Game" clock stands still; "SkillPhase1" follows 0.25 seconds later.
    /// </summary>
    public void Skill(KVEntity context)
    {
        var self = unit;
        if (self is null)
            return;
        KVGame.SessionEvent("Skill", context);
        _cast = context.Clone();
        KVGame.session[CurrentSkill] = _cast.Clone();
        entity[UnitKeys.Time] = KVTime.Frame;
        self.dest = self.position;
        self.Transform.LookDirection(CastFacing);
        KVTime.Get(KVTime.Game).Pause(UseSkillPause);
        _holdsPause = true;
        self.Event("SkillPhase1", context, 0.25);
    }

    /// <summary>Handler of the delayed unit event "SkillPhase1": the "SKILL" action starts whatever plays; "SkillPhase2" follows 0.8 seconds later.</summary>
    public void SkillPhase1(KVEntity context)
    {
        var self = unit;
        if (self is null)
            return;
        ForceAction("SKILL");
        self.Transform.LookDirection(CastFacing);
        self.Event("SkillPhase2", context, 0.8);
    }

    /// <summary>
    /// Handler of the delayed unit event "SkillPhase2": the session event "SkillPhase2" is raised, the "Game" clock
    /// goes on and the hero runs on it again; "SkillPhase3" follows 0.2 seconds of game time later.
    /// </summary>
    public void SkillPhase2(KVEntity context)
    {
        var self = unit;
        if (self is null)
            return;
        KVGame.SessionEvent("SkillPhase2", context);
        ReleasePause();
        entity[UnitKeys.Time] = KVTime.Game;
        self.Event("SkillPhase3", context, 0.2);
    }

    /// <summary>Handler of the delayed unit event "SkillPhase3": "CurrentSkill" goes and the command "StartSkill" applies the skill.</summary>
    public void SkillPhase3(KVEntity context)
    {
        _cast = null;
        KVGame.session[CurrentSkill] = false;
        KVGame.Command("StartSkill", context);
    }

    protected override void OnStart()
    {
        var self = unit!;
        var e = entity;
        e[HeroHandle] = e[UnitKeys.Handle];
        KVEffect.MakeEffect("Effects/Warp_Start", KVEntity.Empty, self);
        if (self.entityLink is { } link && link.IsExist())
            KVGame.session[HeroUnits][e[UnitKeys.Handle].ToString()] = link;
    }

    protected override void OnUpdateBehavior()
    {
        var e = entity;
        var k = _keys;
        // Read from the slots: only the stage's first frames find anything to reset.
        if (k.Child(e, F.StageHeroCheck) is { IsValue: false } keys && keys.IsExist())
            ResetStageKeys(e);
        int count = 0;
        if (k.Child(e, F.Buffs) is { IsValue: false } buffs && buffs.IsExist())
        {
            foreach (var buff in new KVLiveChildren(buffs))
            {
                if (EntityRead.Has(buff, "Name") && EntityRead.Has(buff, UnitKeys.Icon) && EntityRead.Has(buff, UnitKeys.HeroID) && !EntityRead.Has(buff, "HideIcon"))
                    count++;
            }
        }
        // Written only when it changes: this runs every frame for every hero.
        if (k.Child(e, F.BuffsCount) is not { } shown || !shown.IsExist() || shown.GetInt() != count)
            e["BuffsCount"] = count;
    }

    /// <summary>Where the keys of <see cref="F"/> sit in the hero's entity (slots only: values are read at each use).</summary>
    private readonly KVKeySlots _keys = new(F.Names);

    /// <summary>The hero entity's keys read every frame, by their index in <see cref="Names"/>.</summary>
    private static class F
    {
        public const int StageHeroCheck = 0, Buffs = 1, BuffsCount = 2;

        public static readonly string[] Names = [HeroUnit.StageHeroCheck, UnitKeys.Buffs, "BuffsCount"];
    }

    /// <summary>
    /// The hero leaves: "ParentHandle" and "HeroHandle" go, it warps out and its "HeroUnits" entry goes. A cast still
    /// in progress is closed, since its later phases would never come: the "Game" clock's pause is released (when
    /// this cast still holds it), "CurrentSkill" and the skill view's "Cast" are deleted and the hero's clock is the
    /// "Game" clock again; the skill is not applied, so no cooldown is spent.
    /// </summary>
    protected override void OnEnd()
    {
        var e = entity;
        CloseCast(e);
        e[UnitKeys.ParentHandle] = false;
        e[HeroHandle] = false;
        if (unit is { } self)
            KVEffect.MakeEffect("Effects/Warp_End", KVEntity.Empty, self);
        KVGame.session[HeroUnits][e[UnitKeys.Handle].ToString()] = false;
    }

    private void CloseCast(KVEntity e)
    {
        if (_cast is not { } cast)
            return;
        _cast = null;
        ReleasePause();
        if (!Utility.IsNullOrFalse(e[UnitKeys.Time]))
            e[UnitKeys.Time] = KVTime.Game;
        var current = KVGame.session[CurrentSkill];
        if (current.IsExist() && current["SkillID"] == cast["SkillID"])
            KVGame.session[CurrentSkill] = false;
        string skillId = cast["SkillID"].ToString();
        if (skillId.Length > 0)
            KVGame.session["SkillsView"][skillId]["Cast"] = false;
    }

    private void ReleasePause()
    {
        if (!_holdsPause)
            return;
        _holdsPause = false;
        KVTime.Get(KVTime.Game).Resume(UseSkillPause);
    }

    /// <summary>Once per stage (until the stage manager clears session "StageHeroCheck") the keys the hero's "StageHeroCheck" names are deleted.</summary>
    private static void ResetStageKeys(KVEntity e)
    {
        if (EntityRead.Child(e, StageHeroCheck) is not { IsValue: false } keys || !keys.IsExist())
            return;
        var done = KVGame.session[StageHeroCheck];
        string heroId = e[UnitKeys.HeroID].ToString();
        if (EntityRead.Has(done, heroId))
            return;
        foreach (var key in keys)
        {
            if (key.ID is { Length: > 0 } id)
                e[id] = false;
        }
        done[heroId] = true;
    }

    /// <summary>Ids whose buff entry is gone leave the set.</summary>
    private void DropEnded(HashSet<string> ids, KVEntity buffs)
    {
        foreach (var id in ids)
        {
            if (!EntityRead.Has(buffs, id))
                _gone.Add(id);
        }
        foreach (var id in _gone)
            ids.Remove(id);
        _gone.Clear();
    }
}
