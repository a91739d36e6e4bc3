using Glenspire.Entity;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;

namespace Glenspire.Play.Modes;

/// <summary>
/// The step timer of the intro script, on the clock "Frame" (so a step's durations elapse while the intro itself
/// holds the clock "Game"): it counts session "Intro"."DeltaTime", lets the step be left ("IntroStepEnd") after its
/// "StartDuration" and moves on ("IntroNextStep") after its "SkipDuration". It stands still while "Game" is paused for
/// a reason other than the intro's.
/// </summary>
[KVOrder(23)]
public sealed class IntroManager : PZManager
{
    protected override void OnInit(KVManagerParam param) => param.timeID = KVTime.Frame;

    protected override void UpdateManager()
    {
        var session = KVGame.session;
        if (KVInPlace.Child(session, "Intro") is not { } intro || !intro.IsExist())
            return;
        var game = KVTime.Get(KVTime.Game);
        if (!game.IsPause(IntroPlay.PauseReason) && game.Speed == 0f)
            return;
        if (intro["Name"].ToString().StartsWith("DeadFlag", StringComparison.Ordinal))
            session["Targets"] = false;
        var elapsed = intro["DeltaTime"].GetDouble() + DeltaTime;
        intro["DeltaTime"] = elapsed;
        if (intro["StartDuration"] && elapsed > intro["StartDuration"].GetDouble())
            KVGame.Command("IntroStepEnd", KVEntity.Empty);
        if (intro["SkipDuration"] && elapsed > intro["SkipDuration"].GetDouble())
            KVGame.Command("IntroNextStep", KVEntity.Empty);
    }
}
