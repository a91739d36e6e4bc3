namespace Glenspire.Engine.Collections;

/// <summary>
/// Reused snapshot buffers for walks over a list that the walk's own calls may change (adds, removes,
/// destroys). Each walk rents a buffer of its own, so a walk started from inside another (a per-frame call
/// that pauses the app) never refills the outer walk's buffer; once the walks of a steady scene have run, no
/// further walk allocates.
/// </summary>
internal sealed class SnapshotPool<T>
    where T : class
{
    private readonly Stack<List<T>> _free = new();

    /// <summary>An empty buffer, to be filled by the caller and given back with <see cref="Return"/>.</summary>
    public List<T> Rent() => _free.Count > 0 ? _free.Pop() : [];

    /// <summary>A buffer holding a copy of <paramref name="source"/> in order.</summary>
    public List<T> Rent(List<T> source)
    {
        var buffer = Rent();
        buffer.AddRange(source);
        return buffer;
    }

    /// <summary>Empties the buffer, so it keeps nothing walked alive, and keeps it for the next walk.</summary>
    public void Return(List<T> buffer)
    {
        buffer.Clear();
        _free.Push(buffer);
    }
}
