using Glenspire.Battle.Stats;
using Glenspire.Entity;

namespace Glenspire.Battle.World.Units;

public sealed partial class Unit
{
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
        if (!Utility.IsNullOrFalse(buffContext[UnitKeys.IsDebuff]) && CheckMonsterImmuned())
            return;

        var buffs = entity[UnitKeys.Buffs];
        if (buffs.IsExistChild(buffID))
        {
            var old = buffs[buffID];
            if (old[UnitKeys.Level] != buffContext[UnitKeys.Level] || !Utility.IsNullOrFalse(buffContext[UnitKeys.ResetBuff]))
                old[UnitKeys.End] = true;
            if (!Utility.IsNullOrFalse(old[UnitKeys.End]))
                EndBuff(old);
        }

        var givenDuration = buffContext[UnitKeys.Duration];
        bool boosted = false;
        if (!Utility.IsNullOrFalse(givenDuration) && Utility.IsNullOrFalse(buffContext[UnitKeys.FixDuration]))
        {
            string boost = entity[UnitKeys.Tag].ToString() == "Monster" ? "DebuffDurationAddValue" : "BuffDurationAddValue";
            buffContext[UnitKeys.Duration] = Math.Max(1.0, givenDuration.GetDouble() + GlobalBuff.Current.GetSumBonus(boost).GetDouble());
            boosted = true;
        }
        try
        {
            AddOrRefresh(buffID, buffName, buffContext);
        }
        finally
        {
            if (boosted)
                buffContext[UnitKeys.Duration] = givenDuration;
        }
    }

    private void AddOrRefresh(string buffID, string buffName, KVEntity buffContext)
    {
        var live = entity[UnitKeys.Buffs][buffID];
        if (!Utility.IsNullOrFalse(live) && Utility.IsNullOrFalse(live[UnitKeys.End]))
        {
            if (!Utility.IsNullOrFalse(live[UnitKeys.Duration]) && !Utility.IsNullOrFalse(buffContext[UnitKeys.Duration]))
            {
                live[UnitKeys.DurationLeft] = live[UnitKeys.Duration];
                live[UnitKeys.Duration] = Math.Max(live[UnitKeys.Duration].GetDouble(), buffContext[UnitKeys.Duration].GetDouble());
            }
            UnitBuff.Refresh(buffName, this, live);
            live[UnitKeys.DurationLeft] = false;
            Event("RefreshBuff", live);
        }
        else
        {
            entity[UnitKeys.Buffs][buffID] = buffContext.Clone();
            var entry = entity[UnitKeys.Buffs][buffID];
            entry[UnitKeys.Buff] = buffName;
            entry[UnitKeys.Bind] = entity[UnitKeys.Handle];
            Event("Target");
            if (Utility.IsNullOrFalse(entry[UnitKeys.Run]))
            {
                if (TryCover(buffID, entry))
                    return;
                UnitBuff.Start(buffName, this, entry);
                entry[UnitKeys.Run] = true;
            }
            entity[UnitKeys.EventBuff][buffName][buffID] = buffID;
            Event("AddBuff", entry);
        }
        Subscribe(buffID, buffName);
    }

    /// <summary>Passes a new debuff to the unit named by "DebuffCoverUnitHandle" when that unit lives.</summary>
    private bool TryCover(string buffID, KVEntity entry)
    {
        if (Utility.IsNullOrFalse(entry[UnitKeys.IsDebuff]) || Utility.IsNullOrFalse(entity[UnitKeys.DebuffCoverUnitHandle])
            || !Utility.IsNullOrFalse(entry[UnitKeys.Covered]))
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
        foreach (var name in UnitBuff.HandlerNames(buffName))
        {
            if (!_evBuffs.TryGetValue(name, out var ids))
                _evBuffs[name] = ids = new List<string>();
            if (!ids.Contains(buffID))
                ids.Add(buffID);
        }
    }

    private void Unsubscribe(string buffID, string buffName)
    {
        foreach (var name in UnitBuff.HandlerNames(buffName))
        {
            if (_evBuffs.TryGetValue(name, out var ids))
                ids.Remove(buffID);
        }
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
        foreach (var id in BuffIds())
            entity[UnitKeys.Buffs][id][UnitKeys.Run] = false;
        UpdateBuffs(time.DeltaTime);
    }

    /// <summary>True for an immune monster, which then says so with the chat line "STR_Chat_Immune".</summary>
    public bool CheckMonsterImmuned()
    {
        if (Utility.IsNullOrFalse(entity[UnitKeys.Immuned]) || entity[UnitKeys.Tag].ToString() != "Monster")
            return false;
        var chat = KVEntity.Empty;
        chat["Name"] = "STR_Chat_Immune";
        Event("SkillChat", chat);
        return true;
    }

    private List<string> BuffIds()
    {
        var ids = new List<string>();
        if (!EntityRead.Has(entity, UnitKeys.Buffs))
            return ids;
        var buffs = entity[UnitKeys.Buffs];
        foreach (var buff in KVContainerUtil.UnsafeLoop(buffs))
            ids.Add(buff.ID!);
        return ids;
    }

    /// <summary>The buff step of a frame: start, count down, check, update and end, over the ids present now.</summary>
    private void UpdateBuffs(float deltaTime)
    {
        if (!EntityRead.Has(entity, UnitKeys.Buffs))
            return;
        foreach (var id in BuffIds())
        {
            var buffs = entity[UnitKeys.Buffs];
            if (!buffs.IsExistChild(id))
                continue;
            var buff = buffs[id];
            string buffName = buff[UnitKeys.Buff].ToString();
            if (!EntityRead.Has(buff, UnitKeys.Run))
            {
                UnitBuff.Start(buffName, this, buff);
                buff[UnitKeys.Run] = true;
            }
            if (world is null)
                return;
            if (EntityRead.Has(buff, UnitKeys.Duration))
            {
                double left = buff[UnitKeys.Duration].GetDouble() - deltaTime;
                buff[UnitKeys.Duration] = left;
                if (left <= 0 && !EntityRead.Has(buff, UnitKeys.InfiniteDuration))
                    buff[UnitKeys.End] = true;
            }
            if (IsOwnerHandleNull(buff))
                buff[UnitKeys.End] = true;
            if (!EntityRead.Has(buff, UnitKeys.End))
                UnitBuff.Update(buffName, this, buff);
            if (EntityRead.Has(buff, UnitKeys.End))
            {
                EndBuff(buff);
                entity[UnitKeys.Buffs][id] = false;
            }
        }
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
            foreach (var id in BuffIds())
            {
                var buff = entity[UnitKeys.Buffs][id];
                if (Utility.IsNullOrFalse(buff) || !Utility.IsNullOrFalse(buff[UnitKeys.OnEndExecuted]))
                    continue;
                buff[UnitKeys.End] = true;
                Event("RemoveBuff", buff);
                UnitBuff.End(buff[UnitKeys.Buff].ToString(), this, buff);
                buff[UnitKeys.OnEndExecuted] = true;
                endedAny = true;
            }
        }
    }
}
