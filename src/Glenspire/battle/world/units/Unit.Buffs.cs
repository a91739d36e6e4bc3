using Glenspire.Entity;

namespace Glenspire.Battle.World.Units;

public sealed partial class Unit
{
    private readonly List<string> _buffIds = new();
    private readonly BuffKinds _buffKinds = new();

    /// <summary>
    /// Adds buff <paramref name="buffID"/> of class <paramref name="buffName"/>, or refreshes it when it is live
    /// (buffs never stack within one id). A different "Level" or a "ResetBuff" in the context replaces the live
    /// buff. The account-wide duration boosts lengthen or shorten the stored duration (never below 1 s) unless
    /// the context has "FixDuration". The caller's context is left as it was given. Nothing on a removed unit.
    /// </summary>
    public void AddBuff(string buffID, string buffName, KVEntity buffContext)
    {
        // A removed unit takes no buffs: storing one would write its entity back and start the buff on it.
        if (!HasEntity)
            return;
        // The context's and the entity's keys are read without placeholders: most of them are absent.
        if (EntityRead.Has(buffContext, UnitKeys.IsDebuff) && CheckMonsterImmuned())
            return;

        var buffs = EntityRead.Child(entity, UnitKeys.Buffs);
        if (buffs is not null && buffs.IsExistChild(buffID))
        {
            var old = buffs[buffID];
            if (!SameLevel(old, buffContext) || EntityRead.Has(buffContext, UnitKeys.ResetBuff))
                old[UnitKeys.End] = true;
            if (EntityRead.Has(old, UnitKeys.End))
                EndBuff(old);
        }

        // The given duration is read, boosted and put back in place: a number kept inline goes back as it was kept.
        bool boosted = false;
        KVEntity? givenDuration = null;
        long givenBits = 0;
        if (EntityRead.Has(buffContext, UnitKeys.Duration) && !EntityRead.Has(buffContext, UnitKeys.FixDuration))
        {
            if (!KVInPlace.TryKeptNumber(buffContext, UnitKeys.Duration, out givenBits))
                givenDuration = EntityRead.Child(buffContext, UnitKeys.Duration);
            string boost = EntityRead.Text(entity, UnitKeys.Tag) == "Monster" ? "DebuffDurationAddValue" : "BuffDurationAddValue";
            double given = EntityRead.Number(buffContext, UnitKeys.Duration);
            KVInPlace.SetNumber(buffContext, UnitKeys.Duration, Math.Max(1.0, given + BattleStats.Current.GetSumBonus(boost).GetDouble()));
            boosted = true;
        }
        try
        {
            AddOrRefresh(buffID, buffName, buffContext);
        }
        finally
        {
            if (boosted && givenDuration is not null)
                buffContext[UnitKeys.Duration] = givenDuration;
            else if (boosted)
                KVInPlace.SetKeptNumber(buffContext, UnitKeys.Duration, givenBits);
        }
    }

    /// <summary>Whether the live buff and the given context name the same "Level" (both without one included).</summary>
    private static bool SameLevel(KVEntity live, KVEntity buffContext) =>
        (!EntityRead.Has(live, UnitKeys.Level) && !EntityRead.Has(buffContext, UnitKeys.Level)) || live[UnitKeys.Level] == buffContext[UnitKeys.Level];

    private void AddOrRefresh(string buffID, string buffName, KVEntity buffContext)
    {
        var live = EntityRead.Child(entity, UnitKeys.Buffs) is { } buffs ? EntityRead.Child(buffs, buffID) : null;
        if (live is not null && live.IsExist() && !EntityRead.Has(live, UnitKeys.End))
        {
            // Read and written in place: a refresh makes no value nodes and no placeholders.
            if (EntityRead.Has(live, UnitKeys.Duration) && EntityRead.Has(buffContext, UnitKeys.Duration))
            {
                KVInPlace.Copy(live, UnitKeys.DurationLeft, live, UnitKeys.Duration);
                EntityWrite.Number(live, UnitKeys.Duration, Math.Max(EntityRead.Number(live, UnitKeys.Duration), EntityRead.Number(buffContext, UnitKeys.Duration)));
            }
            UnitBuff.Refresh(buffName, this, live);
            EntityWrite.Clear(live, UnitKeys.DurationLeft);
            Event("RefreshBuff", live);
        }
        else
        {
            var entry = PlaceEntry(buffID, buffName, buffContext);
            Event("Target");
            if (!EntityRead.Has(entry, UnitKeys.Run))
            {
                if (TryCover(buffID, entry))
                    return;
                UnitBuff.Start(buffName, this, entry);
                EntityWrite.Flag(entry, UnitKeys.Run, true);
            }
            ListByClass(buffID, buffName);
            Event("AddBuff", entry);
        }
        Subscribe(buffID, buffName);
    }

    /// <summary>Passes a new debuff to the unit named by "DebuffCoverUnitHandle" when that unit lives.</summary>
    private bool TryCover(string buffID, KVEntity entry)
    {
        if (!EntityRead.Has(entry, UnitKeys.IsDebuff) || !EntityRead.Has(entity, UnitKeys.DebuffCoverUnitHandle)
            || EntityRead.Has(entry, UnitKeys.Covered))
            return false;
        var cover = world?.GetUnit(entity[UnitKeys.DebuffCoverUnitHandle].GetInt());
        if (cover is null)
            return false;
        entry[UnitKeys.Covered] = true;
        cover.AddBuff(buffID, entry[UnitKeys.Buff].ToString(), entry);
        entity[UnitKeys.Buffs][buffID] = false;
        return true;
    }

    private void Subscribe(string buffID, string buffName)
    {
        var handlers = UnitBuff.HandlersOf(buffName);
        foreach (var name in UnitBuff.HandlerNames(buffName))
        {
            var route = Route(name);
            if (IndexOf(route.Buffs, buffID) < 0)
                route.Buffs = [.. route.Buffs, new BuffRoute(buffID, buffName, handlers[name])];
        }
    }

    private void Unsubscribe(string buffID, string buffName)
    {
        foreach (var name in UnitBuff.HandlerNames(buffName))
        {
            if (_routes.TryGetValue(name, out var route) && IndexOf(route.Buffs, buffID) is var i and >= 0)
                route.Buffs = [.. route.Buffs.AsSpan(0, i), .. route.Buffs.AsSpan(i + 1)];
        }
    }

    private static int IndexOf(BuffRoute[] buffs, string buffID)
    {
        for (int i = 0; i < buffs.Length; i++)
        {
            if (buffs[i].Id == buffID)
                return i;
        }
        return -1;
    }

    private void ClearBuffRoutes()
    {
        foreach (var route in _routes.Values)
            route.Buffs = [];
    }

    /// <summary>Marks the buff to end at the bearer's next buff update.</summary>
    public void RemoveBuff(string buffID)
    {
        if (!Utility.IsNullOrFalse(entity[UnitKeys.End]))
            return;
        var buffs = entity[UnitKeys.Buffs];
        if (Utility.IsNullOrFalse(buffs) || !buffs.IsExistChild(buffID))
            return;
        buffs[buffID][UnitKeys.End] = true;
    }

    /// <summary>
    /// Starts every buff again, at once: each buff's <see cref="UnitBuff.OnStart"/> runs on the current stats
    /// (without an end before it), then its countdown, owner checks and update as in a frame. Used after the
    /// bearer's stats were rebuilt from scratch.
    /// </summary>
    public void ResetBuff()
    {
        int start = TakeBuffIds();
        try
        {
            for (int i = start; i < _buffIds.Count; i++)
                entity[UnitKeys.Buffs][_buffIds[i]][UnitKeys.Run] = false;
        }
        finally
        {
            ReleaseBuffIds(start);
        }
        UpdateBuffs(time.DeltaTime);
    }

    /// <summary>The shortest time between two immunity chats of one unit, in seconds of its clock.</summary>
    public const float ImmuneChatInterval = 1f;

    /// <summary>
    /// True for an immune monster, which then says so with the chat line "STR_Chat_Immune" — at most once every
    /// <see cref="ImmuneChatInterval"/> seconds of its clock, since the same debuff may be offered to it every frame.
    /// </summary>
    public bool CheckMonsterImmuned()
    {
        if (Utility.IsNullOrFalse(entity[UnitKeys.Immuned]) || entity[UnitKeys.Tag].ToString() != "Monster")
            return false;
        if (_step.ImmuneChatWait > 0)
            return true;
        _step.ImmuneChatWait = ImmuneChatInterval;
        var chat = KVEntity.Empty;
        chat["Name"] = "STR_Chat_Immune";
        Event("SkillChat", chat);
        return true;
    }

    /// <summary>
    /// Appends the ids of the buffs present now to the unit's id list and gives where they start; the walks over
    /// them nest (a handler may start another walk on the unit), each giving its part back with
    /// <see cref="ReleaseBuffIds"/>, so the list is reused from frame to frame.
    /// </summary>
    private int TakeBuffIds()
    {
        int start = _buffIds.Count;
        if (EntityRead.Child(entity, UnitKeys.Buffs) is { } buffs && buffs.IsExist())
            AddIds(buffs);
        return start;
    }

    private void AddIds(KVEntity buffs)
    {
        var children = new KVLiveChildren(buffs).GetEnumerator();
        try
        {
            while (children.MoveNext())
                _buffIds.Add(children.CurrentKey);
        }
        finally
        {
            children.Dispose();
        }
    }

    private void ReleaseBuffIds(int start) => _buffIds.RemoveRange(start, _buffIds.Count - start);

    /// <summary>The buff step of a frame: start, count down, check, update and end, over the ids present now.</summary>
    private void UpdateBuffs(float deltaTime)
    {
        var walked = entity;
        if (_step.Keys.Child(walked, K.Buffs) is not { } buffs || !buffs.IsExist())
            return;
        int start = _buffIds.Count;
        AddIds(buffs);
        _buffKinds.Check(Runtime);
        try
        {
            // The list may grow under nested walks; this walk's part stays where it began.
            int end = _buffIds.Count;
            for (int i = start; i < end; i++)
            {
                // A container let go of reads as what is written at its place later, so the one found at the start
                // serves the whole walk, unless a handler gave the unit another entity.
                if (!ReferenceEquals(entity, walked))
                {
                    walked = entity;
                    buffs = EntityRead.Child(walked, UnitKeys.Buffs);
                }
                if (buffs is not null && !UpdateBuff(buffs, _buffIds[i], deltaTime))
                    return;
            }
        }
        finally
        {
            ReleaseBuffIds(start);
        }
    }

    /// <summary>One buff's part of the buff step; false when the unit left its world and the walk stops.</summary>
    private bool UpdateBuff(KVEntity buffs, string id, float deltaTime)
    {
        if (EntityRead.Child(buffs, id) is not { } buff)
            return true;
        var scan = BuffScan.Of(buff);
        string buffName = scan.ClassName;
        var kind = _buffKinds.Of(buffName);
        if (!scan.Running)
        {
            if (HasEntity)
                kind?.OnStart(this, buff);
            buff[UnitKeys.Run] = true;
            // The start may have changed anything in the context.
            scan = BuffScan.Of(buff);
        }
        if (world is null)
            return false;
        bool ended = scan.Ended;
        if (scan.HasDuration)
        {
            double left = scan.Duration - deltaTime;
            EntityWrite.Number(buff, UnitKeys.Duration, left);
            if (left <= 0 && !scan.InfiniteDuration)
            {
                buff[UnitKeys.End] = true;
                ended = true;
            }
        }
        if (IsOwnerHandleNull(buff, scan.Owners))
        {
            buff[UnitKeys.End] = true;
            ended = true;
        }
        if (!ended)
        {
            if (HasEntity)
                kind?.OnUpdate(this, buff);
            ended = EntityRead.Has(buff, UnitKeys.End);
        }
        if (ended)
        {
            EndBuff(buff);
            entity[UnitKeys.Buffs][id] = false;
        }
        return true;
    }

    /// <summary>Ends a running buff once: "RemoveBuff", its end, and its event subscriptions go.</summary>
    private void EndBuff(KVEntity buff)
    {
        if (Utility.IsNullOrFalse(buff[UnitKeys.Run]) || !Utility.IsNullOrFalse(buff[UnitKeys.OnEndExecuted]))
            return;
        string buffName = buff[UnitKeys.Buff].ToString();
        string id = buff.ID!;
        buff[UnitKeys.Run] = false;
        Event("RemoveBuff", buff);
        UnitBuff.End(buffName, this, buff);
        buff[UnitKeys.OnEndExecuted] = true;
        entity[UnitKeys.EventBuff][buffName][id] = false;
        Unsubscribe(id, buffName);
    }

    /// <summary>Ends every buff not ended yet, in passes until a pass ends none (end handlers may add buffs).</summary>
    private void EndAllBuffs()
    {
        bool endedAny = true;
        while (endedAny)
        {
            endedAny = false;
            int start = TakeBuffIds();
            try
            {
                int end = _buffIds.Count;
                for (int i = start; i < end; i++)
                {
                    var buff = entity[UnitKeys.Buffs][_buffIds[i]];
                    if (Utility.IsNullOrFalse(buff) || EntityRead.Has(buff, UnitKeys.OnEndExecuted))
                        continue;
                    // Marked in place: a summon's end would otherwise make a text for each flag of each buff.
                    EntityWrite.Flag(buff, UnitKeys.End, true);
                    Event("RemoveBuff", buff);
                    UnitBuff.End(EntityRead.Text(buff, UnitKeys.Buff), this, buff);
                    EntityWrite.Flag(buff, UnitKeys.OnEndExecuted, true);
                    endedAny = true;
                }
            }
            finally
            {
                ReleaseBuffIds(start);
            }
        }
    }
}
