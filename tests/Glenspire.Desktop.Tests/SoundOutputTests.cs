/*
 * Checks how the game decides whether a machine can play sound, and what it opens when it cannot.
 * The decision gets its environment, file and text lookups as delegates, so the cases run alike on
 * any machine; the second test hands a negative answer straight to the backend.
 */
using Glenspire.Engine.Audio;
using Glenspire.Engine.Raylib.Audio;
using Glenspire.Testing;

namespace Glenspire.Tests.Desktop;

public class SoundOutputTests
{
    private const string NoCards = "--- no soundcards ---\n";
    private const string OneCard = " 0 [PCH            ]: HDA-Intel - HDA Intel PCH\n                      HDA Intel PCH at 0xf7f10000 irq 32\n";

    /// <summary>
    /// In row three the runtime folder is set but holds no socket, so the "no soundcards" text
    /// decides and the answer is false. The last row has no evidence at all, yet is true because it
    /// is not Linux.
    /// </summary>
    [Theory]
    [InlineData(true, null, null, null, null, false)]
    [InlineData(true, null, null, null, NoCards, false)]
    [InlineData(true, null, "/run/user/1000", null, NoCards, false)]
    [InlineData(true, null, null, null, OneCard, true)]
    [InlineData(true, "tcp:host:4713", null, null, null, true)]
    [InlineData(true, null, "/run/user/1000", "/run/user/1000/pulse/native", null, true)]
    [InlineData(true, null, "/run/user/1000", "/run/user/1000/pipewire-0", null, true)]
    [InlineData(false, null, null, null, null, true)]
    public void Sound_is_there_with_a_sound_server_or_a_listed_card(
        bool linux, string? pulseServer, string? runtimeDir, string? socket, string? cards, bool available)
    {
        var found = SoundOutput.Available(
            linux,
            name => name switch { "PULSE_SERVER" => pulseServer, "XDG_RUNTIME_DIR" => runtimeDir, _ => null },
            path => path == socket,
            path => path == "/proc/asound/cards" ? cards : null);
        Assert.Equal(available, found);
    }

    [Fact]
    public void Without_sound_the_device_is_not_opened_and_one_line_says_the_game_is_silent()
    {
        var warnings = new List<string>();
        var infos = new List<string>();
        using var backend = RaylibAudioBackend.Open(new ClipFiles(Path.GetTempPath()), soundAvailable: false, warnings.Add, infos.Add);

        Assert.IsType<NullAudioBackend>(backend);
        Assert.Empty(warnings);
        Assert.Single(infos);
    }
}
