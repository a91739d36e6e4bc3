using System.Buffers;

namespace Glenspire.Entity;

/// <summary>A growing text buffer on pooled arrays: building a text allocates only the final string.</summary>
internal sealed class CharBuffer : IDisposable
{
    private char[] _chars = ArrayPool<char>.Shared.Rent(4096);
    private int _length;

    public CharBuffer Append(char c)
    {
        if (_length == _chars.Length)
        {
            Grow(1);
        }
        _chars[_length++] = c;
        return this;
    }

    public CharBuffer Append(ReadOnlySpan<char> text)
    {
        if (_length + text.Length > _chars.Length)
        {
            Grow(text.Length);
        }
        text.CopyTo(_chars.AsSpan(_length));
        _length += text.Length;
        return this;
    }

    public CharBuffer Append(char c, int count)
    {
        if (_length + count > _chars.Length)
        {
            Grow(count);
        }
        _chars.AsSpan(_length, count).Fill(c);
        _length += count;
        return this;
    }

    /// <summary>Room for at least <paramref name="size"/> more characters, written through <see cref="Advance"/>.</summary>
    public Span<char> Reserve(int size)
    {
        if (_length + size > _chars.Length)
        {
            Grow(size);
        }
        return _chars.AsSpan(_length);
    }

    public void Advance(int count) => _length += count;

    public override string ToString() => new(_chars, 0, _length);

    public void Dispose()
    {
        ArrayPool<char>.Shared.Return(_chars);
        _chars = [];
        _length = 0;
    }

    private void Grow(int needed)
    {
        var bigger = ArrayPool<char>.Shared.Rent(Math.Max(_chars.Length * 2, _length + needed));
        _chars.AsSpan(0, _length).CopyTo(bigger);
        ArrayPool<char>.Shared.Return(_chars);
        _chars = bigger;
    }
}
