using System.Numerics;
using Glenspire.Battle.Stats;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Items;
using Glenspire.Progression.Boosts;

namespace Glenspire.Controls;

/// <summary>
/// The five player skills of the tapping hero. Their views live in session "SkillsView".&lt;skill id&gt;; only "Level"
/// and "LastUseDate" are saved (player "Skills"), the rest is rebuilt from them. A skill runs for its "Duration" from
/// its last use and then cools down for "MaxCooldown" (shortened by the cooldown boosts), all on the wall clock
/// (<see cref="KVSystem.Now"/>), so cooldowns go on while the app is closed and a run still open when the game starts
/// is started again. Each skill names its effect ("Buff"); the effect runs through the game object's commands
/// "OnStartSkill_", "OnUpdateSkill_", "OnTouchSkill_" and "OnEndSkill_" followed by that name. Ticks (on the clock
/// "Frame", default tick) only in a mode whose row has "UseSkill".
/// </summary>
[KVOrder(14)]
public class SkillManager : PZManager, IPlayerSkills, IBoostFollower
{
    /// <summary>The "LastUseDate" of a skill never used: the KV date of the minimum date-time.</summary>
    public static readonly double NeverUsed = KVDateTimeUtil.ToKVDate(DateTime.MinValue);

    private static KVEntity Views => KVGame.session[TapKeys.SkillsView];

    /// <summary>
    /// Builds or refreshes the view of every skill of player "Skills", in order: a missing view is a copy of its data
    /// row with "SkillID", "HeroID", "LockText" and "ShortDesc"; every view takes the player's "Level" ("Lock" at 0),
    /// the name, bonus and description of its trait, and (but "Skill1" and "Skill2") its run time with the boost
    /// "SkillDurationBonus".
    /// </summary>
    public static void UpdateSkills()
    {
        foreach (var skill in KVGame.session["Player"]["Skills"])
        {
            if (skill.IsValue || skill.ID is not { Length: > 0 } id)
                continue;
            var view = Views[id];
            if (!view)
            {
                var made = KVSystem.GetEntity("Skills", id).Clone();
                made["SkillID"] = id;
                made["HeroID"] = ClickerManager.ClickerID;
                made["LockText"] = "STR_Require_Level";
                made["ShortDesc"] = "{Name} - LV{Level}";
                Views[id] = made;
                view = Views[id];
            }
            view["Level"] = skill["Level"].GetInt();
            view["Lock"] = skill["Level"].GetInt() == 0;
            var trait = KVSystem.GetEntity("SkillToTraits", id)["Trait"].ToString();
            if (trait.Length > 0)
            {
                var job = KVSystem.GetEntity("Traits", trait)["Job"];
                var traitView = KVGame.session[TapKeys.ClickerJobsView][job.ToString()]["Traits"][trait];
                view["Name"] = traitView["Name"];
                view["Bonus"] = traitView["Current"];
                view["Description"] = traitView["Description"];
            }
            if (id is not ("Skill1" or "Skill2"))
                view["Duration"] = KVSystem.GetEntity("Skills", id)["Duration"].GetDouble() * (1 + Boost("SkillDurationBonus") * 0.01);
        }
    }

    /// <summary>
    /// The timing of one view: its "LastUseDate" from the player (never used: <see cref="NeverUsed"/>); inside its run
    /// window "RunTime" and "ActiveTime" follow the wall clock and a skill not running is started (a resume); after it
    /// a running skill ends, "RunTime" = "Duration", and "Cooldown" = the whole seconds left of "MaxCooldown" / (the
    /// rates of "SkillCoolDownReduceRate" and "Skill&lt;n&gt;CoolDownReduceRate") counted from the end of the run. A
    /// locked view is left alone.
    /// </summary>
    public static void UpdateSkill(KVEntity view)
    {
        if (view["Lock"])
            return;
        string id = view["SkillID"].ToString();
        var saved = KVGame.session["Player"]["Skills"][id]["LastUseDate"];
        double last = saved ? saved.GetDouble() : NeverUsed;
        view["LastUseDate"] = last;
        var now = KVSystem.Now;
        var lastUse = KVDateTimeUtil.FromKVDate(last);
        double elapsed = (now - lastUse).TotalSeconds;
        double duration = view["Duration"].GetDouble();
        if (lastUse.AddSeconds(Math.Clamp(duration, 0, 1e9)) > now)
        {
            view["RunTime"] = elapsed;
            view["ActiveTime"] = duration - elapsed;
            if (!view["Run"])
                StartSkill(view);
            return;
        }
        if (view["Run"])
            EndSkill(view);
        view["RunTime"] = duration;
        double a = KVMath.ToKVRate(Boost("SkillCoolDownReduceRate"));
        double b = KVMath.ToKVRate(Boost(id + "CoolDownReduceRate"));
        double c = view["MaxCooldown"].GetDouble() / (a * b) - elapsed + duration;
        view["Cooldown"] = double.IsFinite(c) ? Math.Max(0, (int)Math.Truncate(Math.Clamp(c, int.MinValue, int.MaxValue))) : 0;
    }

    /// <summary>
    /// Starts a ready skill: refused while it runs or cools down. The player's "LastUseDate" becomes now, the run
    /// starts from 0, "StartSkill" ("Skill", "Handle" of the tapping hero) is raised and the effect starts.
    /// </summary>
    public static void UseSkill(KVEntity view)
    {
        if (view["Run"] || view["Cooldown"].GetDouble() > 0)
            return;
        string id = view["SkillID"].ToString();
        KVGame.session["Player"]["Skills"][id]["LastUseDate"] = KVDateTimeUtil.ToKVDate(KVSystem.Now);
        view["RunTime"] = 0;
        view["ActiveTime"] = view["Duration"];
        var started = KVEntity.Empty;
        started["Skill"] = view.ID ?? id;
        started["Handle"] = ClickerManager.unitEntity["Handle"];
        KVGame.SessionEvent("StartSkill", started);
        StartSkill(view);
    }

    /// <summary>The effect starts: "Run" and "Active" are set, "OnStartSkill_" + "Buff" runs and "BuffNotices" lists the view.</summary>
    public static void StartSkill(KVEntity view)
    {
        view["Run"] = true;
        view["Active"] = true;
        KVGame.Command("OnStartSkill_" + view["Buff"].ToString(), view);
        KVGame.session["BuffNotices"][view["SkillID"].ToString()] = view.Link() ?? KVEntity.Empty;
    }

    /// <summary>The effect ends: "Run" goes, "OnEndSkill_" + "Buff" runs and the view leaves "BuffNotices".</summary>
    public static void EndSkill(KVEntity view)
    {
        view["Run"] = false;
        KVGame.Command("OnEndSkill_" + view["Buff"].ToString(), view);
        KVGame.session["BuffNotices"][view["SkillID"].ToString()] = false;
    }

    /// <summary>Ends every running effect at once; a run whose window is still open starts again at a later tick of a mode with "UseSkill".</summary>
    public static void EndSkills()
    {
        foreach (var view in Snapshot())
        {
            if (view["Run"])
                EndSkill(view);
        }
    }

    /// <summary>A tap for the running skills: each gets "TouchPosition" and its "OnTouchSkill_" + "Buff" command.</summary>
    public static void OnTouch(Vector3 position)
    {
        foreach (var view in Snapshot())
        {
            if (!view["Run"])
                continue;
            KVVectorMath.MakeXYZToEntity(view["TouchPosition"], position);
            KVGame.Command("OnTouchSkill_" + view["Buff"].ToString(), view);
        }
    }

    void IPlayerSkills.UpdateSkills() => UpdateSkills();

    /// <summary>A longer or shorter skill duration re-times the skills.</summary>
    void IBoostFollower.OnBoostRecalculated(BoostFamily family, string type)
    {
        if (family == BoostFamily.SkillDuration)
            UpdateSkills();
    }

    void IPlayerSkills.EndSkills() => EndSkills();

    protected override void OnInit(KVManagerParam param)
    {
    }

    protected override void UpdateManager()
    {
        if (!CurrentMode.IsExistChild(TapKeys.UseSkill))
            return;
        _views.Clear();
        Snapshot(_views);
        foreach (var view in _views)
        {
            UpdateSkill(view);
            if (view.IsExistChild("Run"))
                KVGame.Command("OnUpdateSkill_" + view["Buff"].ToString(), view);
        }
    }

    /// <summary>The views of a tick, kept for the next one.</summary>
    private readonly List<KVEntity> _views = [];

    private static double Boost(string type) => GlobalBuff.GetGlobalBoost(type, null, null);

    // The commands a view runs may change the session's views; walk the views as they were.
    private static List<KVEntity> Snapshot()
    {
        var list = new List<KVEntity>();
        Snapshot(list);
        return list;
    }

    private static void Snapshot(List<KVEntity> list)
    {
        foreach (var view in new KVLiveChildren(Views))
        {
            if (!view.IsValue)
                list.Add(view);
        }
    }
}
