/*
 * Checks the static accessors that PZBehaviour offers its subclasses for reading the player and
 * the current play mode from KVGame's session. Each test fills the session by path with SessionSet
 * and reads it back through Probe.
 */
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Testing;

namespace Glenspire.Tests.Framework;

public sealed class PZBehaviourTests
{
    public PZBehaviourTests() => _ = new GameRuntime();

    /// <summary>
    /// Republishes the inherited static accessors under public names, so tests can read them
    /// without creating an instance.
    /// </summary>
    public sealed class Probe : PZBehaviour
    {
        public static KVEntity Modes => PlayerModes;

        public static KVEntity SubMode => PlayerSubMode;

        public static KVEntity Mode => CurrentMode;

        public static KVEntity Player => player;
    }

    [Theory]
    [InlineData("Preset1", 11)]
    [InlineData(null, 7)]
    public void SubModeNamesTheModeEntityToUseElseDefault(string? subMode, int expected)
    {
        // This mode name selects the entry under Player.Modes. SubMode inside that entry then
        // names the child to use, and a null SubMode falls back to Default, giving 7 instead of
        // 11.
        KVGame.SessionSet("PlayMode.Mode", "NormalGame");
        KVGame.SessionSet("Player.Modes.NormalGame.Preset1.Slot", 11);
        KVGame.SessionSet("Player.Modes.NormalGame.Default.Slot", 7);
        KVGame.SessionSet("Player.Modes.NormalGame.SubMode", subMode);

        Assert.Equal("NormalGame", Probe.Mode["Mode"].GetString());
        Assert.Same(Utility.Get(KVGame.session, "Player.Modes.NormalGame"), Probe.Modes);
        Assert.Equal(expected, Probe.SubMode["Slot"].GetInt());
    }

    [Fact]
    public void WithoutAPlayModeTheModesReadIsLoggedAndEmptyAndCreatesNothing()
    {
        KVGame.SessionSet("Player.Gold", 1);
        using var log = LogCapture.Start();
        Assert.False(Probe.Modes);
        Assert.Contains(log.Lines, l => l.Level == "Warn" && l.Text.StartsWith("attributeKey shouldn't null obj", StringComparison.Ordinal));
        // Reading must leave the session as it was, so neither missing branch may have been
        // created.
        Assert.False(KVGame.session.IsExistChild("PlayMode"));
        Assert.False(Probe.Player.IsExistChild("Modes"));
    }

    [Fact]
    public void TheAccessorsReadTheSessionWithoutTheCache()
    {
        KVGame.SessionSet("Player.Gold", 1);
        Assert.Equal(1, Probe.Player["Gold"].GetInt());
        Assert.Empty(KVGame.sessionCacheKeys);
    }
}
