using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;

namespace Glenspire.Battle.World.Units;

/// <summary>
/// A unit's action player. Actions are data scripts measured in frames at 60 frames a second; the player turns
/// the unit clock's time into whole frames (carrying the remainder), raises each frame event as a unit event when
/// its frame is reached, replays loop sections, and goes back to "IDLE" when an action ends.
/// A play the player starts itself (<see cref="Start"/>: the unit's components and the return to "IDLE") is an
/// overlay it owns: once that play has ended, its overlay is emptied and used for a later play of this unit. A play
/// handed out (<see cref="currAction"/>, <see cref="GetActionEntityByTag"/>) or overlaid while it plays is never
/// used again, so whatever keeps it keeps the play it was; the game's own readers that look at the playing action only
/// within their call take <see cref="Playing"/> (a unit's <see cref="Unit.PlayingNow"/>) instead, and keep nothing of it.
/// </summary>
public sealed class UnitAction
{
    /// <summary>One action frame in seconds (1/60 in single precision).</summary>
    public const float FrameTime = 0.016666668f;

    private readonly Unit _unit;
    private double _accumedTime;
    // The action's speed at the last step, by which the hints ahead of the next step tell whether it will move a frame on.
    private double _lastSpeed = 1;
    private KVEntity? _action;
    private KVEntity _actions = KVEntity.Empty;
    // Where the keys read every frame sit in the playing action (slots only: values are read at each use).
    private readonly KVKeySlots _keys = new(A.Names);
    private const int MaxKeptPlays = 4;
    // Whether a play ended since the last step: read by every step instead of the list.
    private bool _anyEnded;
    // What the play last looked through holds, and its own and its source's key stamps then (see HeldKeys).
    private Held _held;
    private KVContainerOverride? _heldOf;
    private long _heldOwnStamp;
    private KVContainer? _heldSource;
    private long _heldSourceStamp;
    // What only a start, an end or a life's end reads, in a struct of its own: the runtime lays it out after the fields
    // above, so what every step reads of the player lies together in fewer lines of memory.
    private Plays _plays = new() { Ended = new(), Free = new(), LifeEndedIn = -1 };

    /// <summary>The fields of <see cref="_plays"/>.</summary>
    private struct Plays
    {
        // Plays of the player's own that ended (free from the next step) and that are free to be used again.
        public List<KVContainerOverride> Ended;
        public Stack<KVContainerOverride> Free;
        // The frame in which the unit's last life ended, or -1 while it lives (see BindActions).
        public long LifeEndedIn;
    }

    public UnitAction(Unit unit)
    {
        _unit = unit;
    }

    /// <summary>
    /// The playing action, or a missing entity before the first start. The play read here may be kept: it is never
    /// used for another play.
    /// </summary>
    public KVEntity currAction
    {
        get
        {
            if (_action is KVContainerOverride { Lent: true } play)
                play.MarkEscaped();
            return _action ?? KVEntity.Empty;
        }
    }

    /// <summary>
    /// The playing action; null before the first start (unlike <see cref="currAction"/>, makes nothing). For a read
    /// within the caller's own call: the play may be used again for a later play once it has ended, so it must not be
    /// kept (an overlay of it or a copy is fine: an overlay made while it plays keeps it from being used again).
    /// </summary>
    internal KVEntity? Playing => _action;

    /// <summary>
    /// Whether a step of <paramref name="deltaTime"/> seconds at the speed of the last step would move the playing action
    /// on by a frame or more (as the step works it out). For hints ahead of the step: the speed may have changed since.
    /// </summary>
    internal bool AdvancesWithin(float deltaTime) => (int)Math.Floor((_accumedTime + (_lastSpeed * deltaTime)) / FrameTime) != 0;

    /// <summary>Asks for the player's objects to be brought into the cache ahead of its step: level 0 the playing action and slots, 1 what they hold.</summary>
    internal void Prefetch(int level)
    {
        if (level == 0)
        {
            CachePrefetch.Object(_action, Unit.NodeBytes);
            CachePrefetch.Object(_keys, Unit.SlotsBytes);
        }
        else if (level == 1)
        {
            _keys.Prefetch();
            if (_action is KVContainer live)
                live.Map.PrefetchSlots();
            else if (_action is KVContainerOverride overlay)
            {
                overlay.OwnMap.PrefetchSlots();
                CachePrefetch.Object(overlay.Original, Unit.NodeBytes);
            }
        }
    }

    /// <summary>
    /// Takes the action table of the unit's "UnitBind" (see <see cref="ActionTables"/>: tag in upper case to an
    /// action of the space "Actions", shared by every unit of the bind) and starts "IDLE" as <see cref="Start"/> does.
    /// A pooled unit bound again retires the play its last life ended on, as any play that makes way, so its later
    /// plays use that one and the plays of its last life again instead of new ones. Bound again in a later frame than
    /// the one its last life ended in, those plays are free at once: no reader of this frame can still be inside a
    /// call that read them, so the new life's first plays, in its first frame, need no new ones.
    /// </summary>
    public void BindActions()
    {
        _actions = ActionTables.Of(_unit.Runtime, EntityRead.Text(_unit.entity, UnitKeys.UnitBind));
        Retire(null);
        _action = null;
        if (_plays.LifeEndedIn >= 0 && _plays.LifeEndedIn < _unit.Runtime.Time.FrameCount)
            FreeEnded();
        _plays.LifeEndedIn = -1;
        Start("IDLE");
    }

    /// <summary>Notes that the unit's life ends in this frame (it leaves the world), for its next <see cref="BindActions"/>.</summary>
    internal void EndLife() => _plays.LifeEndedIn = _unit.Runtime.Time.FrameCount;

    /// <summary>
    /// A fresh overlay of the action under the tag: a play writes its running keys into the overlay, never into
    /// the table. A missing entity when the unit has no such action.
    /// </summary>
    public KVEntity GetActionEntityByTag(string actionTag)
    {
        var action = _actions[actionTag];
        return Utility.IsNullOrFalse(action) ? KVEntity.Empty : action.Override() ?? KVEntity.Empty;
    }

    /// <summary>
    /// Starts the action under the tag as <see cref="ChangeAction"/> starts a fresh copy of it, in an overlay of an
    /// ended play of this unit when one is free; false (and nothing started) when the unit has no such action.
    /// </summary>
    internal bool Start(string actionTag)
    {
        if (EntityRead.Child(_actions, actionTag) is not KVContainer { IsDetached: false } row)
        {
            var made = GetActionEntityByTag(actionTag);
            if (Utility.IsNullOrFalse(made))
                return false;
            ChangeAction(made);
            return true;
        }
        KVContainerOverride play;
        if (_plays.Free.TryPop(out var free))
        {
            free.Reuse(row, row.ID);
            play = free;
        }
        else
        {
            play = new KVContainerOverride(row, row.ID);
        }
        play.Lent = true;
        ChangeAction(play);
        return true;
    }

    /// <summary>
    /// The table's tag of an action id: the key the table holds that is <paramref name="id"/> in capitals (invariant
    /// culture), as its own text, so none is made; null when the table holds no such tag.
    /// </summary>
    internal string? TableTag(string id)
    {
        if (KVChildLookup.Live(_actions) is not { } table)
            return null;
        var slots = table.Map.Slots;
        for (int i = slots.Next(-1); i < slots.Used; i = slots.Next(i))
        {
            string tag = slots.Key(i);
            if (IsCapitalsOf(tag, id))
                return tag;
        }
        return null;
    }

    private static bool IsCapitalsOf(string tag, string id)
    {
        if (tag.Length != id.Length)
            return false;
        for (int i = 0; i < id.Length; i++)
        {
            if (char.ToUpperInvariant(id[i]) != tag[i])
                return false;
        }
        return true;
    }

    /// <summary>The action the table holds under the tag (not a copy: never to be written), or null when there is none.</summary>
    internal KVEntity? TableAction(string actionTag) =>
        EntityRead.Child(_actions, actionTag) is { } action && action.IsExist() ? action : null;

    /// <summary>Starts the action at frame 0, taking the unit's "LoopCount" for its loop section.</summary>
    public void ChangeAction(KVEntity actionEntity)
    {
        Retire(actionEntity);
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

    /// <summary>
    /// The playing action makes way for <paramref name="next"/>: a play of the player's own that was neither handed out
    /// nor overlaid waits for the next step before it is used again, so no reader still inside this step (a handler
    /// that started another action, say) finds it playing something else.
    /// </summary>
    private void Retire(KVEntity? next)
    {
        if (_action is not KVContainerOverride { Lent: true } play || ReferenceEquals(play, next))
            return;
        play.Lent = false;
        if (!play.Escaped && _plays.Ended.Count < MaxKeptPlays)
        {
            _plays.Ended.Add(play);
            _anyEnded = true;
        }
    }

    /// <summary>The plays that ended are free to be used again, up to <see cref="MaxKeptPlays"/>.</summary>
    private void FreeEnded()
    {
        for (int i = 0; i < _plays.Ended.Count; i++)
        {
            if (_plays.Free.Count < MaxKeptPlays)
                _plays.Free.Push(_plays.Ended[i]);
        }
        _plays.Ended.Clear();
        _anyEnded = false;
    }

    /// <summary>One playback step of <paramref name="deltaTime"/> seconds of the unit's clock.</summary>
    public void OnUpdate(float deltaTime)
    {
        // Plays that ended before this step are free again: no reader keeps one past its own call.
        if (_anyEnded)
            FreeEnded();
        if (Utility.IsNullOrFalse(_actions) || _action is not { } action)
            return;
        var step = FireFrameEvents(action, Advance(action, deltaTime, out bool written), written);
        // Until a frame event is raised nothing but this step writes the action, so its end and wrap are checked
        // with what the step read and wrote, instead of reading the action again.
        if (!step.Raised)
        {
            var length = step.LengthRead ? step.Length : _keys.Child(action, A.Length);
            if (Utility.IsNullOrFalse(length) || step.Frame < length!.GetInt())
            {
                Close(action, length, step.Frame);
                return;
            }
        }
        if (_action is { } playing)
            EndOfAction(playing);
        if (_action is { } current)
            Close(current);
    }

    /// <summary>The tag of a playing action (empty when it has none).</summary>
    internal string TagOf(KVEntity action) => _keys.Text(action, A.Tag);

    /// <summary>The frame a playing action has reached ("Frame" as a whole number, 0 when absent).</summary>
    internal int FrameOf(KVEntity action) => _keys.Int(action, A.Frame);

    /// <summary>The action's own "MoveSpeed" when it has one, else null.</summary>
    internal KVEntity? MoveSpeedOf(KVEntity action) => _keys.Child(action, A.MoveSpeed);

    /// <summary>Whether the action lets the unit walk ("Move").</summary>
    internal bool Moves(KVEntity action) => _keys.Has(action, A.Move);

    /// <summary>
    /// Moves "CurrFrame" on by the whole frames the step's time makes at the action's speed; the frame it holds now, and
    /// whether it was written (so holds exactly that number).
    /// </summary>
    private int Advance(KVEntity action, float deltaTime, out bool written)
    {
        var keys = _keys;
        var unitEntity = _unit.entity;
        double speed = 1;
        foreach (var factor in _unit.SpeedModifiers)
            speed *= factor.GetDouble();
        if ((HeldKeys(action) & Held.SpeedBinds) != 0)
        {
            if (keys.Has(action, A.SpeedBind))
            {
                var ratio = unitEntity[action["SpeedBind"].ToString()] / action["SpeedBindBase"];
                speed *= KVMath.Clamp(ratio, KVSystem.GetGV("ActionSpeedMin"), KVSystem.GetGV("ActionSpeedMax")).GetDouble();
            }
            if (keys.Has(action, A.ActionSpeedBind))
            {
                var wanted = unitEntity[action["ActionSpeedBind"].ToString()];
                if (!Utility.IsNullOrFalse(wanted) && wanted < action[UnitKeys.Length])
                    speed *= action[UnitKeys.Length].GetDouble() / wanted.GetDouble();
            }
            if (keys.Has(action, A.ActionSpeedMultiply))
            {
                var multiply = unitEntity[action["ActionSpeedMultiply"].ToString()];
                if (!Utility.IsNullOrFalse(multiply))
                    speed *= multiply.GetDouble();
            }
        }
        _accumedTime += speed * deltaTime;
        _lastSpeed = speed;
        int frames = (int)Math.Floor(_accumedTime / FrameTime);
        _accumedTime -= frames * (double)FrameTime;
        int curr = keys.Int(action, A.CurrFrame);
        // Writing the same number again would change nothing.
        written = frames != 0;
        if (written)
        {
            curr += frames;
            keys.SetNumber(action, A.CurrFrame, curr);
        }
        return curr;
    }

    /// <summary>
    /// Which of the keys that the step takes a slower path for the action holds. Which keys a play reads from where
    /// changes only with its own and its source's key stamps, so a play is looked through again only when one of those
    /// changed; anything but a play of a live container is taken to hold them all.
    /// </summary>
    private Held HeldKeys(KVEntity action)
    {
        if (action is KVContainerOverride play && ReferenceEquals(play, _heldOf) && play.OwnStamp == _heldOwnStamp
            && ReferenceEquals(play.Original, _heldSource) && _heldSource!.KeyStamp == _heldSourceStamp)
            return _held;
        _heldOf = null;
        if (action is not KVContainerOverride { Original: KVContainer { IsDetached: false } source } found)
            return Held.All;
        var keys = _keys;
        var held = Held.None;
        if (keys.Peek(found, A.SpeedBind) is not null || keys.Peek(found, A.ActionSpeedBind) is not null
            || keys.Peek(found, A.ActionSpeedMultiply) is not null)
            held |= Held.SpeedBinds;
        if (keys.Peek(found, A.LoopCount) is not null)
            held |= Held.LoopCount;
        if (keys.Peek(found, A.Events) is not null)
            held |= Held.Events;
        _held = held;
        _heldOf = found;
        _heldOwnStamp = found.OwnStamp;
        _heldSource = source;
        _heldSourceStamp = source.KeyStamp;
        return held;
    }

    /// <summary>
    /// Raises the frame events up to the frame <paramref name="curr"/> ("CurrFrame", which holds exactly that number when
    /// <paramref name="exact"/>), stopping at the end of the action and replaying its loop section; what it read and
    /// wrote last, for the end and wrap checks.
    /// </summary>
    private StepEnd FireFrameEvents(KVEntity action, int curr, bool exact)
    {
        var keys = _keys;
        bool raised = false;
        while (true)
        {
            if (keys.Int(action, A.OldFrame) == curr)
                return new StepEnd(raised, false, null, curr);
            int reached = curr;
            var length = keys.Child(action, A.Length);
            if (!Utility.IsNullOrFalse(length) && curr > length!.GetInt())
                curr = length.GetInt();
            bool loops = false;
            int overshoot = 0;
            var held = HeldKeys(action);
            int loopCount = (held & Held.LoopCount) != 0 ? keys.Int(action, A.LoopCount) : 0;
            if (loopCount > 0 && keys.Child(action, A.LoopEnd) is { } loopEnd && !Utility.IsNullOrFalse(loopEnd) && curr > loopEnd.GetInt())
            {
                keys.SetNumber(action, A.LoopCount, loopCount - 1);
                overshoot = curr - loopEnd.GetInt();
                curr = loopEnd.GetInt();
                loops = true;
            }
            if (!exact || curr != reached)
                keys.SetNumber(action, A.CurrFrame, curr);
            // Read before the first event is raised, as a handler may change it.
            int loopStart = 0;
            bool loopStartRead = false;
            // The events are only read: a play's overlay reads those of the table's action where they are instead
            // of copying them all into the overlay at its first frame event.
            var events = (held & Held.Events) != 0 ? keys.Peek(action, A.Events) : null;
            while (events is not null)
            {
                int index = keys.Int(action, A.EventIndex);
                // Events that are a value are bad data, and reading them says so.
                var frameEvent = events is KVValue ? events[IndexKey(index)] : EntityRead.Child(events, IndexKey(index));
                if (Utility.IsNullOrFalse(frameEvent))
                    break;
                if (!loopStartRead)
                {
                    loopStart = keys.Int(action, A.LoopStart);
                    loopStartRead = true;
                }
                int at = frameEvent![UnitKeys.ActionFrame].GetInt();
                if (!keys.Has(action, A.LoopStartIndex) && loopStart <= at)
                    EntityWrite.Int(action, UnitKeys.LoopStartIndex, index);
                if (at > curr)
                    break;
                keys.SetNumber(action, A.EventIndex, index + 1);
                raised = true;
                _unit.Event(frameEvent[UnitKeys.EventType].ToString(), frameEvent, 0);
                // A handler may start another action; the rest of this step works on that one.
                if (!ReferenceEquals(_action, action))
                    return new StepEnd(true, false, null, curr);
                events = keys.Peek(action, A.Events);
            }
            keys.SetNumber(action, A.Frame, curr);
            if (!loops)
                return new StepEnd(raised, true, length, curr);
            if (!loopStartRead)
                loopStart = keys.Int(action, A.LoopStart);
            keys.SetNumber(action, A.OldFrame, loopStart - 1);
            curr = loopStart - 1 + overshoot;
            keys.SetNumber(action, A.CurrFrame, curr);
            exact = true;
            // Without a recorded loop start no event lies in the loop section: keep the index instead of
            // replaying the events before the section.
            if (!Utility.IsNullOrFalse(action[UnitKeys.LoopStartIndex]))
                action[UnitKeys.EventIndex] = action[UnitKeys.LoopStartIndex];
        }
    }

    private void EndOfAction(KVEntity action)
    {
        var keys = _keys;
        var length = keys.Child(action, A.Length);
        if (Utility.IsNullOrFalse(length) || keys.Int(action, A.CurrFrame) < length!.GetInt())
            return;
        // Writing nothing deletes the key, as writing false does, without making an entity for false; a play's overlay
        // that never held the key has nothing to delete, and deleting would make it a map of its own to note that.
        if (EntityRead.Child(action, UnitKeys.PlayToEnd) is not null)
            action[UnitKeys.PlayToEnd] = null;
        string tag = keys.Text(action, A.Tag);
        if (!keys.Has(action, A.ActionLoop))
        {
            if (tag == "IDLE")
                return;
            if (tag != "MOVE")
            {
                if (!Start("IDLE"))
                    ChangeAction(KVEntity.Empty);
                return;
            }
        }
        var loopEvents = keys.Child(action, A.EventsLoop);
        action[UnitKeys.Events] = Utility.IsNullOrFalse(loopEvents) ? null : loopEvents!.Clone();
    }

    private void Close(KVEntity action) => Close(action, _keys.Child(action, A.Length), _keys.Int(action, A.CurrFrame));

    /// <summary>Wraps "CurrFrame" (at <paramref name="frame"/>) into the action's length and makes it the frame reached.</summary>
    private void Close(KVEntity action, KVEntity? length, int frame)
    {
        var keys = _keys;
        if (!Utility.IsNullOrFalse(length) && length!.GetInt() != 0 && frame % length.GetInt() != frame)
        {
            frame %= length.GetInt();
            keys.SetNumber(action, A.CurrFrame, frame);
        }
        keys.SetNumber(action, A.OldFrame, frame);
    }

    /// <summary>Keys of a play that send its step the slower way (see <see cref="HeldKeys"/>).</summary>
    [Flags]
    private enum Held
    {
        None = 0,
        SpeedBinds = 1,
        LoopCount = 2,
        Events = 4,
        All = SpeedBinds | LoopCount | Events,
    }

    /// <summary>How a step's frame events left the action: whether a handler ran, the length read last, the frame reached.</summary>
    private readonly record struct StepEnd(bool Raised, bool LengthRead, KVEntity? Length, int Frame);

    // The keys "0", "1", ... of the frame events, made once.
    private static readonly string[] IndexKeys = [.. Enumerable.Range(0, 64).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture))];

    private static string IndexKey(int index) =>
        (uint)index < (uint)IndexKeys.Length ? IndexKeys[index] : index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The action keys read every frame, by their index in <see cref="Names"/>.</summary>
    private static class A
    {
        public const int CurrFrame = 0, OldFrame = 1, Length = 2, LoopEnd = 3, LoopCount = 4, LoopStart = 5, EventIndex = 6,
            Events = 7, LoopStartIndex = 8, Frame = 9, SpeedBind = 10, ActionSpeedBind = 11, ActionSpeedMultiply = 12,
            ActionLoop = 13, EventsLoop = 14, Tag = 15, Move = 16, MoveSpeed = 17;

        public static readonly string[] Names =
        [
            UnitKeys.CurrFrame, UnitKeys.OldFrame, UnitKeys.Length, UnitKeys.LoopEnd, UnitKeys.LoopCount, UnitKeys.LoopStart,
            UnitKeys.EventIndex, UnitKeys.Events, UnitKeys.LoopStartIndex, UnitKeys.Frame, "SpeedBind", "ActionSpeedBind",
            "ActionSpeedMultiply", UnitKeys.ActionLoop, UnitKeys.EventsLoop, UnitKeys.Tag, UnitKeys.Move, UnitKeys.MoveSpeed,
        ];
    }
}
