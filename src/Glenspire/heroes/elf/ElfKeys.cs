namespace Glenspire.Heroes.Elf;

/// <summary>Entity keys and names of the Elf family that more than one of its files reads.</summary>
public static class ElfKeys
{
    public const string Elf = "Elf";
    public const string ElfSkipStage = "ElfSkipStage";
    public const string ElfMarble = "ElfMarble";
    public const string CurrentSkippedStages = "CurrentSkippedStages";
    public const string MarbleBuff = "Marble";
    public const string MarbleFakeBuff = "MarbleFakeBuff";
    public const string MarbleCount = "MarbleCount";
    public const string SkipStageFakeBuff = "ElfSkipStageFakeBuff";
    public const string StackCount = "StackCount";

    /// <summary>The most beads drawn: a count of this or more shows none.</summary>
    public const int NoBeadsFrom = 13;
}
