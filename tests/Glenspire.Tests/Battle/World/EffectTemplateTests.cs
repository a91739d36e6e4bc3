/*
 * Builds the real effect templates from the content folder in a bare GameRuntime, to catch names
 * in code that have no working template. A runtime needs its asset source and both component
 * assemblies, the engine's and the game's, before Instantiate is called. The first test looks for
 * log complaints and something visible, the second for details particular to bursts and flip
 * books.
 */
using Glenspire.Battle.World.Buffs;
using Glenspire.Battle.World.Effects;
using Glenspire.Engine;
using Glenspire.Engine.Assets;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Particles;
using Glenspire.Engine.Rendering;

namespace Glenspire.Tests.Battle.World;

/// <summary>Every effect the code names has a template of ours that builds without a complaint.</summary>
public sealed class EffectTemplateTests
{
    /// <summary>
    /// An effect newly named in code has to be added here to be covered.
    /// </summary>
    public static TheoryData<string> Names() =>
    [
        Stun.Effect, Marking.Effect, HardModeMonster.WarningEffect, StageRage.Effect, "Effects/LevelUp",
        "Effects/ATKUp", "Effects/RangeAura", BoxParticleGenerator.TemplateName, "Particles/BoxBurst", "Effects/Spark",
    ];

    [Theory]
    [MemberData(nameof(Names))]
    public void TheTemplateBuildsWithoutErrors(string name)
    {
        var runtime = new GameRuntime();
        var content = ContentFolders.Locate(AppContext.BaseDirectory);
        Assert.NotNull(content);
        runtime.Assets = new FolderTextAssetSource(content);
        runtime.Templates.ComponentTypes.RegisterAssembly(typeof(Renderer).Assembly);
        runtime.Templates.ComponentTypes.RegisterAssembly(typeof(KVEffect).Assembly);

        using (EngineLog.Capture(out var lines))
        {
            var built = runtime.Templates.Instantiate(name);
            Assert.NotNull(built);
            // Stepping inside the capture also catches complaints that come only with the first
            // update.
            runtime.Step(0.1f);
            Assert.DoesNotContain(lines, l => l.Level is LogLevel.Error or LogLevel.Warn);
            // Renderers on inactive children count as well. A BoxParticleGenerator is accepted in
            // their place.
            bool shows = built.GetComponentsInChildren<Renderer>(true).Count > 0
                || built.GetComponent<BoxParticleGenerator>() is not null;
            Assert.True(shows);
        }
    }

    [Fact]
    public void TheBurstEmitterWaitsToBePlayedAndFlipBooksHaveFrames()
    {
        var runtime = new GameRuntime();
        runtime.Assets = new FolderTextAssetSource(ContentFolders.Locate(AppContext.BaseDirectory)!);
        runtime.Templates.ComponentTypes.RegisterAssembly(typeof(Renderer).Assembly);
        runtime.Templates.ComponentTypes.RegisterAssembly(typeof(KVEffect).Assembly);

        var burst = runtime.Templates.Instantiate("Particles/BoxBurst")!;
        Assert.False(burst.GetComponent<ParticleSystem>()!.IsPlaying);
        Assert.NotNull(burst.GetComponent<BoxParticleEmitter>());
        // A flip book needs at least two frames to change between; the name is passed along so
        // that a failure tells which template fell short.
        foreach (var name in new[] { Stun.Effect, Marking.Effect, HardModeMonster.WarningEffect, "Effects/ATKUp" })
            Assert.True(runtime.Templates.Instantiate(name)!.GetComponent<VoxelEffect>()!.FrameObjects.Count >= 2, name);
    }
}
