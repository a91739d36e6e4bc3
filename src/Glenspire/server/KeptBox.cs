namespace Glenspire.Server;

/// <summary>
/// A number boxed once for a log line that names it again and again (a retry's status and wait): the box is made anew
/// only when the number changes. Held in a field that is not read-only, so the box it keeps stays.
/// </summary>
internal struct KeptBox
{
    private object? _box;

    public object Of(int value) => _box is int kept && kept == value ? _box : _box = value;

    public object Of(double value) => _box is double kept && kept.Equals(value) ? _box : _box = value;
}
