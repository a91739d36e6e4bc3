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

    /// <summary>Whether "Duration" holds something.</summary>
    public bool HasDuration { get; init; }

    /// <summary>The number under "Duration" (0 when it holds none).</summary>
    public double Duration { get; init; }

    public bool InfiniteDuration { get; init; }

    public OwnerKeys Owners { get; init; }

    public static BuffScan Of(KVEntity buff)
    {
        string className = "";
        bool running = false, ended = false, infinite = false, hasDuration = false;
        double duration = 0;
        var owners = OwnerKeys.None;
        var children = new KVLiveChildren(buff).GetEnumerator();
        try
        {
            while (children.MoveNext())
            {
                // Most keys are none of these, so their values are never looked at.
                var key = Classify(children.CurrentKey, out var owner);
                if (key == Key.None)
                    continue;
                // The countdown is read every frame: a number kept inline stays so.
                if (key == Key.Duration && children.TryCurrentNumber(out duration))
                {
                    hasDuration = true;
                    continue;
                }
                // A number or a text kept inline exists and is read without its value node, which a new buff's
                // first scan would otherwise make for its class name and owner handles.
                KVEntity? child = null;
                if (!children.TryCurrentText(out var text) && !children.TryCurrentNumber(out _))
                {
                    child = children.Current;
                    if (!child.IsExist())
                        continue;
                }
                switch (key)
                {
                    case Key.Buff:
                        className = text ?? (child ?? children.Current).ToString();
                        break;
                    case Key.Run:
                        running = true;
                        break;
                    case Key.End:
                        ended = true;
                        break;
                    case Key.Duration:
                        hasDuration = true;
                        duration = (child ?? children.Current).GetDouble();
                        break;
                    case Key.InfiniteDuration:
                        infinite = true;
                        break;
                    case Key.Owner:
                        owners |= owner;
                        break;
                }
            }
        }
        finally
        {
            children.Dispose();
        }
        return new BuffScan
        {
            ClassName = className,
            Running = running,
            Ended = ended,
            HasDuration = hasDuration,
            Duration = duration,
            InfiniteDuration = infinite,
            Owners = owners,
        };
    }

    private enum Key
    {
        None,
        Buff,
        Run,
        End,
        Duration,
        InfiniteDuration,
        Owner,
    }

    private static Key Classify(string key, out OwnerKeys owner)
    {
        owner = OwnerKeys.None;
        switch (key.Length)
        {
            case 3:
                return key == UnitKeys.Run ? Key.Run : key == UnitKeys.End ? Key.End : Key.None;
            case 4:
                return key == UnitKeys.Buff ? Key.Buff : Key.None;
            case 8:
                return key == UnitKeys.Duration ? Key.Duration : Key.None;
            case 15:
                owner = key == "AuraOwnerHandle" ? OwnerKeys.Aura : OwnerKeys.None;
                break;
            case 16:
                if (key == UnitKeys.InfiniteDuration)
                    return Key.InfiniteDuration;
                owner = key == "RangeOwnerHandle" ? OwnerKeys.Range : OwnerKeys.None;
                break;
            case 17:
                owner = key == "ExceedOwnerHandle" ? OwnerKeys.Exceed : key == "RequireUnitHandle" ? OwnerKeys.Require : OwnerKeys.None;
                break;
            case 18:
                owner = key == "AbilityOwnerHandle" ? OwnerKeys.Ability
                    : key == "RuneSetOwnerHandle" ? OwnerKeys.RuneSet
                    : key == "RequireUnitHandles" ? OwnerKeys.RequireAll
                    : OwnerKeys.None;
                break;
        }
        return owner == OwnerKeys.None ? Key.None : Key.Owner;
    }
}
