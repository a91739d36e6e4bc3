/*
 * Covers how GameServerSettings gets its values: built-in defaults, then configuration rows laid
 * over them by WithConfiguration, which looks each row up by id. The last test goes through a full
 * boot and checks that the shipped configuration reaches the client.
 */
using Glenspire.Entity;
using Glenspire.Server;
using Glenspire.Testing;

namespace Glenspire.Tests.Server;

public sealed class GameServerSettingsTests
{
    /// <summary>
    /// Turns a JSON object into the lookup by id that WithConfiguration takes; text that gives no
    /// entity acts as a configuration without rows.
    /// </summary>
    private static Func<string, KVEntity> Config(string json)
    {
        var root = JsonLoader.LoadJson(json) ?? KVEntity.Empty;
        return id => root[id];
    }

    [Fact]
    public void DefaultsTalkToTheLocalServer()
    {
        var settings = new GameServerSettings();
        Assert.Equal("http://127.0.0.1:5000/", settings.GameUrl);
        Assert.Equal("http://127.0.0.1:5000/", settings.ChatUrl);
    }

    [Fact]
    public void ConfigurationRowsOverrideWhereSet()
    {
        var settings = new GameServerSettings().WithConfiguration(Config("""
            {"PZServer":{"Value":"https://game.example/api"},"PZServerVersion":{"Value":"7"},
             "ClientHttpTimeout":{"Value":"4.5"}}
            """), "Desktop-Linux");
        // The address gains its closing slash, so that paths such as Player/Test can be appended
        // directly. The chat address has no row and keeps its default.
        Assert.Equal("https://game.example/api/", settings.GameUrl);
        Assert.Equal("http://127.0.0.1:5000/", settings.ChatUrl);
        Assert.Equal("7", settings.ServerVersion);
        // The row holds text, so 4.5 has to be parsed into a number.
        Assert.Equal(4.5f, settings.EffectiveTimeoutSeconds);
        Assert.Equal("Desktop-Linux", settings.Device);
    }

    /// <summary>
    /// Negative and NaN values fall back as well as zero. NaN needs its own row because it compares
    /// false with any number.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    public void MissingOrZeroTimeOutMeansTheDefault(float timeout) =>
        Assert.Equal(GameServerSettings.DefaultTimeoutSeconds, new GameServerSettings { TimeoutSeconds = timeout }.EffectiveTimeoutSeconds);

    [Fact]
    public void AddressThatIsNotHttpIsIgnoredWithAWarning()
    {
        using var log = new LogCapture();
        // Only the scheme is at fault here: the row is dropped with a warning and the earlier
        // address stays, rather than the whole configuration failing.
        var settings = new GameServerSettings().WithConfiguration(Config("""{"PZChatServer":{"Value":"file:///etc/passwd"}}"""));
        Assert.Equal("http://127.0.0.1:5000/", settings.ChatUrl);
        Assert.True(log.Has("Warn", "Configuration {0} is not an http(s) address: [{1}]"));
    }

    [Fact]
    public void PlainConfigurationValuesCountAndTheDeviceTypeComesFromTheData()
    {
        // Values stand directly under their id here, without the Value child, and numbers are
        // taken for text settings too: 3 becomes "3". No device is passed, so DeviceType supplies
        // it.
        var settings = new GameServerSettings().WithConfiguration(Config("""
            {"PZChatServer":"http://chat.example:81","BundleVersion":3,"ClientHttpTimeout":6,"DeviceType":"Desktop"}
            """));
        Assert.Equal("http://chat.example:81/", settings.ChatUrl);
        Assert.Equal("3", settings.BundleVersion);
        Assert.Equal(6f, settings.EffectiveTimeoutSeconds);
        Assert.Equal("Desktop", settings.Device);
    }

    [Fact]
    public void TheBootGivesTheClientTheShippedConfiguration()
    {
        using var game = new HeadlessGame(ShippedData.Boot with
        {
            Server = new GameServerSettings { Device = "Phone", ServerVersion = "0" },
            Network = new Glenspire.Engine.Net.FixedNetworkStatus(true),
            ServerTransport = new FakeTransport(),
        });
        // KVGameServer is static and works on the current game, so this game has to be made
        // current before the first call.
        game.MakeCurrent();
        KVGameServer.SetAuth(null, null, null);

        Assert.Equal("Desktop", KVGameServer.Client.Env.Device);
        Assert.Equal("1", KVGameServer.Client.Env.Version);
    }
}
