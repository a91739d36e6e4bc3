namespace Glenspire.Entity;

/// <summary>
/// A sink of the log facade. Messages arrive unformatted: a composite format text ("{0}", "{1}")
/// and its argument list, which the logger may format if it wants text.
/// </summary>
public interface ILogger
{
    void Debug(string format, params object?[] args);

    void Error(string format, params object?[] args);

    void Info(string format, params object?[] args);

    void Warn(string format, params object?[] args);
}
