using System.Buffers;
using System.Globalization;

namespace Glenspire.Entity;

/// <summary>
/// Writes the JSON form of a tree: containers as objects, integers as integers, doubles with a fraction
/// or exponent (".0" added when neither shows), texts as strings; non-finite doubles as the strings
/// NaN, Infinity and -Infinity. Placeholders and empty containers write nothing.
/// </summary>
internal sealed class JsonWriter
{
    private static readonly SearchValues<char> NeedsEscape = SearchValues.Create(
        "\"\\\u0000\u0001\u0002\u0003\u0004\u0005\u0006\u0007\b\t\n\u000b\f\r\u000e\u000f" +
        "\u0010\u0011\u0012\u0013\u0014\u0015\u0016\u0017\u0018\u0019\u001a\u001b\u001c\u001d\u001e\u001f" +
        "\u0085\u2028\u2029");

    private const int MaxDepth = 1000;

    private readonly CharBuffer _out = new();
    private readonly bool _sort;
    private readonly bool _indented;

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
            writer.WriteObject(entity, 0);
            return writer._out.ToString();
        }
        finally
        {
            writer._out.Dispose();
        }
    }

    private void WriteObject(KVEntity? entity, int depth)
    {
        _out.Append('{');
        bool first = true;
        if (depth >= MaxDepth)
        {
            // A link to one of its own ancestors makes the tree endless; cut it instead of overflowing the stack.
            KVShared.Log.Error("JSON writer: nesting deeper than {0} at {1} is cut", MaxDepth, entity?.ID);
            entity = null;
        }
        if (entity is KVContainerDangle placeholder && placeholder.Resolved is { } resolved)
        {
            entity = resolved;
        }
        if (entity is not null)
        {
            if (_sort)
            {
                foreach (var child in Sorted(entity))
                {
                    WriteMember(child, depth, ref first);
                }
            }
            else if (entity is KVContainer { IsDetached: false } container)
            {
                // Nothing changes the tree while it is written, so the live slots give the same order
                // as the safe enumeration without copying the keys.
                var entries = container.Map.Entries;
                int used = container.Map.Used;
                for (int i = 0; i < used; i++)
                {
                    if (entries![i].Key is not null)
                    {
                        WriteMember(entries[i].Value!, depth, ref first);
                    }
                }
            }
            else
            {
                foreach (var child in entity)
                {
                    WriteMember(child, depth, ref first);
                }
            }
        }
        if (!first && _indented)
        {
            NewLine(depth);
        }
        _out.Append('}');
    }

    private void WriteMember(KVEntity child, int depth, ref bool first)
    {
        if (!child.IsValue)
        {
            Name(child.ID, depth, ref first);
            WriteObject(child, depth + 1);
            return;
        }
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
        Span<char> buffer = stackalloc char[32];
        var text = FormatDouble(value, buffer);
        _out.Append(text);
        if (text.IndexOfAny('.', 'E') < 0)
        {
            _out.Append(".0");
        }
    }

    /// <summary>The shorter of the 15- and 17-digit general forms that reads back to the same double.</summary>
    internal static ReadOnlySpan<char> FormatDouble(double value, Span<char> buffer)
    {
        value.TryFormat(buffer, out int n, "G15", CultureInfo.InvariantCulture);
        if (double.TryParse(buffer[..n], NumberStyles.Float, CultureInfo.InvariantCulture, out double back) && back == value)
        {
            return buffer[..n];
        }
        value.TryFormat(buffer, out n, "G17", CultureInfo.InvariantCulture);
        return buffer[..n];
    }

    private void AppendString(string value)
    {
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
