namespace Glenspire.Engine.Raylib.Audio;

/// <summary>
/// Whether the machine can play sound at all, asked before the audio device is opened: opening it where there is
/// nothing to play on makes the sound libraries print dozens of error lines. On Linux there is sound when a sound
/// server is reachable (PULSE_SERVER is set, or a PulseAudio or PipeWire socket is in XDG_RUNTIME_DIR) or the kernel
/// lists a sound card in /proc/asound/cards; other systems are assumed to have sound.
/// </summary>
public static class SoundOutput
{
    public static bool Available() => Available(
        OperatingSystem.IsLinux(),
        Environment.GetEnvironmentVariable,
        File.Exists,
        path => File.Exists(path) ? File.ReadAllText(path) : null);

    /// <summary>The check with its inputs given: whether the system is Linux, the environment, and the file system.</summary>
    public static bool Available(bool linux, Func<string, string?> environment, Func<string, bool> exists, Func<string, string?> read)
    {
        if (!linux || !string.IsNullOrEmpty(environment("PULSE_SERVER")))
        {
            return true;
        }
        if (environment("XDG_RUNTIME_DIR") is { Length: > 0 } runtime
            && (exists(Path.Combine(runtime, "pulse", "native")) || exists(Path.Combine(runtime, "pipewire-0"))))
        {
            return true;
        }
        return HasCard(read("/proc/asound/cards"));
    }

    /// <summary>Whether the kernel's card list (lines such as " 0 [PCH            ]: HDA-Intel - ...") names a card.</summary>
    private static bool HasCard(string? cards)
    {
        if (cards is null)
        {
            return false;
        }
        foreach (var line in cards.Split('\n'))
        {
            var text = line.TrimStart();
            var digits = 0;
            while (digits < text.Length && char.IsAsciiDigit(text[digits]))
            {
                digits++;
            }
            if (digits > 0 && text.AsSpan(digits).TrimStart().StartsWith("["))
            {
                return true;
            }
        }
        return false;
    }
}
