using Glenspire.Entity;

namespace Glenspire.Battle.Attack;

/// <summary>The running season event as the kill rules see it: the season event manager implements it.</summary>
public interface ISeasonEvents
{
    /// <summary>The "Type" of the running season event (a "SeasonEvent" data id); a missing entity when none runs.</summary>
    KVEntity GetCurrentSeasonEvent();
}
