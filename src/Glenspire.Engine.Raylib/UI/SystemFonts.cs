using System.Diagnostics;
using Glenspire.Engine.Logging;
using Glenspire.Engine.UI;

namespace Glenspire.Engine.Raylib.UI;

/// <summary>
/// Font files of the system, found through fontconfig (<c>fc-match</c>, <c>fc-list</c>). raylib reads only single
/// .ttf and .otf files, so collections (.ttc) are passed over. Without fontconfig nothing is found and texts use
/// raylib's built-in font.
/// </summary>
public static class SystemFonts
{
    /// <summary>A sample character of Hangul, to check that a face covers Korean.</summary>
    public const int HangulSample = 0xD55C;

    /// <summary>The file of a Latin face: DejaVu Sans (bold when asked), or null.</summary>
    public static string? FindLatin(bool bold) =>
        Usable(Match(bold ? "DejaVu Sans:style=Bold" : "DejaVu Sans"), 'A');

    /// <summary>The file of a face that has Hangul: NanumGothic when installed, else any Korean .ttf/.otf face, or null.</summary>
    public static string? FindHangul(bool bold)
    {
        var nanum = Usable(Match(bold ? "NanumGothic:style=Bold" : "NanumGothic"), HangulSample);
        if (nanum is not null)
        {
            return nanum;
        }
        var listed = Run("fc-list", ":lang=ko", "-f", "%{file}\n");
        return listed?.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Order(StringComparer.Ordinal)
            .Select(f => Usable(f, HangulSample))
            .FirstOrDefault(f => f is not null);
    }

    private static string? Match(string pattern) => Run("fc-match", "-f", "%{file}", pattern);

    /// <summary>The file when it is a .ttf or .otf file whose character map has the sample character.</summary>
    private static string? Usable(string? file, int sample)
    {
        if (string.IsNullOrWhiteSpace(file) || !File.Exists(file))
        {
            return null;
        }
        var extension = Path.GetExtension(file).ToLowerInvariant();
        if (extension is not (".ttf" or ".otf"))
        {
            return null;
        }
        try
        {
            return TrueTypeCmap.Read(File.ReadAllBytes(file))?.HasGlyph(sample) == true ? file : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static string? Run(string program, params string[] arguments)
    {
        try
        {
            var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in arguments)
            {
                info.ArgumentList.Add(a);
            }
            using var process = Process.Start(info);
            if (process is null)
            {
                return null;
            }
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit(5000);
            return process.ExitCode == 0 ? output.Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            EngineLog.Debug($"{program} is not available: {e.Message}");
            return null;
        }
    }
}
