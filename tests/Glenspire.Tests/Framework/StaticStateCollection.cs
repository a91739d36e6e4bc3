namespace Glenspire.Tests.Framework;

/// <summary>Tests of class-wide state (sound, templates, resources, bundles) run one after another.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticStateCollection
{
    public const string Name = "Framework static state";
}
