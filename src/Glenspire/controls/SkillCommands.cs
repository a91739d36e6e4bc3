using Glenspire.Progression.Heroes;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Factory;
using Glenspire.Controls;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Sound;
using Glenspire.Live;
using Glenspire.Progression;
using Glenspire.Shell;
using System.Numerics;

namespace Glenspire.Controls;

/// <summary>The player skills' commands: using a skill and starting its effect, with the helpers the skill effects share.</summary>
public sealed class SkillCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static SkillCommands Of(GameRuntime runtime) => runtime.State<SkillCommands>();

    /// <summary>
    /// A skill button (the context is the skill's view): nothing while another cast plays; a locked skill starts its
    /// teaser; a skill that runs or cools down, or a tapping hero without a unit, does nothing. Otherwise the start
    /// sound plays, the view is marked "Cast" and the tapping hero casts it (unit event "Skill"), which in the end runs
    /// "StartSkill".
    /// </summary>
    [KVCommand]
    public void UseSkill(KVEntity context)
    {
        if (KVGame.session["CurrentSkill"])
            return;
        if (context["Lock"])
        {
            TutorialManager.StartTeaser(context["SkillID"].ToString());
            return;
        }
        if (context["Run"] || context["Cooldown"].GetDouble() > 0)
            return;
        var hero = HeroManager.GetHero(context["HeroID"].ToString());
        if (!hero || PZWorld.inst?.GetUnit(hero["Handle"].GetInt()) is not { } unit)
            return;
        KVSound.PlaySound(KVSystem.GetEntity("Sounds", "SkillStart")["Resource"].ToString(), "Effect");
        context["Cast"] = true;
        unit.Event("Skill", context);
        if (KVGame.session["BeginnerQuest"]["CurrentQuest"]["Target"].ToString() == "UseSkill")
            FeverCommands.RequestBeginnerQuestUpdate();
    }

    /// <summary>The end of a cast (the context names the skill by "SkillID"): a ready skill is used; its "Cast" mark goes either way.</summary>
    [KVCommand]
    public void StartSkill(KVEntity context)
    {
        var view = KVGame.session[TapKeys.SkillsView][context["SkillID"].ToString()];
        if (!view)
            return;
        if (view["Cooldown"].GetDouble() <= 0)
            SkillManager.UseSkill(view);
        view["Cast"] = false;
    }

    /// <summary>
    /// A skill's buff context: a copy of its view with the effect, "Bind" set and no "Run" or "Duration", so that it
    /// starts at once and runs until it is removed.
    /// </summary>
    internal static KVEntity SkillBuff(KVEntity view, string effect)
    {
        var buff = view.Clone();
        buff["BuffEffect"] = effect;
        buff["Bind"] = true;
        buff["Run"] = false;
        buff["Duration"] = false;
        return buff;
    }

    internal static void PlayEffectSound(string sound) =>
        KVSound.PlaySound(KVSystem.GetEntity("Sounds", sound)["Resource"].ToString(), "Effect");

    /// <summary>The meteor's start: up and right of its target by the same random 300 to 399 units.</summary>
    public static Vector3 CalcMeteorStartPosition(Vector3 target)
    {
        float d = BattleRandom.Range(300, 400);
        return target + new Vector3(d, d, 0);
    }
}
