namespace Glenspire.Tests.Desktop;

/// <summary>Lines the program logs that a headless run of it expects.</summary>
internal static class ProgramLines
{
    /// <summary>The program's boot opens the bundle catalogue of its platform; the headless host ships none.</summary>
    public const string NoBundles = "Asset bundle manifest [{0}] not found in [{1}]; no bundles are loaded";
}
