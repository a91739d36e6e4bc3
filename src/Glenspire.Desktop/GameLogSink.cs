/*
 * Forwards the game's log calls to the engine log at the matching level. Each level method first
 * builds its finished text through one shared store of recent texts, so a repeated line need not
 * be formatted again.
 */
using System.Globalization;
using Glenspire.Engine.Logging;
using Glenspire.Entity;

namespace Glenspire.Desktop;

/// <summary>Writes the game's log lines (<see cref="KVShared.Log"/>) to the engine's log, so the program shows them with its own.</summary>
internal sealed class GameLogSink : ILogger
{
    private readonly KeptLogTexts _kept = new();

    public void Debug(string format, params object?[] args) => EngineLog.Debug(Text(format, args));

    public void Error(string format, params object?[] args) => EngineLog.Error(Text(format, args));

    public void Info(string format, params object?[] args) => EngineLog.Info(Text(format, args));

    public void Warn(string format, params object?[] args) => EngineLog.Warn(Text(format, args));

    /// <summary>
    /// Without values the format passes through unparsed, so literal braces in it survive. The tag
    /// is a constant 0 because the level does not alter the text.
    /// </summary>
    private string Text(string format, object?[] args) =>
        args.Length == 0 ? format : _kept.Text(format, 0, args, static (f, _, a) => Filled(f, a));

    private static string Filled(string format, object?[] args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            // A format that does not fit its values, such as "{1}" with one value, still yields a
            // line: the raw format, then the values in brackets.
            return format + " [" + string.Join(", ", args) + "]";
        }
    }
}
