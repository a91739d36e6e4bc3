namespace Glenspire.Controls;

/// <summary>The session and entity keys that the tapping rules share between their files.</summary>
public static class TapKeys
{
    /// <summary>Flag of the current mode's row: the mode has the tapping hero.</summary>
    public const string UseClicker = "UseClicker";

    /// <summary>Flag of the current mode's row: taps charge the fever gauge.</summary>
    public const string UseFever = "UseFever";

    /// <summary>Flag of the current mode's row: taps fill the touch-boost gauge.</summary>
    public const string UseTouchBoost = "UseTouchBoost";

    /// <summary>Flag of the current mode's row: the player skills run.</summary>
    public const string UseSkill = "UseSkill";

    /// <summary>Session "PlayMode": the current mode's row.</summary>
    public const string PlayMode = "PlayMode";

    /// <summary>The preset switch (and the tapping hero's copy of it): no automatic taps, walk home after each order.</summary>
    public const string NotAutoClick = "NotAutoClick";

    /// <summary>The preset switch (and its session copy): fever starts by itself once the stock is full.</summary>
    public const string AutoFever = "AutoFever";

    /// <summary>Session "ClickerFever": the fever gauge.</summary>
    public const string ClickerFever = "ClickerFever";

    /// <summary>Under "ClickerFever", present only while a fever runs; also the id and class of the fever buff.</summary>
    public const string FeverMode = "FeverMode";

    /// <summary>Session "ClickerView": a link to the tapping hero's "WorldUnit" entry while its unit lives.</summary>
    public const string ClickerView = "ClickerView";

    /// <summary>Session "ClickerJobsView": the job views by job id.</summary>
    public const string ClickerJobsView = "ClickerJobsView";

    /// <summary>Session "SkillsView": the player skills' views by skill id.</summary>
    public const string SkillsView = "SkillsView";

    /// <summary>Session "Stage": the running stage.</summary>
    public const string Stage = "Stage";

    /// <summary>Session "Map": the current map.</summary>
    public const string Map = "Map";

    /// <summary>A walk order from a tap is in progress.</summary>
    public const string Move = "Move";

    /// <summary>The unit's move speed in world units per second.</summary>
    public const string MoveSpeed = "MoveSpeed";

    /// <summary>A unit that may not be targeted.</summary>
    public const string CantTarget = "CantTarget";

    /// <summary>The tag of monster units.</summary>
    public const string Monster = "Monster";

    /// <summary>The tag of hero units (the tapping hero is one).</summary>
    public const string Hero = "Hero";

    /// <summary>A point's keys.</summary>
    public const string Position = "Position";
}
