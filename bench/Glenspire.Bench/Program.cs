using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;

// Each benchmark's host program gets the game's assemblies compiled ahead of time, as the program's build does
// (ReadyToRunOnBuild in Directory.Build.targets, which the host's generated project does not import by itself).
var readyToRun = Job.Default
    .WithArguments([new MsBuildArgument("/p:ImportDirectoryBuildTargets=true"), new MsBuildArgument("/p:ReadyToRunOnBuild=true")])
    .AsMutator();
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, DefaultConfig.Instance.AddJob(readyToRun));
