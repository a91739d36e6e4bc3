using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Glenspire.Entity;

/// <summary>
/// The tolerant single-pass JSON scanner behind <see cref="JsonLoader.Parse"/>. Each stored value is one
/// container write, so repeated names replace or merge exactly as writes do. The objects being read are
/// tracked as <see cref="Frame"/>s: an object not written into yet stands for the placeholder that reading
/// its name would give, without making one, and is made a container on its first member (Contexts part).
/// Nesting of any depth costs time linear in the text and no recursion.
/// </summary>
internal sealed partial class JsonScanner(string text, bool plainFirst = true)
{
    private const int MaxSharedLength = 16;

    // From this length on, a text is read as a large document whose maps share blocks of slots; a block of 4096
    // slots (64 KiB) stays below the size the collector keeps apart for large objects.
    private const int LargeText = 64 * 1024;
    private const int BlockSlots = 4096;
    private const int MaxNameLength = 128;

    private static readonly SearchValues<char> QuotedStops = SearchValues.Create("\"\\\r\n");
    private static readonly SearchValues<char> PlainStops = SearchValues.Create("{[}]:\",\r\n \t\\");
    private static readonly SearchValues<char> Blanks = SearchValues.Create(" \t\r\n");

    private readonly List<Frame> _stack = [];
    private readonly List<Frame> _frames = [];
    private readonly List<Frame> _asking = [];
    private readonly List<ulong> _sizes = []; // per depth, the member counts of the last four objects closed, 16 bits each
    private readonly List<string?[]?> _shapes = []; // per depth, the keys of the last object closed, for the next to share
    // A large document's maps take their slots in runs of shared blocks: a few large arrays instead of one per object.
    private KVMap.Entry[]? _block;
    private int _blockUsed;
    private readonly JsonTextCache _texts = new();
    private Frame? _current;
    // The token read so far: while it is one run of the text, that run (from _slice); else in _token.
    private char[] _token = new char[256];
    private int _length;
    private int _slice = -1;
    private string _pending = string.Empty;
    private bool _quoteMode;
    private bool _quoted;
    private int _quoteStart;

    public KVEntity? Run()
    {
        int i = 0;
        if (plainFirst)
        {
            if (TryReadPlain(out var tree))
            {
                return tree;
            }
            // Where the plain reading stopped, the general reading goes on: what was read stays read.
            if (_resume >= 0)
            {
                HandOver();
                i = _resume;
            }
            else
            {
                ForgetPlain();
            }
        }
        var span = text.AsSpan();
        while (i < span.Length)
        {
            if (_quoteMode)
            {
                int stop = FindQuotedStop(span, i);
                if (stop < 0)
                {
                    Append(i, span.Length - i);
                    break;
                }
                Append(i, stop - i);
                i = stop;
                switch (span[i])
                {
                    case '"':
                        _quoteMode = false;
                        i++;
                        break;
                    case '\\':
                        i = Escape(span, i);
                        break;
                    default:
                        i++; // line breaks inside quotes are dropped
                        break;
                }
                continue;
            }
            if (!IsPlainStop(span[i]))
            {
                int plain = FindPlainStop(span, i + 1);
                if (plain < 0)
                {
                    Append(i, span.Length - i);
                    break;
                }
                Append(i, plain - i);
                i = plain;
            }
            switch (span[i])
            {
                case '{':
                    Open(_current is null ? NextFrame().Root(0) : Child(_current, _pending, NextFrame().Root(_stack.Count)));
                    break;
                case '[':
                    if (_current is not null && IsExist(_current))
                    {
                        Write(_current, _pending, KVEntity.Empty);
                    }
                    Open(NextFrame().Root(_stack.Count));
                    break;
                case '}':
                case ']':
                    Close(i);
                    break;
                case ':':
                    _pending = Name(Token);
                    _length = 0;
                    _quoted = false;
                    break;
                case '"':
                    _quoted = true;
                    if (_length == 0 && FindQuotedStop(span, i + 1) is int close and >= 0 && span[close] == '"')
                    {
                        // The common case, a whole token in quotation marks: taken in one step.
                        _slice = i + 1;
                        _length = close - i - 1;
                        i = close + 1;
                        continue;
                    }
                    _quoteMode = true;
                    _quoteStart = i;
                    break;
                case ',':
                    if (_quoted || _length > 0)
                    {
                        Store();
                        if (_current is not { Kind: Kind.Container })
                        {
                            PromoteTop();
                        }
                    }
                    _pending = string.Empty;
                    _length = 0;
                    _quoted = false;
                    break;
                case '\\':
                    i++; // outside quotes a backslash and the character after it are dropped
                    break;
                default:
                    // Blanks and line breaks outside quotes are dropped: skip a whole run of them at once.
                    i = SkipBlanks(span, i + 1) - 1;
                    break;
            }
            i++;
        }
        if (_quoteMode)
        {
            throw new FormatException("JSON Parse: Quotation marks seems to be messed up.\n" + JsonLoader.Excerpt(text, _quoteStart));
        }
        return _current is null ? null : Result(_current);
    }

    // The stops of plain text, all below 128: bit c of the first mask for c below 64, bit c - 64 of the second.
    private const ulong PlainStopsLow = 1UL << '\t' | 1UL << '\n' | 1UL << '\r' | 1UL << ' ' | 1UL << '"' | 1UL << ',' | 1UL << ':';
    private const ulong PlainStopsHigh = 1UL << ('[' - 64) | 1UL << ('\\' - 64) | 1UL << (']' - 64) | 1UL << ('{' - 64) | 1UL << ('}' - 64);

    // Tokens and blank runs are short: they are searched a few characters at a time before a general search takes over.
    private const int ShortRun = 32;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsPlainStop(char c) =>
        c < 64 ? (PlainStopsLow >> c & 1) != 0 : c < 128 && (PlainStopsHigh >> (c - 64) & 1) != 0;

    /// <summary>Where the next stop of plain text is, from <paramref name="i"/> on; -1 for none.</summary>
    private static int FindPlainStop(ReadOnlySpan<char> span, int i)
    {
        int end = Math.Min(span.Length, i + ShortRun);
        for (; i < end; i++)
        {
            if (IsPlainStop(span[i]))
            {
                return i;
            }
        }
        if (i == span.Length)
        {
            return -1;
        }
        int found = span[i..].IndexOfAny(PlainStops);
        return found < 0 ? -1 : i + found;
    }

    /// <summary>Where the next stop inside quotation marks is, from <paramref name="i"/> on; -1 for none.</summary>
    private static int FindQuotedStop(ReadOnlySpan<char> span, int i)
    {
        int end = Math.Min(span.Length, i + ShortRun);
        if (Vector128.IsHardwareAccelerated)
        {
            ref ushort start = ref Unsafe.As<char, ushort>(ref MemoryMarshal.GetReference(span));
            for (; i + 8 <= end; i += 8)
            {
                var chars = Vector128.LoadUnsafe(ref start, (nuint)i);
                var stops = Vector128.Equals(chars, Vector128.Create((ushort)'"'))
                    | Vector128.Equals(chars, Vector128.Create((ushort)'\\'))
                    | Vector128.Equals(chars, Vector128.Create((ushort)'\r'))
                    | Vector128.Equals(chars, Vector128.Create((ushort)'\n'));
                uint bits = stops.ExtractMostSignificantBits();
                if (bits != 0)
                {
                    return i + BitOperations.TrailingZeroCount(bits);
                }
            }
        }
        for (; i < end; i++)
        {
            if (span[i] is '"' or '\\' or '\r' or '\n')
            {
                return i;
            }
        }
        if (i == span.Length)
        {
            return -1;
        }
        int found = span[i..].IndexOfAny(QuotedStops);
        return found < 0 ? -1 : i + found;
    }

    /// <summary>The first position from <paramref name="i"/> on that holds no blank or line break (the length when none).</summary>
    private static int SkipBlanks(ReadOnlySpan<char> span, int i)
    {
        int end = Math.Min(span.Length, i + ShortRun);
        if (Vector128.IsHardwareAccelerated)
        {
            ref ushort start = ref Unsafe.As<char, ushort>(ref MemoryMarshal.GetReference(span));
            for (; i + 8 <= end; i += 8)
            {
                var chars = Vector128.LoadUnsafe(ref start, (nuint)i);
                var blanks = Vector128.Equals(chars, Vector128.Create((ushort)' '))
                    | Vector128.Equals(chars, Vector128.Create((ushort)'\n'))
                    | Vector128.Equals(chars, Vector128.Create((ushort)'\r'))
                    | Vector128.Equals(chars, Vector128.Create((ushort)'\t'));
                uint bits = ~blanks.ExtractMostSignificantBits() & 0xFF;
                if (bits != 0)
                {
                    return i + BitOperations.TrailingZeroCount(bits);
                }
            }
        }
        for (; i < end; i++)
        {
            if (span[i] is not (' ' or '\t' or '\r' or '\n'))
            {
                return i;
            }
        }
        if (i == span.Length)
        {
            return i;
        }
        int found = span[i..].IndexOfAnyExcept(Blanks);
        return found < 0 ? span.Length : i + found;
    }

    /// <summary>
    /// A frame for the next object. Frames below the top are reused once closed: nothing holds on to them.
    /// The top one is kept, since a later object at the top is read from it.
    /// </summary>
    private Frame NextFrame()
    {
        int depth = _stack.Count;
        if (depth == 0)
        {
            return new Frame();
        }
        while (_frames.Count <= depth)
        {
            _frames.Add(new Frame());
        }
        return _frames[depth];
    }

    /// <summary>
    /// A container for an object at a depth, with room for as many members as the most of the last four there had,
    /// starting on the keys of the last one: rows of one shape keep one key array.
    /// </summary>
    private KVContainer NewContainer(int depth)
    {
        int size = 0;
        if (depth < _sizes.Count)
        {
            for (ulong last = _sizes[depth]; last != 0; last >>= 16)
            {
                size = Math.Max(size, (int)(last & 0xFFFF));
            }
        }
        KVContainer made;
        if (size == 0)
        {
            made = new KVContainer();
        }
        else if (text.Length < LargeText)
        {
            made = new KVContainer(Math.Min(size, 256));
        }
        else
        {
            size = Math.Min(size, 256);
            if (_block is null || _blockUsed + size > _block.Length)
            {
                _block = new KVMap.Entry[BlockSlots];
                _blockUsed = 0;
            }
            made = new KVContainer();
            made.Map.UseRun(_block, _blockUsed, size);
            _blockUsed += size;
        }
        if (depth < _shapes.Count)
        {
            made.Map.Borrow(_shapes[depth]);
        }
        return made;
    }

    private void Open(Frame frame)
    {
        _stack.Add(frame);
        _current = frame;
        _pending = string.Empty;
        _length = 0;
        _quoteMode = false;
    }

    private void Close(int position)
    {
        if (_stack.Count == 0)
        {
            throw new FormatException("JSON Parse: Too many closing brackets\n" + JsonLoader.Excerpt(text, position));
        }
        _stack.RemoveAt(_stack.Count - 1);
        if (_quoted || _length > 0)
        {
            Store();
        }
        if (_current is { Made: { } made } closed)
        {
            Remember(closed.Depth, made);
        }
        _pending = string.Empty;
        _length = 0;
        if (_stack.Count > 0)
        {
            _current = _stack[^1];
        }
        _quoted = false;
        _quoteMode = false;
    }

    // Once a placeholder context has made its container, writing straight into that container is the
    // same write without re-resolving the placeholder on every member.
    private void PromoteTop()
    {
        if (_current is { } frame && _stack.Count > 0 && ReferenceEquals(_stack[^1], frame))
        {
            frame.Promote();
        }
    }

    private void Store()
    {
        if (_current is not { } frame)
        {
            return;
        }
        var token = Token;
        if (!_quoted && JsonNumber.TryParse(token, out long bits))
        {
            // A new member of a live container keeps its number inline until it is first read.
            StoreInline(frame, bits, null);
            return;
        }
        if (token.IsEmpty)
        {
            Write(frame, _pending, KVEntity.Empty);
            return;
        }
        StoreInline(frame, 0, Text(token));
    }

    /// <summary>Stores a number, or a text when one is given; a new member of a live container keeps it inline.</summary>
    private void StoreInline(Frame frame, long bits, string? text)
    {
        switch (frame.Kind)
        {
            case Kind.Container:
                if (!PutInline(frame.Made!, _pending, bits, text))
                {
                    frame.Made![_pending] = Inline(bits, text);
                }
                return;
            case Kind.Pending:
                if (TryFirstMember(frame, bits, text))
                {
                    return;
                }
                if (TryPromotePlaced(frame))
                {
                    StoreInline(frame, bits, text);
                    return;
                }
                WritePending(frame, _pending, null, bits, text);
                return;
            default:
                Write(frame, _pending, Inline(bits, text));
                return;
        }
    }

    /// <summary>
    /// The first member of an object below the top read under a new name of a live container, the common case of
    /// a pending frame: its container is made with the member and placed under the name, as the placeholder's
    /// write would do, and the frame becomes that container, as the comma or the end of the object that follows
    /// would make it (a top frame stays: after its end, later text is still read from it). False (nothing done)
    /// in any other case.
    /// </summary>
    private bool TryFirstMember(Frame frame, long bits, string? text)
    {
        if (frame.Depth == 0 || frame.Up is not null || frame.Made is not null || frame.Known || frame.Placeholder is not null
            || frame.Parent is not KVContainer { IsDetached: false } parent || frame.Name is not { Length: > 0 } key
            || key == "ID" || _pending.Length == 0 || parent.Map.IndexOf(key) >= 0)
        {
            return false;
        }
        var made = NewContainer(frame.Depth);
        if (text is not null)
        {
            made.AddInlineText(_pending, text);
        }
        else
        {
            made.AddInline(_pending, bits);
        }
        parent.AddNew(key, made);
        frame.SetMade(made);
        frame.Promote();
        return true;
    }

    private int Escape(ReadOnlySpan<char> span, int i)
    {
        int next = TryEscape(span, i);
        if (next < 0)
        {
            throw new FormatException("JSON Parse: \\u escape needs four hexadecimal digits\n" + JsonLoader.Excerpt(text, i));
        }
        return next;
    }

    /// <summary>Adds the character the escape at <paramref name="i"/> stands for; where reading goes on, or -1 for a broken \u escape.</summary>
    private int TryEscape(ReadOnlySpan<char> span, int i)
    {
        if (i + 1 >= span.Length)
        {
            return span.Length;
        }
        char c = span[i + 1];
        switch (c)
        {
            case 'b': Append('\b'); break;
            case 'f': Append('\f'); break;
            case 'n': Append('\n'); break;
            case 'r': Append('\r'); break;
            case 't': Append('\t'); break;
            case 'u':
                if (i + 6 > span.Length || !TryHex(span.Slice(i + 2, 4), out char unit))
                {
                    return -1;
                }
                Append(unit);
                return i + 6;
            default: Append(c); break;
        }
        return i + 2;
    }

    /// <summary>A member's name, shared with its repeats in the document unless it is very long.</summary>
    private string Name(ReadOnlySpan<char> token) => token.Length <= MaxNameLength ? _texts.Get(token) : new string(token);

    /// <summary>A text value, shared with its repeats in the document when it is short.</summary>
    private string Text(ReadOnlySpan<char> token) => token.Length <= MaxSharedLength ? _texts.Get(token) : new string(token);

    private static bool TryHex(ReadOnlySpan<char> digits, out char unit)
    {
        int v = 0;
        foreach (char c in digits)
        {
            int d = c switch
            {
                >= '0' and <= '9' => c - '0',
                >= 'a' and <= 'f' => c - 'a' + 10,
                >= 'A' and <= 'F' => c - 'A' + 10,
                _ => -1,
            };
            if (d < 0)
            {
                unit = '\0';
                return false;
            }
            v = (v << 4) | d;
        }
        unit = (char)v;
        return true;
    }

    private ReadOnlySpan<char> Token => _slice >= 0 ? text.AsSpan(_slice, _length) : _token.AsSpan(0, _length);

    private void Append(char c)
    {
        if (_length == 0)
        {
            _slice = -1;
        }
        else if (_slice >= 0)
        {
            Spill(1);
        }
        if (_length == _token.Length)
        {
            Array.Resize(ref _token, _token.Length * 2);
        }
        _token[_length++] = c;
    }

    /// <summary>Adds <paramref name="count"/> characters of the text from <paramref name="start"/> to the token.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Append(int start, int count)
    {
        if (count == 0)
        {
            return;
        }
        if (_length == 0)
        {
            _slice = start;
            _length = count;
            return;
        }
        AppendMore(start, count);
    }

    private void AppendMore(int start, int count)
    {
        if (_slice >= 0)
        {
            if (_slice + _length == start)
            {
                _length += count;
                return;
            }
            Spill(count);
        }
        if (_length + count > _token.Length)
        {
            Array.Resize(ref _token, Math.Max(_token.Length * 2, _length + count));
        }
        text.AsSpan(start, count).CopyTo(_token.AsSpan(_length));
        _length += count;
    }

    /// <summary>Moves a token that is one run of the text into the buffer, with room for <paramref name="more"/> characters.</summary>
    private void Spill(int more)
    {
        if (_length + more > _token.Length)
        {
            _token = new char[Math.Max(_token.Length * 2, _length + more)];
        }
        text.AsSpan(_slice, _length).CopyTo(_token);
        _slice = -1;
    }
}
