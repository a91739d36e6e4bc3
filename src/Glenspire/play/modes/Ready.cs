using Glenspire.Battle.World.Units;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;

namespace Glenspire.Play.Modes;

/// <summary>
/// Counts down a waiting mode switch (session "PlayMode"."Ready"."ReadyDelay") on the frame clock, every frame, so a
/// switch completes even while "Game" time is paused; at 0 or below it carries the switch out
/// (<see cref="PlayMode.ReadyEnd"/>). It comes after <see cref="PlayMode"/> in the tick order, so a mode started here
/// first ticks in a later frame.
/// </summary>
[KVOrder(22)]
public sealed class Ready : PZManager
{
    /// <summary>Ticks every frame on the default clock ("Frame").</summary>
    protected override void OnInit(KVManagerParam param) => param.updateTick = 0.001f;

    protected override void UpdateManager()
    {
        // Outside the ready phase nothing is there: asked without placeholders, as this runs every tick.
        if (EntityRead.Child(KVGame.session[PlayMode.DataSpace], "Ready") is not { } ready || !EntityRead.Has(ready, "ReadyType"))
            return;
        var left = ready["ReadyDelay"].GetDouble() - DeltaTime;
        ready["ReadyDelay"] = left;
        if (left <= 0)
            PlayMode.ReadyEnd(ready);
    }
}
