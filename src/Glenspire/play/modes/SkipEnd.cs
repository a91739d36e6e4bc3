using Glenspire.Battle.World.Units;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;

namespace Glenspire.Play.Modes;

/// <summary>
/// Ends the stage-skip presentation (session "SkipStage"."Start") 1.5 s of frame time after it was raised, also while
/// game time is paused; "SkipStage"."StartDelay" holds its age.
/// </summary>
[KVOrder(24)]
public sealed class SkipEnd : PZManager
{
    /// <summary>Seconds the presentation stays.</summary>
    public const double ShowTime = 1.5;

    protected override void OnInit(KVManagerParam param) => param.updateTick = 0.001f;

    protected override void UpdateManager()
    {
        // Outside a skip nothing is there: asked without placeholders, as this runs every tick.
        if (EntityRead.Child(KVGame.session, "SkipStage") is not { } skip || !EntityRead.Has(skip, "Start"))
            return;
        if (skip["StartDelay"].GetDouble() <= 0)
            skip["StartDelay"] = 0;
        var age = skip["StartDelay"].GetDouble() + DeltaTime;
        skip["StartDelay"] = age;
        if (age > ShowTime)
        {
            skip["StartDelay"] = false;
            skip["Start"] = false;
        }
    }
}
