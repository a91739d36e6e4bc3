/*
 * Plays the shipped game headless in normal mode and prints its progress for a person to read. It
 * asserts nothing, so only an exception fails it.
 */
using Glenspire.Battle.World;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Play.Modes;
using Glenspire.Play.Rules;
using Glenspire.Progression;
using Glenspire.Shell;
using Glenspire.Testing;
using Glenspire.Tests.Battle.World;
using Xunit.Abstractions;

namespace Glenspire.Tests.Play.Scratch;

public sealed class ScratchTests(ITestOutputHelper output)
{
    [Fact]
    public void NormalGameRuns()
    {
        using var game = new HeadlessGame(ShippedData.Boot with { Game = new PZGame(), AllManagers = true }, 1f / 30f);
        game.FailOnErrors = false;
        game.Runtime.Scenes.Register("Game", _ => { });
        game.Runtime.Scenes.Load("Game");
        var world = BattleWorlds.Make(game.Runtime);
        NormalGameUtil.InitPlayer(KVGame.session["Player"]);
        foreach (var h in new[] { "Cannoneer", "Witch", "Tamer" }) HeroManager.HireHero(h);
        // At 1/30 s a frame, 90 frames give the hired heroes 3 s before the mode starts.
        game.Step(90);
        PlayMode.ChangeMode("NormalGame", KVEntity.Empty);
        // Each sample follows 60 frames, or 2 s, so t=0 shows the state after 2 s and the loop
        // covers 120 s.
        for (int i = 0; i < 60; i++)
        {
            game.Step(60);
            game.MakeCurrent();
            output.WriteLine($"t={i} mode={KVGame.session["PlayMode"]["Mode"]} stage={KVGame.session["Stage"]["Level"]} clear={KVGame.session["Player"]["ClearStage"]} monsters={world.ByTag("Monster").Count()} heroes={world.ByTag("Hero").Count()}");
        }
        foreach (var m in game.Log.Messages.Take(40)) output.WriteLine($"{m.Level} {m.Format} {string.Join(",", m.Args)}");
    }
}
