/*
 * Builds each skill effect from the content folder in a bare runtime, runs it for one step of 0.1
 * seconds and looks at the log and the renderers. The monster bed registers blank templates under
 * such names, so a broken effect would not show up in the tests that use it.
 */
using Glenspire.Battle.World.Effects;
using Glenspire.Engine;
using Glenspire.Engine.Assets;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Rendering;

namespace Glenspire.Tests.Play.Monsters;

/// <summary>Every effect the monster skills show has a template of ours that builds and shows without a complaint.</summary>
public sealed class SkillEffectTemplateTests
{
    /// <summary>
    /// Kept by hand: an effect that a skill newly names is checked only once it is added here.
    /// </summary>
    public static TheoryData<string> Names() =>
    [
        "Effects/SelfHeal", "Effects/Immune_Aura", "Effects/Silence", "Effects/Charm_Shoot", "Effects/CharmHit", "Effects/Rage",
        "Effects/Mass_Teleport_End", "Effects/Mass_Teleport_Start", "Effects/Warp_End", "Effects/Warp_Start",
        "Effects/WindShieldDestroy", "Effects/HealAura", "Effects/SpeedAura",
    ];

    [Theory]
    [MemberData(nameof(Names))]
    public void TheTemplateBuildsAndShows(string name)
    {
        var runtime = new GameRuntime();
        runtime.Assets = new FolderTextAssetSource(ContentFolders.Locate(AppContext.BaseDirectory)!);
        // The component types are registered before the template is built, so that the components
        // it names can be found.
        runtime.Templates.ComponentTypes.RegisterAssembly(typeof(Renderer).Assembly);
        runtime.Templates.ComponentTypes.RegisterAssembly(typeof(KVEffect).Assembly);

        // Capturing starts before the build, so complaints from building count as well as those
        // from the step.
        using (EngineLog.Capture(out var lines))
        {
            var built = runtime.Templates.Instantiate(name);
            Assert.NotNull(built);
            runtime.Step(0.1f);
            Assert.DoesNotContain(lines, l => l.Level is LogLevel.Error or LogLevel.Warn);
            // An effect that came out empty would log nothing, so at least one renderer is asked
            // for too.
            Assert.NotEmpty(built.GetComponentsInChildren<Renderer>(true));
        }
    }
}
