namespace Glenspire.Engine.Logging;

/// <summary>Severity of an engine log line, most severe first.</summary>
public enum LogLevel
{
    Error,
    Warn,
    Info,
    Debug,
}
