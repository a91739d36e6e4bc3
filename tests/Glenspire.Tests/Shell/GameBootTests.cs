/*
 * Checks the order in which GameBoot.Install puts things in place and what a second call on the
 * same runtime keeps. ProbeGame and ProbeManager write what they find during their own start into
 * one shared list, so the order of the list is the order of the boot. The other tests call Install
 * twice and look at what is left: one stepper, and the audio, data and clock of the first call.
 */
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Resources;
using Glenspire.Framework.Session;
using Glenspire.Framework.Sound;
using Glenspire.Framework.Time;
using Glenspire.Shell;
using Glenspire.Testing;

namespace Glenspire.Tests.Shell;

public sealed class GameBootTests
{
    private readonly GameRuntime _runtime = new();
    private readonly RecordingAudioBackend _audio = new("Sound/UI/SE_UI_click");

    [Fact]
    public void The_game_object_starts_after_the_data_resources_sound_and_clock_are_in_place_and_before_the_other_managers()
    {
        var seen = new List<string>();
        var game = new ProbeGame(seen);
        GameBoot.Install(_runtime, new GameBootOptions
        {
            Data = new InlineLoader("""{"Configuration": {"Title": {"Value": "Glenspire"}}}"""),
            ResourceMode = KVLoadResourceFrom.ResourceOnly,
            Audio = _audio,
            Game = game,
            Managers = [new ProbeManager(seen)],
        });

        // The probe's line shows data, resources, sound and clock were ready when the game
        // started; the manager's line comes second and needs the session that the game made.
        Assert.Equal(["game: Glenspire, resources True, sound True, clock True", "manager: game object ready"], seen);
        Assert.Same(game, KVGame.instance);
    }

    [Fact]
    public void The_managers_are_stepped_every_frame_by_one_stepper_also_when_a_scene_boots_again()
    {
        var seen = new List<string>();
        GameBoot.Install(_runtime, new GameBootOptions { Game = new ProbeGame(seen) });
        // This call names no game, only a manager, as a later scene would.
        GameBoot.Install(_runtime, new GameBootOptions { Managers = [new ProbeManager(seen)] });

        // Single throws unless exactly one manager is registered after the second boot.
        var manager = (ProbeManager)KVManager.behaviors.Single();
        for (var i = 0; i < 12; i++)
            _runtime.Step(0.25f);

        // With a second stepper the manager would be stepped twice in a frame.
        Assert.Single(_runtime.FindComponents<ManagerStepper>());
        Assert.Equal(2, manager.Ticks);
    }

    [Fact]
    public void A_boot_without_audio_or_data_keeps_what_an_earlier_boot_installed()
    {
        GameBoot.Install(_runtime, new GameBootOptions
        {
            Data = new InlineLoader("""{"Configuration": {"Title": {"Value": "Glenspire"}}}"""),
            Audio = _audio,
        });
        GameBoot.Install(_runtime, new GameBootOptions { Screens = true });

        Assert.Same(_audio, KVSound.Backend);
        Assert.Equal("Glenspire", KVSystem.GetConfig("Title")["Value"].ToString());
        // The clock must read this runtime's time, not just be of the right type.
        Assert.True(KVTime.Source is EngineTimeSource source && source.Reads(_runtime.Time));
    }

    private sealed class ProbeGame(List<string> seen) : KVGame
    {
        protected override void Init()
        {
            // The session has to exist before SessionSet writes to it; Ready is the mark
            // ProbeManager looks for.
            InitSession();
            SessionSet("Ready", true);
            seen.Add($"game: {KVSystem.GetConfig("Title")["Value"]}, resources {ResourceManager.IsInit}, "
                + $"sound {KVSound.Backend is RecordingAudioBackend}, clock {KVTime.Source is EngineTimeSource}");
        }
    }

    private sealed class ProbeManager(List<string> seen) : KVManager
    {
        public int Ticks { get; private set; }

        protected override void OnInit(KVManagerParam param)
        {
            param.updateTick = 0.5f;
            // Reads the mark left by ProbeGame.Init, so a manager started before the game would
            // record the other text.
            seen.Add(KVGame.session["Ready"] ? "manager: game object ready" : "manager: no session");
        }

        protected override void OnUpdate() => Ticks++;
    }

    private sealed class InlineLoader(string json) : KVEntityLoader
    {
        public override KVEntity? Load() => JsonLoader.Parse(json);
    }
}
