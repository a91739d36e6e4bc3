using System.Buffers;

namespace Glenspire.Entity;

/// <summary>
/// A growing text buffer on pooled arrays: building a text allocates only the final string. The text is kept
/// in chunks that grow with it, so nothing written is copied again before the final string is made.
/// </summary>
internal sealed class CharBuffer : IDisposable
{
    private const int FirstChunk = 4096;
    private const int LargestChunk = 1 << 20;

    private readonly List<(char[] Chars, int Length)> _full = [];
    private char[] _chars = ArrayPool<char>.Shared.Rent(FirstChunk);
    private int _length;
    private int _fullLength; // characters in the full chunks

    public int Length => _fullLength + _length;

    public CharBuffer Append(char c)
    {
        if (_length == _chars.Length)
        {
            NextChunk(1);
        }
        _chars[_length++] = c;
        return this;
    }

    public CharBuffer Append(ReadOnlySpan<char> text)
    {
        while (true)
        {
            int room = _chars.Length - _length;
            if (text.Length <= room)
            {
                text.CopyTo(_chars.AsSpan(_length));
                _length += text.Length;
                return this;
            }
            text[..room].CopyTo(_chars.AsSpan(_length));
            _length += room;
            text = text[room..];
            NextChunk(text.Length);
        }
    }

    public CharBuffer Append(char c, int count)
    {
        if (_length + count > _chars.Length)
        {
            NextChunk(count);
        }
        _chars.AsSpan(_length, count).Fill(c);
        _length += count;
        return this;
    }

    /// <summary>Room for at least <paramref name="size"/> more characters in one piece, written through <see cref="Advance"/>.</summary>
    public Span<char> Reserve(int size)
    {
        if (_length + size > _chars.Length)
        {
            NextChunk(size);
        }
        return _chars.AsSpan(_length);
    }

    public void Advance(int count) => _length += count;

    public override string ToString()
    {
        if (_full.Count == 0)
        {
            return new string(_chars, 0, _length);
        }
        return string.Create(Length, this, static (span, buffer) =>
        {
            foreach (var (chars, length) in buffer._full)
            {
                chars.AsSpan(0, length).CopyTo(span);
                span = span[length..];
            }
            buffer._chars.AsSpan(0, buffer._length).CopyTo(span);
        });
    }

    public void Dispose()
    {
        foreach (var (chars, _) in _full)
        {
            ArrayPool<char>.Shared.Return(chars);
        }
        _full.Clear();
        ArrayPool<char>.Shared.Return(_chars);
        _chars = [];
        _length = 0;
        _fullLength = 0;
    }

    /// <summary>Keeps the current chunk as it is and starts one with room for at least <paramref name="needed"/> characters.</summary>
    private void NextChunk(int needed)
    {
        if (_length > 0)
        {
            _full.Add((_chars, _length));
            _fullLength += _length;
        }
        else
        {
            ArrayPool<char>.Shared.Return(_chars);
        }
        int size = Math.Max(needed, Math.Clamp(_fullLength, FirstChunk, LargestChunk));
        _chars = ArrayPool<char>.Shared.Rent(size);
        _length = 0;
    }
}
