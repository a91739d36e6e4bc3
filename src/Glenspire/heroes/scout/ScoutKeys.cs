/*
 * Gives the Scout family one spelling for each shared string, so a mistyped name fails to compile
 * instead of addressing another entry. The values are constants copied into the code that uses
 * them, so an assembly built against them must be rebuilt after a change.
 */
namespace Glenspire.Heroes.Scout;

/// <summary>Keys and names of the Scout family that more than one file reads.</summary>
public static class ScoutKeys
{
    public const string HeroID = "Scout";
    public const string Link = "Link";
    public const string SwapHero = "SwapHero";
    public const string SwapHandle = "SwapHandle";
    public const string HoldingLink = "HoldingLink";
    public const string BuffPerHit = "BuffPerHit";
    public const string CallBuffPerHit = "CallBuffPerHit";
    public const string StageSkipMaxStageValue = "StageSkipMaxStageValue";
    public const string AddStageSkipMaxStageValue = "AddStageSkipMaxStageValue";
    public const string StackCount = "StackCount";
    public const string BuffStack = "BuffStack";
    public const string Holdings = "Holdings";
    public const string HeroHandle = "HeroHandle";
    public const string HoldingID = "HoldingID";
}
