using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;

// Each benchmark's host program is built with the repository's build settings (Directory.Build.targets, which its
// generated project does not import by itself), so a build option such as ReadyToRunOnBuild, given to the runner's
// build through the environment, reaches the host's build as it reaches the program's.
var repositoryBuild = Job.Default
    .WithArguments([new MsBuildArgument("/p:ImportDirectoryBuildTargets=true")])
    .AsMutator();
if (args is ["digest", ..])
{
    Glenspire.Bench.Battle.FieldDigest.Run(args[1..]);
    return;
}
if (args is ["coldpair", ..])
{
    Glenspire.Bench.Battle.ColdPairMeasure.Run(args[1..]);
    return;
}
if (args is ["cold", ..])
{
    Glenspire.Bench.Battle.ColdFieldMeasure.Run(args[1..]);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, DefaultConfig.Instance.AddJob(repositoryBuild));
