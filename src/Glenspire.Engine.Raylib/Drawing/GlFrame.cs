using System.Numerics;
using Glenspire.Engine.Logging;

namespace Glenspire.Engine.Raylib.Drawing;

/// <summary>A GL call kept as plain values and the immutable references it needs, run later on the GL thread.</summary>
public interface IGlCommand
{
    void Run(GlFrame frame);
}

/// <summary>
/// One frame's recorded GL calls in their order, with the matrices and corners they draw kept beside them; run
/// whole on the GL thread (<see cref="Run"/>) and emptied for reuse, so a steady frame allocates nothing.
/// </summary>
public sealed class GlFrame
{
    private readonly Dictionary<Type, CommandPool> _pools = [];
    private (CommandPool Pool, int Index)[] _order = new (CommandPool, int)[256];
    private int _count;
    private Matrix4x4[] _matrices = new Matrix4x4[256];
    private int _matrixCount;
    private Corner[] _corners = new Corner[1024];
    private int _cornerCount;

    /// <summary>
    /// Whether the frame is drawn into a picture whose rows run from the top down (see <see cref="PictureShow"/>), so
    /// that calls in window coordinates (a clip rectangle, reading the picture back) turn them; set on the GL thread
    /// as the frame begins there.
    /// </summary>
    public bool RowsTopDown { get; internal set; }

    /// <summary>Calls recorded so far.</summary>
    public int Count => _count;

    /// <summary>Keeps <paramref name="command"/> as the frame's next call.</summary>
    public void Add<T>(in T command)
        where T : struct, IGlCommand
    {
        if (!_pools.TryGetValue(typeof(T), out var pool))
        {
            pool = new CommandPool<T>();
            _pools.Add(typeof(T), pool);
        }
        if (_count == _order.Length)
        {
            Array.Resize(ref _order, _count * 2);
        }
        _order[_count++] = (pool, ((CommandPool<T>)pool).Add(command));
    }

    /// <summary>Keeps <paramref name="matrices"/> for a call of this frame; <see cref="Matrices"/> gives them back.</summary>
    public int Keep(ReadOnlySpan<Matrix4x4> matrices)
    {
        if (_matrixCount + matrices.Length > _matrices.Length)
        {
            Array.Resize(ref _matrices, Math.Max(_matrices.Length * 2, _matrixCount + matrices.Length));
        }
        var at = _matrixCount;
        matrices.CopyTo(_matrices.AsSpan(at));
        _matrixCount += matrices.Length;
        return at;
    }

    public ReadOnlySpan<Matrix4x4> Matrices(int at, int count) => _matrices.AsSpan(at, count);

    /// <summary>Room for <paramref name="count"/> corners of raylib's immediate drawing, kept for a call of this frame.</summary>
    public Span<Corner> Corners(int count, out int at)
    {
        if (_cornerCount + count > _corners.Length)
        {
            Array.Resize(ref _corners, Math.Max(_corners.Length * 2, _cornerCount + count));
        }
        at = _cornerCount;
        _cornerCount += count;
        return _corners.AsSpan(at, count);
    }

    public ReadOnlySpan<Corner> KeptCorners(int at, int count) => _corners.AsSpan(at, count);

    /// <summary>Runs every call in its order; a call that throws is logged and the rest still run.</summary>
    public void Run() => Run(null);

    internal void Run(GlContext? shared)
    {
        for (var i = 0; i < _count; i++)
        {
            // Another thread calling into the driver through a context sharing this one's objects goes between two calls.
            shared?.LetAsker();
            var (pool, index) = _order[i];
            try
            {
                pool.Run(index, this);
            }
            catch (Exception e)
            {
                EngineLog.Error($"A recorded draw call failed: {e}");
            }
        }
    }

    /// <summary>Empties the frame for the next one, letting go of what its calls held.</summary>
    public void Clear()
    {
        foreach (var pool in _pools.Values)
        {
            pool.Clear();
        }
        Array.Clear(_order, 0, _count);
        _count = 0;
        _matrixCount = 0;
        _cornerCount = 0;
    }

    /// <summary>A corner of raylib's immediate drawing: its place (raylib's axes) and colour.</summary>
    public struct Corner
    {
        public Vector3 Position;
        public Raylib_cs.Color Color;
    }

    private abstract class CommandPool
    {
        public abstract void Run(int index, GlFrame frame);

        public abstract void Clear();
    }

    private sealed class CommandPool<T> : CommandPool
        where T : struct, IGlCommand
    {
        private T[] _items = new T[16];
        private int _count;

        public int Add(in T command)
        {
            if (_count == _items.Length)
            {
                Array.Resize(ref _items, _count * 2);
            }
            _items[_count] = command;
            return _count++;
        }

        public override void Run(int index, GlFrame frame) => _items[index].Run(frame);

        public override void Clear()
        {
            // Let go of the references the calls held (textures' owners, texts).
            Array.Clear(_items, 0, _count);
            _count = 0;
        }
    }
}
