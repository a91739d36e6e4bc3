using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Shell;

namespace Glenspire.Tests.Shell;

/// <summary>
/// Checks how options travel between the session and the preference store. PZGameSaver writes both
/// sides, so the tests compare the stored text with the session value after each call.
/// </summary>
public sealed class OptionStoreTests : IDisposable
{
    private readonly ShellBed _bed;

    public OptionStoreTests()
    {
        _bed = new ShellBed();
        _bed.Headless.MakeCurrent();
    }

    public void Dispose() => _bed.Dispose();

    private static KVEntity Options => KVGame.session["Options"];

    /// <summary>
    /// The "(none)" default tells a key that was never written from one holding the empty text.
    /// </summary>
    private string Stored(string key) => _bed.Preferences.GetString(PZGameSaver.GetPref(key), "(none)");

    [Fact]
    public void A_false_option_is_stored_as_the_empty_text_and_read_back_as_false()
    {
        PZGameSaver.SetOption("Push", false);
        Assert.Equal("", Stored("Push"));
        Assert.False(Options["Push"]);

        // The stored empty text counts as a choice the player made, so the default of true must
        // not replace it.
        PZGameSaver.InitOption("Push", true);
        Assert.False(Options["Push"]);
        Assert.Equal("", Stored("Push"));
    }

    /// <summary>
    /// Only a missing key (null) takes the default; stored text wins, even when empty.
    /// </summary>
    [Theory]
    [InlineData(null, "Sound", "True")]
    [InlineData("True", "", "True")]
    [InlineData("", "Sound", "")]
    [InlineData("0.5", "", "0.5")]
    public void An_option_loads_its_stored_text_else_its_default(string? stored, string defaultValue, string expected)
    {
        if (stored is not null)
            _bed.Preferences.SetString(PZGameSaver.GetPref("BGM"), stored);

        // "Sound" is merely a marker in the test data for a boolean true default; other values are
        // passed on as text.
        PZGameSaver.InitOption("BGM", defaultValue == "Sound" ? true : (KVEntity)defaultValue);

        Assert.Equal(expected, Stored("BGM"));
        Assert.Equal(expected, Options["BGM"].ToString());
    }

    /// <summary>
    /// An absent option reads as false, so the first toggle negates it to true.
    /// </summary>
    [Fact]
    public void Toggling_an_absent_option_turns_it_on_and_again_off()
    {
        PZGameSaver.ToggleOption("Camera");
        Assert.Equal("True", Stored("Camera"));
        Assert.True(Options["Camera"]);

        PZGameSaver.ToggleOption("Camera");
        Assert.Equal("", Stored("Camera"));
        Assert.False(Options["Camera"]);
    }
}
