/*
 * Drives the scripted first battle from the session rather than from fields of its own. OnStart
 * prepares the account's heroes, the game speed and a fixed stage, and asks for the first step;
 * from then on OnUpdate reads the "Type" of session "Intro" at each tick and runs that step's
 * work. A step acts once behind its "First" mark, or watches the boss's place on its path, and
 * goes on through the command "IntroNextStep". OnEnd puts back the speed, chat and damage settings
 * that OnStart changed.
 */
using Glenspire.Progression.Heroes;
using System.Numerics;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Controls;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Play.Field;
using Glenspire.Play.Stages;
using Glenspire.Progression;
using Glenspire.UI;

namespace Glenspire.Play.Modes;

/// <summary>
/// The scripted first battle of a new account: a fixed boss stage while the script of data space "IntroPlays" runs
/// step by step (session "Intro", a copy of the step's row, and "IntroStep", its number): story and chat, the heroes
/// placed, a defence until the boss is half way, a skill cast, the boss enraged, its spurt to the gate, then the real
/// game. The step timer is <see cref="IntroManager"/>; the steps' commands are the game's "IntroNextStep",
/// "IntroStepEnd", "IntroStartGame" and "IntroPlaySkip".
/// </summary>
public sealed class IntroPlay : PlayModeInstance
{
    /// <summary>The mode's name.</summary>
    public const string ModeName = "IntroPlay";

    /// <summary>Pause reason of the clock "Game" while a chat or the skill step holds the battle.</summary>
    public const string PauseReason = "Intro";

    /// <summary>The intro's game speed.</summary>
    public const float IntroSpeed = 2f;

    public override void OnStart(KVEntity context)
    {
        var session = KVGame.session;
        KVGame.SessionEvent("IntroStart", null);
        // Both hero entries are emptied before the jobs and heroes are updated, so the two updates
        // already work without them.
        Player["Heroes"]["Knight"] = false;
        Player["Heroes"]["Archer"] = false;
        ClickerJobManager.UpdateJobs();
        HeroManager.UpdateHeroes(true);
        KVTime.Get(KVTime.Game).SetSpeed(Title.DemoSpeedLayer, IntroSpeed, false);
        KVGame.Command("IntroNextStep", KVEntity.Empty);
        // The stage has to be started before its monsters are cleared and the map is changed;
        // NormalGame.PrepareStage keeps the same order.
        StageManager.StartStage(IntroStage());
        StageManager.SkipWave("Path");
        StageManager.ClearMonster();
        StageManager.ChangeMap();
        session["Nochat"] = true;
        session["Performance"]["Damage"] = 20;
        UpgradeTokenManager.UpdateUpgradeTokens();
        GlobalBuff.Current.UpdateGlobalBuffActive(ModeName);
    }

    /// <summary>The intro's stage: one wave of 48 on the devil's castle, level 1610 with the demon at 1628.</summary>
    public static KVEntity IntroStage()
    {
        var stage = KVEntity.Empty;
        stage["WaveCount"] = 1;
        stage["WaveCost"] = 48;
        stage["Level"] = 1610;
        stage["BossLevel"] = 1628;
        stage["Map"] = "MapDevilCastle";
        stage["Boss"] = true;
        stage["Intro"] = true;
        stage["Monster1"] = "WereWolf";
        stage["Monster2"] = "Gargoyle";
        stage["Monster3"] = "Imp";
        stage["BossMonster"] = "Demon";
        return stage;
    }

    /// <summary>
    /// The values written back are fixed ones, not those found at the start: a different normal
    /// speed or "Damage" has to be changed here too.
    /// </summary>
    public override void OnEnd()
    {
        KVTime.Get(KVTime.Game).SetSpeed(Title.DemoSpeedLayer, 1f, false);
        KVGame.session["Nochat"] = false;
        KVGame.session["Performance"]["Damage"] = 40;
    }

    public override void OnUpdate(float deltaTime)
    {
        var session = KVGame.session;
        var intro = session["Intro"];
        // Types without a case, such as "Chat" and "Skill", need no work per tick; they are left
        // through the step timer or the player's input.
        switch (intro["Type"].ToString())
        {
            case "Deploy":
                // The mark sits on the step's own copy of its row, so it lasts for this step alone
                // and a later "Deploy" step places the heroes again.
                if (!intro["First"])
                {
                    intro["First"] = true;
                    HeroPlacement.DeployHeroes(true);
                }
                break;
            case "Spurt":
                var move = session["BossMonster"]["MoveContext"];
                // True over the last eight points of the path: with a "PathCount" of 40, from
                // index 32 on.
                if (move["PathIndex"].GetDouble() >= move["PathCount"].GetDouble() - 8)
                    KVGame.Command("IntroNextStep", KVEntity.Empty);
                break;
            case "Defense":
                Defend(intro, deltaTime);
                break;
            case "Rage":
                Enrage();
                KVGame.Command("IntroNextStep", KVEntity.Empty);
                break;
            case "StartGame":
                KVGame.Command("IntroStartGame", KVEntity.Empty);
                break;
        }
    }

    private static void Defend(KVEntity intro, float deltaTime)
    {
        var session = KVGame.session;
        if (!intro["First"])
        {
            intro["First"] = true;
            // The list is a snapshot, so adding buffs cannot disturb the enumeration, and each
            // hero gets a context of its own.
            foreach (var hero in WorldUtil.GetHeroes(PZWorld.inst).ToList())
                hero.AddBuff("FakeFeverMode", "FakeBuff", FeverContext());
        }
        // This is the mode's only call that advances the wave, so the wave's timing stands still
        // in the other steps.
        StageManager.UpdateWave(deltaTime);
        var boss = session["BossMonster"];
        if (!boss)
            return;
        var move = boss["MoveContext"];
        // Seven points before the middle: with a "PathCount" of 40 the limit is 13, so index 14 is
        // the first to pass.
        if (move["PathIndex"].GetDouble() > move["PathCount"].GetDouble() / 2 - 7)
        {
            KVGame.Command("IntroNextStep", KVEntity.Empty);
            SkillManager.UpdateSkills();
            // Held under this reason, the clock does not stop IntroManager's step timer, which
            // halts only for other causes of zero speed.
            KVTime.Get(KVTime.Game).Pause(PauseReason);
        }
    }

    private static KVEntity FeverContext()
    {
        var context = KVEntity.Empty;
        context["BuffEffect"] = "Effects/Fire_001";
        context["BuffEffectContext"]["Scale"] = 4;
        context["Duration"] = 100;
        context["Icon"] = "Sprites/Icons/closeup/thumb_dragonrider";
        context["BuffScale"] = 1.2;
        return context;
    }

    /// <summary>
    /// The speed entry is keyed "Rage", so a second call overwrites it instead of stacking. It is
    /// set before the unit is looked up: without a world or unit the boss still speeds up, only the
    /// visuals are left out.
    /// </summary>
    private static void Enrage()
    {
        var boss = KVGame.session["BossMonster"];
        boss["MoveSpeedModify"]["Rage"] = 4;
        if (PZWorld.inst?.GetUnit(boss["Handle"].GetInt()) is not { } unit)
            return;
        unit.EnableShaderKeyword("BURN_ON");
        var effect = KVEntity.Empty;
        effect["Bind"] = boss["Handle"];
        effect["Time"] = boss["Time"];
        effect["Scale"] = 1.5;
        Battle.World.Effects.KVEffect.MakeEffect("Effects/Rage", effect, unit);
    }

    public override void OnClick(Vector3 position)
    {
        var intro = KVGame.session["Intro"];
        intro["TouchCount"] = intro["TouchCount"].GetInt() + 1;
        ClickerManager.OnClick(position);
    }

    public override void OnEscape()
    {
        var session = KVGame.session;
        var type = session["Intro"]["Type"].ToString();
        if (type.StartsWith("StoryChain", StringComparison.Ordinal) || type == "Chat")
        {
            // Until the step is marked "End" the key is swallowed: no window closes and no exit
            // prompt opens.
            if (session["Intro"]["End"])
                KVGame.Command("IntroNextStep", KVEntity.Empty);
        }
        else if (type == "Skill")
        {
            var notice = session["RollingNotice"];
            notice["On"] = true;
            notice["Current"]["ShowTime"] = 12;
            notice["Current"]["Contents"] = "STR_CantBackTutorial";
        }
        else if (!KVUIWindowsList.OnEscape())
        {
            KVGame.Command("OnEndApp", KVEntity.Empty);
        }
    }

    public override void OnContinue(KVEntity context)
    {
    }

    public override void OnResume(KVEntity context)
    {
    }

    /// <summary>
    /// Unlike NormalGame, no pause time is recorded here, so leaving during the intro starts no
    /// offline reward.
    /// </summary>
    public override void OnPause()
    {
    }
}
