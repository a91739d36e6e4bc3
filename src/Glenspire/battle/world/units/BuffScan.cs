using Glenspire.Entity;

namespace Glenspire.Battle.World.Units;

/// <summary>The owner keys a buff context holds something under, one flag per owner check.</summary>
[Flags]
internal enum OwnerKeys
{
    None = 0,
    Ability = 1,
    Exceed = 2,
    RuneSet = 4,
    Range = 8,
    RequireAll = 16,
    Require = 32,
    Aura = 64,
}

/// <summary>
/// What the buff step reads of a buff context, found in one walk over its keys instead of one look-up per key
/// (most of the keys it asks for are absent). A key counts as held when what it holds exists, as for
/// <see cref="EntityRead.Has"/>.
/// </summary>
internal readonly struct BuffScan
{
    /// <summary>The text under "Buff" (the class name); empty when absent.</summary>
    public string ClassName { get; init; }

    public bool Running { get; init; }

    public bool Ended { get; init; }

    /// <summary>The value under "Duration", or null.</summary>
    public KVEntity? Duration { get; init; }

    public bool InfiniteDuration { get; init; }

    public OwnerKeys Owners { get; init; }

    public static BuffScan Of(KVEntity buff)
    {
        string className = "";
        bool running = false, ended = false, infinite = false;
        KVEntity? duration = null;
        var owners = OwnerKeys.None;
        foreach (var child in new KVLiveChildren(buff))
        {
            if (!child.IsExist())
                continue;
            switch (child.ID)
            {
                case UnitKeys.Buff:
                    className = child.ToString();
                    break;
                case UnitKeys.Run:
                    running = true;
                    break;
                case UnitKeys.End:
                    ended = true;
                    break;
                case UnitKeys.Duration:
                    duration = child;
                    break;
                case UnitKeys.InfiniteDuration:
                    infinite = true;
                    break;
                case "AbilityOwnerHandle":
                    owners |= OwnerKeys.Ability;
                    break;
                case "ExceedOwnerHandle":
                    owners |= OwnerKeys.Exceed;
                    break;
                case "RuneSetOwnerHandle":
                    owners |= OwnerKeys.RuneSet;
                    break;
                case "RangeOwnerHandle":
                    owners |= OwnerKeys.Range;
                    break;
                case "RequireUnitHandles":
                    owners |= OwnerKeys.RequireAll;
                    break;
                case "RequireUnitHandle":
                    owners |= OwnerKeys.Require;
                    break;
                case "AuraOwnerHandle":
                    owners |= OwnerKeys.Aura;
                    break;
            }
        }
        return new BuffScan
        {
            ClassName = className,
            Running = running,
            Ended = ended,
            Duration = duration,
            InfiniteDuration = infinite,
            Owners = owners,
        };
    }
}
