using System.Buffers;
using System.Globalization;

namespace Glenspire.Entity;

/// <summary>
/// The tolerant single-pass JSON scanner behind <see cref="JsonLoader.Parse"/>. Each stored value is one
/// container write, so repeated names replace or merge exactly as writes do.
/// </summary>
internal sealed class JsonScanner(string text)
{
    private const int MaxSharedLength = 16;
    private const int MaxNameLength = 128;

    // No surrounding blanks: a token with a form feed or other white space is a text.
    private const NumberStyles NumberStyle = NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;

    private static readonly SearchValues<char> QuotedStops = SearchValues.Create("\"\\\r\n");
    private static readonly SearchValues<char> PlainStops = SearchValues.Create("{[}]:\",\r\n \t\\");

    private readonly List<KVEntity> _stack = [];
    private readonly Dictionary<string, string> _shared = new(StringComparer.Ordinal);
    private KVEntity? _current;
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
                    Open(_current is null ? KVEntity.Empty : Child(_current, _pending));
                    break;
                case '[':
                    var array = KVEntity.Empty;
                    if (_current is not null && _current.IsExist())
                    {
                        _current[_pending] = array;
                    }
                    Open(array);
                    break;
                case '}':
                case ']':
                    Close(i);
                    break;
                case ':':
                    _pending = TokenText(MaxNameLength);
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
            }
            i++;
        }
        if (_quoteMode)
        {
            throw new FormatException("JSON Parse: Quotation marks seems to be messed up.\n" + JsonLoader.Excerpt(text, _quoteStart));
        }
        return _current is KVContainerDangle { Container: { } made } && !made.IsDetached ? made : _current;
    }

    // Reading the key "ID" gives a container's own key, so an object stored under that name is found
    // or made here, as the writer writes it out.
    private static KVEntity Child(KVEntity context, string name) =>
        name == "ID" && context is KVContainerBase container
            ? container.FindChild(name) ?? new KVContainerDangle(container, name)
            : context[name];

    private void Open(KVEntity context)
    {
        _stack.Add(context);
        _current = context;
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
        if (_current is KVContainerDangle { Container: { } made } && _stack.Count > 0 && ReferenceEquals(_stack[^1], _current))
        {
            _current = made;
            _stack[^1] = made;
        }
    }

    private void Store()
    {
        if (_current is null)
        {
            return;
        }
        _current[_pending] = Element();
    }

    private KVEntity Element()
    {
        var token = _token.AsSpan(0, _length);
        if (!_quoted && TryNumber(token) is { } number)
        {
            return number;
        }
        return token.IsEmpty ? KVEntity.Empty : new KVValueString(TokenText(MaxSharedLength));
    }

    /// <summary>
    /// A number token is a double when it has a decimal point or is not an integer inside the 32-bit
    /// range; otherwise an integer (so 1e3 is 1000 while -1e-3 and -1e20 stay doubles).
    /// </summary>
    internal static KVEntity? TryNumber(ReadOnlySpan<char> token)
    {
        if (token.IsEmpty)
        {
            return null;
        }
        int start = token[0] is '-' or '+' ? 1 : 0;
        int digits = token.Length - start;
        if (digits is > 0 and <= 9)
        {
            int v = 0;
            int k = start;
            for (; k < token.Length; k++)
            {
                uint d = (uint)(token[k] - '0');
                if (d > 9)
                {
                    break;
                }
                v = v * 10 + (int)d;
            }
            if (k == token.Length)
            {
                return new KVValueInt(token[0] == '-' ? -v : v);
            }
        }
        if (!double.TryParse(token, NumberStyle, CultureInfo.InvariantCulture, out double x))
        {
            return null;
        }
        // The platform also takes the words in any case; only the exact words Infinity and NaN are numbers.
        if (!double.IsFinite(x) && !token.ContainsAnyInRange('0', '9') && !IsNonFiniteWord(token[start..]))
        {
            return null;
        }
        if (token.Contains('.') || !(x >= int.MinValue && x <= int.MaxValue) || Math.Floor(x) != x)
        {
            return new KVValueDouble(x);
        }
        return new KVValueInt((int)x);
    }

    private static bool IsNonFiniteWord(ReadOnlySpan<char> word) =>
        word.SequenceEqual("Infinity") || word.SequenceEqual("NaN");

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

    private string TokenText(int shareUpTo)
    {
        var token = _token.AsSpan(0, _length);
        if (token.Length > shareUpTo)
        {
            return new string(token);
        }
        var lookup = _shared.GetAlternateLookup<ReadOnlySpan<char>>();
        if (lookup.TryGetValue(token, out var known))
        {
            return known;
        }
        var made = new string(token);
        _shared[made] = made;
        return made;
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
