using System.Buffers;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Glenspire.Entity;

/// <summary>
/// Writes the JSON form of a tree: containers as objects, integers as integers, doubles with a fraction
/// or exponent (".0" added when neither shows), texts as strings; non-finite doubles as the strings
/// NaN, Infinity and -Infinity. Placeholders and empty containers write nothing. The tree is walked with
/// an explicit stack, so any depth writes in time linear in its size. A link is written as its source;
/// one that leads back into a branch being written (or a container that holds itself) is left out with
/// an error, since its contents stand in the document already.
/// </summary>
internal sealed class JsonWriter
{
    private static readonly SearchValues<char> NeedsEscape = SearchValues.Create(
        "\"\\\u0000\u0001\u0002\u0003\u0004\u0005\u0006\u0007\b\t\n\u000b\f\r\u000e\u000f" +
        "\u0010\u0011\u0012\u0013\u0014\u0015\u0016\u0017\u0018\u0019\u001a\u001b\u001c\u001d\u001e\u001f" +
        "\u0085\u2028\u2029");

    private readonly CharBuffer _out = new();
    private readonly bool _sort;
    private readonly bool _indented;
    private readonly List<Frame> _frames = [];
    private HashSet<object>? _viaLinks;
    private object? _start;

    private JsonWriter(bool sort, bool indented)
    {
        _sort = sort;
        _indented = indented;
    }

    public static string Write(KVEntity? entity, bool sort, bool indented)
    {
        var writer = new JsonWriter(sort, indented);
        try
        {
            writer.WriteTree(entity);
            return writer._out.ToString();
        }
        finally
        {
            writer._out.Dispose();
        }
    }

    /// <summary>Where the members of one object being written come from.</summary>
    private struct Frame
    {
        public KVSlots Slots;
        public bool InMap;
        public int Index;
        public IEnumerator<KVEntity>? Children;
        public bool First;
        public object? ViaLink;
    }

    private void WriteTree(KVEntity? entity)
    {
        _start = entity?.Identity();
        Open(entity, null);
        while (_frames.Count > 0)
        {
            int depth = _frames.Count - 1;
            ref var frame = ref CollectionsMarshal.AsSpan(_frames)[depth];
            if (!Next(ref frame, out var raw, out long bits))
            {
                if (!frame.First && _indented)
                {
                    NewLine(depth);
                }
                _out.Append('}');
                frame.Children?.Dispose();
                if (frame.ViaLink is { } identity)
                {
                    _viaLinks!.Remove(identity);
                }
                _frames.RemoveAt(depth);
                continue;
            }
            if (raw is null || raw.GetType() == typeof(string))
            {
                Name(frame.Slots.Key(frame.Index), depth, ref frame.First);
                if (raw is string text)
                {
                    AppendString(text);
                }
                else if (KVMap.IsInt(bits))
                {
                    AppendInt((int)bits);
                }
                else
                {
                    AppendDouble(BitConverter.Int64BitsToDouble(bits));
                }
                continue;
            }
            var child = Unsafe.As<KVEntity>(raw);
            if (!child.IsValue)
            {
                if (Enter(child) is { } via)
                {
                    Name(child.ID, depth, ref frame.First);
                    Open(child, via == NoLink ? null : via);
                }
                continue;
            }
            WriteValue(child, depth, ref frame.First);
        }
    }

    private static readonly object NoLink = new();

    /// <summary>
    /// Whether a container member is written: gives the source identity when it is reached through a link,
    /// <see cref="NoLink"/> when through its parent's map, and null when it leads back and is left out.
    /// </summary>
    private object? Enter(KVEntity child)
    {
        if (child is KVContainerLink { Source: { } source } link)
        {
            var identity = source.Identity() ?? source;
            if (_viaLinks is not null && _viaLinks.Contains(identity))
            {
                KVShared.Log.Error("JSON writer: a link leads back into its own branch, cut : {0}", link.ID);
                return null;
            }
            return identity;
        }
        if (ReferenceEquals(child, _start) || (_viaLinks is { Count: > 0 } && child.Identity() is { } id && (ReferenceEquals(id, _start) || _viaLinks.Contains(id))))
        {
            KVShared.Log.Error("JSON writer: a link leads back into its own branch, cut : {0}", child.ID);
            return null;
        }
        return NoLink;
    }

    private void Open(KVEntity? entity, object? viaLink)
    {
        _out.Append('{');
        if (viaLink is not null)
        {
            (_viaLinks ??= new HashSet<object>(ReferenceEqualityComparer.Instance)).Add(viaLink);
        }
        var frame = new Frame { First = true, ViaLink = viaLink, Index = -1 };
        if (entity is KVContainerDangle placeholder && placeholder.Resolved is { } resolved)
        {
            entity = resolved;
        }
        if (entity is not null)
        {
            if (_sort)
            {
                frame.Children = Sorted(entity).GetEnumerator();
            }
            else if (entity is KVContainer { IsDetached: false } container)
            {
                // Nothing changes the tree while it is written, so the live slots give the same order
                // as the safe enumeration without copying the keys.
                frame.Slots = container.Map.Slots;
                frame.InMap = true;
            }
            else
            {
                frame.Children = entity.GetEnumerator();
            }
        }
        _frames.Add(frame);
    }

    /// <summary>
    /// The next member: an entity, or for a value of a live map kept inline, its text or (null) the number in
    /// <paramref name="bits"/>.
    /// </summary>
    private static bool Next(ref Frame frame, out object? child, out long bits)
    {
        bits = 0;
        if (frame.InMap)
        {
            if ((frame.Index = frame.Slots.Next(frame.Index)) < frame.Slots.Used)
            {
                ref var e = ref frame.Slots.Entry(frame.Index);
                child = e.Value;
                bits = e.Bits;
                return true;
            }
        }
        else if (frame.Children is { } children && children.MoveNext())
        {
            child = children.Current;
            return true;
        }
        child = null!;
        return false;
    }

    private void WriteValue(KVEntity child, int depth, ref bool first)
    {
        switch (child)
        {
            case KVValueInt i:
                Name(child.ID, depth, ref first);
                AppendInt(i.value);
                return;
            case KVValueDouble d:
                Name(child.ID, depth, ref first);
                AppendDouble(d.value);
                return;
            case KVValueString s:
                Name(child.ID, depth, ref first);
                AppendString(s.value);
                return;
        }
        switch (child.GetObj())
        {
            case int i:
                Name(child.ID, depth, ref first);
                AppendInt(i);
                break;
            case double d:
                Name(child.ID, depth, ref first);
                AppendDouble(d);
                break;
            case string s:
                Name(child.ID, depth, ref first);
                AppendString(s);
                break;
        }
    }

    private void Name(string? id, int depth, ref bool first)
    {
        if (!_indented && id is not null && IsPlain(id))
        {
            // The common case written at once: the comma, the quoted name and the colon.
            var span = _out.Reserve(id.Length + 4);
            int n = 0;
            if (!first)
            {
                span[n++] = ',';
            }
            first = false;
            span[n++] = '"';
            id.CopyTo(span[n..]);
            n += id.Length;
            span[n++] = '"';
            span[n++] = ':';
            _out.Advance(n);
            return;
        }
        if (!first)
        {
            _out.Append(',');
        }
        first = false;
        if (_indented)
        {
            NewLine(depth + 1);
        }
        AppendString(id ?? string.Empty);
        _out.Append(_indented ? ": " : ":");
    }

    private void NewLine(int depth) => _out.Append('\n').Append(' ', depth * 2);

    private void AppendInt(int value)
    {
        value.TryFormat(_out.Reserve(11), out int n, default, CultureInfo.InvariantCulture);
        _out.Advance(n);
    }

    private void AppendDouble(double value)
    {
        if (!double.IsFinite(value))
        {
            _out.Append(double.IsNaN(value) ? "\"NaN\"" : value > 0 ? "\"Infinity\"" : "\"-Infinity\"");
            return;
        }
        if (TryAppendShortDecimal(value))
        {
            return;
        }
        Span<char> buffer = stackalloc char[32];
        var text = FormatDouble(value, buffer);
        _out.Append(text);
        if (text.IndexOfAny('.', 'E') < 0)
        {
            _out.Append(".0");
        }
    }

    private static readonly double[] DecimalScales = [1, 10, 100, 1000, 10000];
    private static readonly int[] DecimalDivisors = [1, 10, 100, 1000, 10000];

    /// <summary>
    /// Writes a double that is a decimal of at most four places and below 2^32 in size straight from its digits,
    /// as <see cref="FormatDouble"/> writes it (".0" added to a whole number); false for any other double.
    /// </summary>
    /// <remarks>
    /// At such sizes a double's spacing times 10^4 is far below one half, so at most one decimal of k places
    /// reads back to it, and the scaled product rounds to exactly that one; the fewest places that read back give
    /// the shortest form, which is the 15-digit form too.
    /// </remarks>
    private bool TryAppendShortDecimal(double value)
    {
        double magnitude = Math.Abs(value);
        if (!(magnitude >= 1e-4 && magnitude < 4294967296.0))
        {
            return false;
        }
        // A decimal of fewer places is one of four places too: one test turns away the doubles of more digits.
        int most = DecimalScales.Length - 1;
        if (Math.Round(magnitude * DecimalScales[most]) / DecimalScales[most] != magnitude)
        {
            return false;
        }
        for (int places = 0; places < DecimalScales.Length; places++)
        {
            double scaled = Math.Round(magnitude * DecimalScales[places]);
            if (scaled / DecimalScales[places] != magnitude)
            {
                continue;
            }
            long digits = (long)scaled;
            var span = _out.Reserve(24);
            int n = 0;
            if (value < 0)
            {
                span[n++] = '-';
            }
            int divisor = DecimalDivisors[places];
            long whole = digits / divisor;
            whole.TryFormat(span[n..], out int written, default, CultureInfo.InvariantCulture);
            n += written;
            span[n++] = '.';
            if (places == 0)
            {
                span[n++] = '0';
            }
            else
            {
                int fraction = (int)(digits - whole * divisor);
                for (int d = divisor / 10; d > 0; d /= 10)
                {
                    span[n++] = (char)('0' + fraction / d % 10);
                }
            }
            _out.Advance(n);
            return true;
        }
        return false;
    }

    /// <summary>The shorter of the 15- and 17-digit general forms that reads back to the same double.</summary>
    internal static ReadOnlySpan<char> FormatDouble(double value, Span<char> buffer)
    {
        if (TryFormatExact(value, buffer, out int written))
        {
            return buffer[..written];
        }
        // For a normal double the 15-digit form reads back exactly when the shortest form that reads back
        // has at most 15 digits, and then the two are the same text; only other doubles need the round trip.
        value.TryFormat(buffer, out int n, "R", CultureInfo.InvariantCulture);
        int digits = SignificantDigits(buffer[..n]);
        if (double.IsNormal(value) && digits <= 15)
        {
            // The shortest form keeps plain notation up to 17 integer digits, the 15-digit form only up to 15.
            if (Math.Abs(value) >= 1e15 && buffer[..n].IndexOf('E') < 0)
            {
                value.TryFormat(buffer, out n, "G15", CultureInfo.InvariantCulture);
            }
            return buffer[..n];
        }
        if (!double.IsNormal(value))
        {
            value.TryFormat(buffer, out n, "G15", CultureInfo.InvariantCulture);
            if (double.TryParse(buffer[..n], NumberStyles.Float, CultureInfo.InvariantCulture, out double back) && back == value)
            {
                return buffer[..n];
            }
        }
        // A shortest form of 17 digits is the 17-digit form itself, and both are plain below 10^15.
        if (digits == 17 && double.IsNormal(value) && buffer[..n].IndexOf('E') < 0)
        {
            return buffer[..n];
        }
        value.TryFormat(buffer, out n, "G17", CultureInfo.InvariantCulture);
        return buffer[..n];
    }

    /// <summary>
    /// The same form for a double from 10^-4 up to below 10^15 in size, from its digits worked out exactly: the
    /// 15 digits when they read back to it, else the 17. Such sizes are written without an exponent.
    /// </summary>
    private static bool TryFormatExact(double value, Span<char> buffer, out int written)
    {
        written = 0;
        double magnitude = Math.Abs(value);
        if (!ExactDecimal.TryDigits(magnitude, 15, out ulong digits, out int exponent))
        {
            return false;
        }
        if (!(ExactDecimal.TryToDouble(digits, 14 - exponent, out double back) && back == magnitude)
            && !ExactDecimal.TryDigits(magnitude, 17, out digits, out exponent))
        {
            return false;
        }
        while (digits % 10 == 0)
        {
            digits /= 10;
        }
        Span<char> text = stackalloc char[20];
        digits.TryFormat(text, out int count, default, CultureInfo.InvariantCulture);
        text = text[..count];
        int n = 0;
        if (value < 0)
        {
            buffer[n++] = '-';
        }
        if (exponent < 0)
        {
            buffer[n++] = '0';
            buffer[n++] = '.';
            buffer.Slice(n, -exponent - 1).Fill('0');
            n += -exponent - 1;
            text.CopyTo(buffer[n..]);
            n += count;
        }
        else if (count <= exponent + 1)
        {
            text.CopyTo(buffer[n..]);
            n += count;
            buffer.Slice(n, exponent + 1 - count).Fill('0');
            n += exponent + 1 - count;
        }
        else
        {
            text[..(exponent + 1)].CopyTo(buffer[n..]);
            n += exponent + 1;
            buffer[n++] = '.';
            text[(exponent + 1)..].CopyTo(buffer[n..]);
            n += count - exponent - 1;
        }
        written = n;
        return true;
    }

    /// <summary>Digits of a number's text from its first to its last one that is not 0 (the exponent excluded).</summary>
    private static int SignificantDigits(ReadOnlySpan<char> text)
    {
        int digits = 0;
        int zeros = 0;
        foreach (char c in text)
        {
            if (c is 'E')
            {
                break;
            }
            if (c is '0')
            {
                if (digits > 0)
                {
                    zeros++;
                }
            }
            else if (c is >= '1' and <= '9')
            {
                digits += zeros + 1;
                zeros = 0;
            }
        }
        return digits;
    }

    private void AppendString(string value)
    {
        if (IsPlain(value))
        {
            var span = _out.Reserve(value.Length + 2);
            span[0] = '"';
            value.CopyTo(span[1..]);
            span[value.Length + 1] = '"';
            _out.Advance(value.Length + 2);
            return;
        }
        _out.Append('"');
        var rest = value.AsSpan();
        while (true)
        {
            int stop = rest.IndexOfAny(NeedsEscape);
            if (stop < 0)
            {
                _out.Append(rest);
                break;
            }
            _out.Append(rest[..stop]);
            char c = rest[stop];
            switch (c)
            {
                case '"': _out.Append("\\\""); break;
                case '\\': _out.Append("\\\\"); break;
                case '\b': _out.Append("\\b"); break;
                case '\t': _out.Append("\\t"); break;
                case '\n': _out.Append("\\n"); break;
                case '\f': _out.Append("\\f"); break;
                case '\r': _out.Append("\\r"); break;
                default:
                    _out.Append("\\u");
                    ((int)c).TryFormat(_out.Reserve(4), out int n, "x4", CultureInfo.InvariantCulture);
                    _out.Advance(n);
                    break;
            }
            rest = rest[(stop + 1)..];
        }
        _out.Append('"');
    }

    /// <summary>Whether a text is written as it stands, tested eight characters at a time where it can be.</summary>
    private static bool IsPlain(string text)
    {
        ReadOnlySpan<char> span = text;
        if (span.Length >= 8 && Vector128.IsHardwareAccelerated)
        {
            ref ushort start = ref Unsafe.As<char, ushort>(ref MemoryMarshal.GetReference(span));
            int last = span.Length - 8;
            for (int i = 0; ; i += 8)
            {
                if (i > last)
                {
                    i = last; // the last eight, overlapping what was tested
                }
                var chars = Vector128.LoadUnsafe(ref start, (nuint)i);
                var suspect = Vector128.LessThan(chars, Vector128.Create((ushort)' '))
                    | Vector128.Equals(chars, Vector128.Create((ushort)'"'))
                    | Vector128.Equals(chars, Vector128.Create((ushort)'\\'))
                    | Vector128.GreaterThanOrEqual(chars, Vector128.Create((ushort)'\u0085'));
                if (suspect != Vector128<ushort>.Zero)
                {
                    return span.IndexOfAny(NeedsEscape) < 0; // other letters than ASCII may still be plain
                }
                if (i == last)
                {
                    return true;
                }
            }
        }
        foreach (char c in span)
        {
            if (c < ' ' || c == '"' || c == '\\' || (c >= '\u0085' && c is '\u0085' or '\u2028' or '\u2029'))
            {
                return false;
            }
        }
        return true;
    }

    private static List<KVEntity> Sorted(KVEntity entity)
    {
        var children = new List<(string Key, KVEntity Child)>();
        foreach (var child in entity)
        {
            var id = child.ID ?? string.Empty;
            var key = int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)
                ? n.ToString("0000", CultureInfo.InvariantCulture)
                : id;
            children.Add((key, child));
        }
        var byKey = children.OrderBy(c => c.Key, StringComparer.InvariantCulture).Select(c => c.Child);
        return [.. byKey.Where(c => !c.IsValue), .. byKey.Where(c => c.IsValue)];
    }
}
