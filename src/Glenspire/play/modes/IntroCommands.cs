using Glenspire.Progression.Heroes;
using Glenspire.Battle.World;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Play.Modes;
using Glenspire.Progression;
using Glenspire.Shell;

namespace Glenspire.Play.Modes;

/// <summary>The commands of the intro script (see <see cref="IntroPlay"/>).</summary>
public sealed class IntroCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static IntroCommands Of(GameRuntime runtime) => runtime.State<IntroCommands>();

    /// <summary>The data space of the intro script.</summary>
    public const string IntroPlaysSpace = "IntroPlays";

    /// <summary>
    /// The next step: leaving a skill step resumes the battle and casts the fifth skill (3 s, bonus 30); leaving a chat
    /// resumes the battle; then "IntroStep" counts on and session "Intro" becomes a copy of that row; a chat step holds
    /// the battle (the pause reason "Intro", once).
    /// </summary>
    [KVCommand]
    public void IntroNextStep(KVEntity context)
    {
        var game = KVTime.Get(KVTime.Game);
        var type = KVGame.session["Intro"]["Type"].ToString();
        if (type == "Skill")
        {
            ResumeIntroPause(game);
            var skill = KVGame.session["SkillsView"]["Skill5"];
            skill["Duration"] = 3;
            skill["Bonus"] = 30;
            KVGame.Command("UseSkill", skill);
        }
        else if (type == "Chat")
        {
            ResumeIntroPause(game);
        }
        var step = KVGame.session["IntroStep"].GetInt() + 1;
        KVGame.session["IntroStep"] = step;
        var row = KVSystem.GetEntity(IntroPlaysSpace, step.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (!row)
            KVShared.Log.Warn("The intro script has no step {0}", step);
        KVGame.session["Intro"] = row ? row.Clone() : false;
        if (KVGame.session["Intro"]["Type"].ToString() == "Chat" && !game.IsPause(IntroPlay.PauseReason))
            game.Pause(IntroPlay.PauseReason);
    }

    /// <summary>The step may be left with the back key ("Intro"."End").</summary>
    [KVCommand]
    public void IntroStepEnd(KVEntity context)
    {
        if (KVGame.session["Intro"])
            KVGame.session["Intro"]["End"] = true;
    }

    /// <summary>Skips to the script's "Fade" step (the battle resumes when the intro held it); the script goes on from there.</summary>
    [KVCommand]
    public void IntroPlaySkip(KVEntity context)
    {
        if (!KVGame.session["Intro"])
            return;
        ResumeIntroPause(KVTime.Get(KVTime.Game));
        var fade = KVLinqUtil.Find(KVSystem.GetEntities(IntroPlaysSpace), row => row["Type"].ToString() == "Fade");
        if (fade is null || fade.ID is not { } id || !int.TryParse(id, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var step))
        {
            KVShared.Log.Warn("The intro script has no \"Fade\" step to skip to");
            return;
        }
        KVGame.session["Intro"] = fade.Clone();
        KVGame.session["IntroStep"] = step;
    }

    /// <summary>The intro ends and the real game starts: "IntroEnd", the script and the battle go, and "PlayGame" loads the account.</summary>
    [KVCommand]
    public void IntroStartGame(KVEntity context)
    {
        KVGame.SessionEvent("IntroEnd", null);
        KVGame.session["Intro"] = false;
        KVGame.session["IntroStep"] = false;
        PZWorld.inst?.Clear();
        HeroManager.Final();
        var start = KVEntity.Empty;
        start["GameStart"] = true;
        KVGame.Command("PlayGame", start);
    }

    private static void ResumeIntroPause(KVTime game)
    {
        if (game.IsPause(IntroPlay.PauseReason))
            game.Resume(IntroPlay.PauseReason);
    }
}
