namespace Glenspire.Play.Monsters;

/// <summary>Entity keys that several monster skills, or a skill and its tests, read.</summary>
public static class MonsterSkillKeys
{
    /// <summary>The monster's walk: "Path", "PathIndex", "PathCount", "Reverse" (the mover keeps it).</summary>
    public const string MoveContext = "MoveContext";

    /// <summary>The size of the shield or shell raised; it stays after the shield ends, so it comes once per life.</summary>
    public const string MaxShield = "MaxShield";

    /// <summary>The reason under "MoveSpeedModify" of a shield's or shell's slow.</summary>
    public const string ShieldReason = "Shield";

    /// <summary>The KV date at which the shell closed.</summary>
    public const string ShieldTime = "ShieldTime";

    /// <summary>The shell has opened for good.</summary>
    public const string Detached = "Detached";

    /// <summary>The invisibility has ended for good (kept apart from the shell's mark, so each keeps its own time).</summary>
    public const string InvisibleDetached = "InvisibleDetached";

    /// <summary>Reasons for not being targetable by heroes and by missiles.</summary>
    public const string CantTarget = "CantTarget";

    /// <inheritdoc cref="CantTarget"/>
    public const string CantTargetMissile = "CantTargetMissile";
}
