using System.Buffers;

namespace Glenspire.Entity;

/// <summary>
/// The tolerant single-pass JSON scanner behind <see cref="JsonLoader.Parse"/>. Each stored value is one
/// container write, so repeated names replace or merge exactly as writes do. The objects being read are
/// tracked as <see cref="Frame"/>s: an object not written into yet stands for the placeholder that reading
/// its name would give, without making one, and is made a container on its first member (Contexts part).
/// Nesting of any depth costs time linear in the text and no recursion.
/// </summary>
internal sealed partial class JsonScanner(string text)
{
    private const int MaxSharedLength = 16;
    private const int MaxNameLength = 128;

    private static readonly SearchValues<char> QuotedStops = SearchValues.Create("\"\\\r\n");
    private static readonly SearchValues<char> PlainStops = SearchValues.Create("{[}]:\",\r\n \t\\");

    private readonly List<Frame> _stack = [];
    private readonly List<Frame> _frames = [];
    private readonly List<int> _sizes = [];
    private readonly JsonTextCache _texts = new();
    private Frame? _current;
    private char[] _token = new char[256];
    private int _length;
    private string _pending = string.Empty;
    private bool _quoteMode;
    private bool _quoted;
    private int _quoteStart;

    public KVEntity? Run()
    {
        var span = text.AsSpan();
        int i = 0;
        while (i < span.Length)
        {
            if (_quoteMode)
            {
                int stop = span[i..].IndexOfAny(QuotedStops);
                if (stop < 0)
                {
                    Append(span[i..]);
                    break;
                }
                Append(span.Slice(i, stop));
                i += stop;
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
            int plain = span[i..].IndexOfAny(PlainStops);
            if (plain < 0)
            {
                Append(span[i..]);
                break;
            }
            Append(span.Slice(i, plain));
            i += plain;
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
                    _pending = _length <= MaxNameLength ? _texts.Get(_token.AsSpan(0, _length)) : new string(_token, 0, _length);
                    _length = 0;
                    _quoted = false;
                    break;
                case '"':
                    _quoteMode = true;
                    _quoted = true;
                    _quoteStart = i;
                    break;
                case ',':
                    if (_quoted || _length > 0)
                    {
                        Store();
                        PromoteTop();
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
                    while (i + 1 < span.Length && span[i + 1] is ' ' or '\t' or '\r' or '\n')
                    {
                        i++;
                    }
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

    /// <summary>A container for an object at a depth, with room for as many members as the last one there had.</summary>
    private KVContainer NewContainer(int depth) =>
        depth < _sizes.Count && _sizes[depth] > 0 ? new KVContainer(Math.Min(_sizes[depth], 256)) : new KVContainer();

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
            while (_sizes.Count <= closed.Depth)
            {
                _sizes.Add(0);
            }
            _sizes[closed.Depth] = made.Count;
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
        var token = _token.AsSpan(0, _length);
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
        StoreInline(frame, 0, token.Length <= MaxSharedLength ? _texts.Get(token) : new string(token));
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
                WritePending(frame, _pending, null, bits, text);
                return;
            default:
                Write(frame, _pending, Inline(bits, text));
                return;
        }
    }

    private int Escape(ReadOnlySpan<char> span, int i)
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
                    throw new FormatException("JSON Parse: \\u escape needs four hexadecimal digits\n" + JsonLoader.Excerpt(text, i));
                }
                Append(unit);
                return i + 6;
            default: Append(c); break;
        }
        return i + 2;
    }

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

    private void Append(char c)
    {
        if (_length == _token.Length)
        {
            Array.Resize(ref _token, _token.Length * 2);
        }
        _token[_length++] = c;
    }

    private void Append(ReadOnlySpan<char> chunk)
    {
        if (chunk.IsEmpty)
        {
            return;
        }
        if (_length + chunk.Length > _token.Length)
        {
            Array.Resize(ref _token, Math.Max(_token.Length * 2, _length + chunk.Length));
        }
        chunk.CopyTo(_token.AsSpan(_length));
        _length += chunk.Length;
    }
}
