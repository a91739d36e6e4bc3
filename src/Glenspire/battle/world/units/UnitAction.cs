using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;

namespace Glenspire.Battle.World.Units;

/// <summary>
/// A unit's action player. Actions are data scripts measured in frames at 60 frames a second; the player turns
/// the unit clock's time into whole frames (carrying the remainder), raises each frame event as a unit event when
/// its frame is reached, replays loop sections, and goes back to "IDLE" when an action ends.
/// </summary>
public sealed class UnitAction
{
    /// <summary>One action frame in seconds (1/60 in single precision).</summary>
    public const float FrameTime = 0.016666668f;

    private readonly Unit _unit;
    private double _accumedTime;
    private KVEntity? _action;
    private KVEntity _actions = KVEntity.Empty;

    public UnitAction(Unit unit)
    {
        _unit = unit;
    }

    /// <summary>The playing action, or a missing entity before the first start.</summary>
    public KVEntity currAction => _action ?? KVEntity.Empty;

    /// <summary>The playing action; null before the first start (unlike <see cref="currAction"/>, makes nothing).</summary>
    internal KVEntity? Playing => _action;

    /// <summary>
    /// Builds the action table from "UnitBinds".(unit "UnitBind")."Actions" (tag in any case to an id of the
    /// space "Actions") and starts "IDLE". An id without data gives an action without length or events.
    /// </summary>
    public void BindActions()
    {
        var table = KVEntity.Empty;
        var binds = KVSystem.GetEntity("UnitBinds", _unit.entity[UnitKeys.UnitBind].ToString())["Actions"];
        if (!Utility.IsNullOrFalse(binds))
        {
            foreach (var bind in binds)
            {
                string tag = bind.ID!.ToUpperInvariant();
                string id = bind.ToString();
                var data = KVSystem.GetEntity("Actions", id);
                var action = Utility.IsNullOrFalse(data) ? KVEntity.Empty : data.Clone();
                action[UnitKeys.ActionID] = id;
                action[UnitKeys.Tag] = tag;
                table[tag] = action;
            }
        }
        _actions = table;
        _action = null;
        ChangeAction(GetActionEntityByTag("IDLE"));
    }

    /// <summary>
    /// A fresh overlay of the action under the tag: a play writes its running keys into the overlay, never into
    /// the table. A missing entity when the unit has no such action.
    /// </summary>
    public KVEntity GetActionEntityByTag(string actionTag)
    {
        var action = _actions[actionTag];
        return Utility.IsNullOrFalse(action) ? KVEntity.Empty : action.Override() ?? KVEntity.Empty;
    }

    /// <summary>The action the table holds under the tag (not a copy: never to be written), or null when there is none.</summary>
    internal KVEntity? TableAction(string actionTag) =>
        EntityRead.Child(_actions, actionTag) is { } action && action.IsExist() ? action : null;

    /// <summary>Starts the action at frame 0, taking the unit's "LoopCount" for its loop section.</summary>
    public void ChangeAction(KVEntity actionEntity)
    {
        if (Utility.IsNullOrFalse(actionEntity))
        {
            _action = null;
            return;
        }
        _action = actionEntity;
        EntityWrite.Int(actionEntity, UnitKeys.Frame, 0);
        EntityWrite.Int(actionEntity, UnitKeys.CurrFrame, 0);
        EntityWrite.Int(actionEntity, UnitKeys.OldFrame, 0);
        EntityWrite.Int(actionEntity, UnitKeys.EventIndex, 0);
        EntityWrite.Copy(actionEntity, UnitKeys.LoopCount, _unit.entity);
        EntityWrite.Clear(_unit.entity, UnitKeys.LoopCount);
        _accumedTime = 0;
    }

    /// <summary>One playback step of <paramref name="deltaTime"/> seconds of the unit's clock.</summary>
    public void OnUpdate(float deltaTime)
    {
        if (Utility.IsNullOrFalse(_actions) || _action is null)
            return;
        Advance(_action, deltaTime);
        FireFrameEvents(_action);
        if (_action is { } playing)
            EndOfAction(playing);
        if (_action is { } current)
            Close(current);
    }

    private void Advance(KVEntity action, float deltaTime)
    {
        var unitEntity = _unit.entity;
        double speed = 1;
        foreach (var factor in _unit.SpeedModifiers)
            speed *= factor.GetDouble();
        if (EntityRead.Has(action, "SpeedBind"))
        {
            var ratio = unitEntity[action["SpeedBind"].ToString()] / action["SpeedBindBase"];
            speed *= KVMath.Clamp(ratio, KVSystem.GetGV("ActionSpeedMin"), KVSystem.GetGV("ActionSpeedMax")).GetDouble();
        }
        if (EntityRead.Has(action, "ActionSpeedBind"))
        {
            var wanted = unitEntity[action["ActionSpeedBind"].ToString()];
            if (!Utility.IsNullOrFalse(wanted) && wanted < action[UnitKeys.Length])
                speed *= action[UnitKeys.Length].GetDouble() / wanted.GetDouble();
        }
        if (EntityRead.Has(action, "ActionSpeedMultiply"))
        {
            var multiply = unitEntity[action["ActionSpeedMultiply"].ToString()];
            if (!Utility.IsNullOrFalse(multiply))
                speed *= multiply.GetDouble();
        }
        _accumedTime += speed * deltaTime;
        int frames = (int)Math.Floor(_accumedTime / FrameTime);
        _accumedTime -= frames * (double)FrameTime;
        // Writing the same number again would change nothing.
        if (frames != 0)
            EntityWrite.Number(action, UnitKeys.CurrFrame, EntityRead.Int(action, UnitKeys.CurrFrame) + frames);
    }

    private void FireFrameEvents(KVEntity action)
    {
        while (true)
        {
            int curr = EntityRead.Int(action, UnitKeys.CurrFrame);
            if (EntityRead.Int(action, UnitKeys.OldFrame) == curr)
                return;
            var length = EntityRead.Child(action, UnitKeys.Length);
            if (!Utility.IsNullOrFalse(length) && curr > length!.GetInt())
                curr = length.GetInt();
            bool loops = false;
            int overshoot = 0;
            var loopEnd = EntityRead.Child(action, UnitKeys.LoopEnd);
            if (EntityRead.Int(action, UnitKeys.LoopCount) > 0 && !Utility.IsNullOrFalse(loopEnd) && curr > loopEnd!.GetInt())
            {
                EntityWrite.Number(action, UnitKeys.LoopCount, EntityRead.Int(action, UnitKeys.LoopCount) - 1);
                overshoot = curr - loopEnd.GetInt();
                curr = loopEnd.GetInt();
                loops = true;
            }
            EntityWrite.Number(action, UnitKeys.CurrFrame, curr);
            int loopStart = EntityRead.Int(action, UnitKeys.LoopStart);
            while (true)
            {
                int index = EntityRead.Int(action, UnitKeys.EventIndex);
                var events = EntityRead.Child(action, UnitKeys.Events);
                // Events that are a value are bad data, and reading them says so.
                var frameEvent = events is KVValue ? events[IndexKey(index)] : events is null ? null : EntityRead.Child(events, IndexKey(index));
                if (Utility.IsNullOrFalse(frameEvent))
                    break;
                int at = frameEvent![UnitKeys.ActionFrame].GetInt();
                if (!EntityRead.Has(action, UnitKeys.LoopStartIndex) && loopStart <= at)
                    action[UnitKeys.LoopStartIndex] = index;
                if (at > curr)
                    break;
                EntityWrite.Number(action, UnitKeys.EventIndex, index + 1);
                _unit.Event(frameEvent[UnitKeys.EventType].ToString(), frameEvent, 0);
                // A handler may start another action; the rest of this step works on that one.
                if (!ReferenceEquals(_action, action))
                    return;
            }
            EntityWrite.Number(action, UnitKeys.Frame, curr);
            if (!loops)
                return;
            EntityWrite.Number(action, UnitKeys.OldFrame, loopStart - 1);
            EntityWrite.Number(action, UnitKeys.CurrFrame, loopStart - 1 + overshoot);
            // Without a recorded loop start no event lies in the loop section: keep the index instead of
            // replaying the events before the section.
            if (!Utility.IsNullOrFalse(action[UnitKeys.LoopStartIndex]))
                action[UnitKeys.EventIndex] = action[UnitKeys.LoopStartIndex];
        }
    }

    private void EndOfAction(KVEntity action)
    {
        var length = EntityRead.Child(action, UnitKeys.Length);
        if (Utility.IsNullOrFalse(length) || EntityRead.Int(action, UnitKeys.CurrFrame) < length!.GetInt())
            return;
        // Writing nothing deletes the key, as writing false does, without making an entity for false.
        action[UnitKeys.PlayToEnd] = null;
        string tag = action[UnitKeys.Tag].ToString();
        if (!EntityRead.Has(action, UnitKeys.ActionLoop))
        {
            if (tag == "IDLE")
                return;
            if (tag != "MOVE")
            {
                ChangeAction(GetActionEntityByTag("IDLE"));
                return;
            }
        }
        var loopEvents = EntityRead.Child(action, UnitKeys.EventsLoop);
        action[UnitKeys.Events] = Utility.IsNullOrFalse(loopEvents) ? null : loopEvents!.Clone();
    }

    private static void Close(KVEntity action)
    {
        var length = EntityRead.Child(action, UnitKeys.Length);
        if (!Utility.IsNullOrFalse(length) && length!.GetInt() != 0)
        {
            int frame = EntityRead.Int(action, UnitKeys.CurrFrame);
            if (frame % length.GetInt() != frame)
                EntityWrite.Number(action, UnitKeys.CurrFrame, frame % length.GetInt());
        }
        EntityWrite.Number(action, UnitKeys.OldFrame, EntityRead.Int(action, UnitKeys.CurrFrame));
    }

    // The keys "0", "1", ... of the frame events, made once.
    private static readonly string[] IndexKeys = [.. Enumerable.Range(0, 64).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture))];

    private static string IndexKey(int index) =>
        (uint)index < (uint)IndexKeys.Length ? IndexKeys[index] : index.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
