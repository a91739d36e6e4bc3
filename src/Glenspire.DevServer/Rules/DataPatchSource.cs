using Glenspire.Engine.Logging;

namespace Glenspire.DevServer.Rules;

/// <summary>
/// The data patch file as the server serves it: read at every ask (a developer may change it while the server runs),
/// parsed again only when its text changed. A broken file is logged once per text and serves no patch, so the sign-in,
/// the game start and the data check go on for every player as if there were none; a fixed file is served again.
/// Safe to use from any thread.
/// </summary>
public sealed class DataPatchSource(string path, ILogger logger)
{
    private readonly object _gate = new();
    private string? _text;
    private DataPatchFile? _patch;

    /// <summary>The patch in effect, or null when there is no file or it is broken.</summary>
    public DataPatchFile? Current()
    {
        string? text = DataPatchFile.ReadText(path);
        lock (_gate)
        {
            if (text == _text)
                return _patch;
            _text = text;
            _patch = null;
            if (text is null)
                return null;
            try
            {
                _patch = DataPatchFile.Parse(text, path);
            }
            catch (InvalidDataException e)
            {
                logger.LogError("The data patch is broken and is not served: {Reason}", LogEscape.Escape(e.Message));
            }
            return _patch;
        }
    }
}
