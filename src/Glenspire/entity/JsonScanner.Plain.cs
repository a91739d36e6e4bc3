using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Glenspire.Entity;

/// <summary>
/// The reading of a plain document, the usual kind: one object of quoted, distinct names and of values that are
/// numbers, quoted texts, bare words or objects with members. Such a document reads to the same tree, with the same
/// flags, as the general reading gives it, built straight from the text without contexts or placeholders. An empty text
/// or object under a new name of an object that has members already is read past, as the general reading writes
/// nothing for it. At anything else (arrays, an object's first member empty, a repeated name, an "ID" member, a broken
/// \u escape) the plain reading gives up and the general reading goes on from the start of that member (or of the
/// outermost object around it that holds nothing yet) with what was read so far; at broken structure or text around
/// the object it starts over from the top.
/// </summary>
internal sealed partial class JsonScanner
{
    /// <summary>An object being read: its container, made at its first member, and its name in the one above.</summary>
    private struct PlainObject(string? name, int start)
    {
        public readonly string? Name = name;

        /// <summary>Where its member begins in the object above (its name's quotation mark); the root's opening brace.</summary>
        public readonly int Start = start;
        public KVContainer? Made;
    }

    /// <summary>Where the general reading goes on after the plain one gave up, or -1 to start over from the top.</summary>
    private int _resume = -1;

    private readonly List<PlainObject> _plain = [];

    /// <summary>The tree of a plain document; false (and nothing that anyone holds) for any other text.</summary>
    private bool TryReadPlain(out KVEntity? result)
    {
        result = null;
        var span = text.AsSpan();
        var open = _plain;
        open.Clear();
        int i = SkipBlanks(span, 0);
        if (i == span.Length || span[i] != '{')
        {
            return GiveUp(-1);
        }
        open.Add(new PlainObject(null, i));
        i++;
        KVContainer? current = null; // the innermost open object's container, once made
        while (true)
        {
            // A member: its quoted name, a colon and its value.
            i = NextNonBlank(span, i);
            int memberStart = i;
            if (i == span.Length || span[i] != '"')
            {
                return GiveUp(i == span.Length ? -1 : ResumeAt(i));
            }
            int close = QuotedToken(span, i + 1, out var token);
            if (close < 0 || token.IsEmpty)
            {
                return GiveUp(ResumeAt(memberStart));
            }
            if (token is "ID")
            {
                return GiveUp(ResumeAt(memberStart));
            }
            // A row like the one before it names its members as that one did: no lookups for those.
            var name = current?.Map.NextKeyOfShape(token);
            bool absent = name is not null;
            name ??= Name(token);
            i = NextNonBlank(span, close + 1);
            if (i == span.Length || span[i] != ':')
            {
                return GiveUp(-1);
            }
            i = NextNonBlank(span, i + 1);
            if (i == span.Length)
            {
                return GiveUp(-1);
            }
            char c = span[i];
            string? value = null;
            long bits = 0;
            bool nothing = false;
            if (c == '{')
            {
                int inside = NextNonBlank(span, i + 1);
                if (inside == span.Length || span[inside] != '}')
                {
                    open.Add(new PlainObject(name, memberStart));
                    current = null;
                    i++;
                    continue;
                }
                nothing = true;
                i = inside + 1;
            }
            else if (c == '"')
            {
                int end = QuotedToken(span, i + 1, out token);
                if (end < 0)
                {
                    return GiveUp(ResumeAt(memberStart));
                }
                nothing = token.IsEmpty;
                if (!nothing)
                {
                    value = Text(token);
                }
                i = end + 1;
            }
            else
            {
                if (IsPlainStop(c))
                {
                    return GiveUp(c == '[' ? ResumeAt(memberStart) : -1);
                }
                int end = FindPlainStop(span, i + 1);
                if (end < 0)
                {
                    return GiveUp(-1);
                }
                token = span[i..end];
                if (!JsonNumber.TryParse(token, out bits))
                {
                    value = Text(token);
                }
                i = end;
            }
            // An empty text or object under a new name of a container already made writes nothing: the general
            // reading's write of a placeholder there is no change. Anywhere else it may make or delete a member.
            if (!nothing)
            {
                current ??= MadeForMember(open);
            }
            if (current is null || (!absent && current.Map.IndexOf(name) >= 0))
            {
                return GiveUp(ResumeAt(memberStart));
            }
            if (value is not null)
            {
                current.AddInlineText(name, value);
            }
            else if (!nothing)
            {
                current.AddInline(name, bits);
            }
            // Then a comma, or the ends of as many objects as close here.
            while (true)
            {
                i = NextNonBlank(span, i);
                if (i == span.Length)
                {
                    return GiveUp(-1);
                }
                if (span[i] == ',')
                {
                    i++;
                    break;
                }
                if (span[i] != '}')
                {
                    return GiveUp(-1);
                }
                i++;
                int depth = open.Count - 1;
                var made = open[depth].Made!; // an object closes after a member of its own or of one inside it
                Remember(depth, made);
                open.RemoveAt(depth);
                current = depth > 0 ? open[depth - 1].Made : null;
                if (depth == 0)
                {
                    if (SkipBlanks(span, i) != span.Length)
                    {
                        return GiveUp(-1);
                    }
                    result = made;
                    return true;
                }
            }
        }
    }

    /// <summary>
    /// The text in quotation marks from <paramref name="i"/> (just after the opening mark) and where its closing mark
    /// stands: a run of the text itself or, with escapes or line breaks in it, the token made of it as the general
    /// reading makes it; -1 when it does not close, or holds a broken \u escape (which the general reading reports).
    /// </summary>
    private int QuotedToken(ReadOnlySpan<char> span, int i, out ReadOnlySpan<char> token)
    {
        int stop = FindQuotedStop(span, i);
        if (stop >= 0 && span[stop] == '"')
        {
            token = span[i..stop];
            return stop;
        }
        _length = 0;
        _slice = -1;
        while (stop >= 0)
        {
            Append(i, stop - i);
            switch (span[stop])
            {
                case '"':
                    token = Token;
                    return stop;
                case '\\':
                    i = TryEscape(span, stop);
                    if (i < 0)
                    {
                        token = default;
                        return -1;
                    }
                    break;
                default:
                    i = stop + 1; // line breaks inside quotes are dropped
                    break;
            }
            stop = FindQuotedStop(span, i);
        }
        token = default;
        return -1;
    }

    /// <summary>The first position from <paramref name="i"/> on that holds no blank: most often <paramref name="i"/> itself.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int NextNonBlank(ReadOnlySpan<char> span, int i) =>
        (uint)i < (uint)span.Length && span[i] > ' ' ? i : SkipBlanks(span, i);

    /// <summary>
    /// The container of the innermost open object, made now if this is its first member, with those of the open
    /// objects around it that have none yet, each placed under its name as the general reading places it; null
    /// when a name is taken already.
    /// </summary>
    private KVContainer? MadeForMember(List<PlainObject> open)
    {
        var objects = CollectionsMarshal.AsSpan(open);
        int last = objects.Length - 1;
        if (objects[last].Made is { } made)
        {
            return made;
        }
        int first = last;
        while (first > 0 && objects[first - 1].Made is null)
        {
            first--;
        }
        for (int depth = first; depth <= last; depth++)
        {
            var container = NewContainer(depth);
            if (depth > 0)
            {
                var parent = objects[depth - 1].Made!;
                var name = objects[depth].Name!;
                if (parent.Map.IndexOf(name) >= 0)
                {
                    return null;
                }
                parent.AddNew(name, container);
            }
            objects[depth].Made = container;
        }
        return objects[last].Made;
    }

    /// <summary>What a closed object tells the next one at its depth: how many members to make room for, and its keys.</summary>
    private void Remember(int depth, KVContainer made)
    {
        while (_sizes.Count <= depth)
        {
            _sizes.Add(0);
        }
        _sizes[depth] = _sizes[depth] << 16 | (uint)Math.Min(made.Count, 0xFFFF);
        while (_shapes.Count <= depth)
        {
            _shapes.Add(null);
        }
        if (!made.IsDetached)
        {
            _shapes[depth] = made.Map.Lend();
        }
    }

    /// <summary>
    /// Where the general reading can go on when the plain one gives up at a member beginning at
    /// <paramref name="memberStart"/>: there, when every open object has its container; else at the member of the
    /// outermost object without one (nothing of it is stored yet); -1 (from the top) when that is the root.
    /// </summary>
    private int ResumeAt(int memberStart)
    {
        var objects = CollectionsMarshal.AsSpan(_plain);
        for (int depth = 0; depth < objects.Length; depth++)
        {
            if (objects[depth].Made is null)
            {
                return depth == 0 ? -1 : objects[depth].Start;
            }
        }
        return memberStart;
    }

    private bool GiveUp(int resume)
    {
        _resume = resume;
        return false;
    }

    /// <summary>
    /// Hands what the plain reading built to the general reading at <see cref="_resume"/>: the objects open there
    /// (those whose containers are made) become its contexts, as the general reading would hold them at the start
    /// of a member. What was learnt of the shapes of closed objects stays.
    /// </summary>
    private void HandOver()
    {
        var objects = CollectionsMarshal.AsSpan(_plain);
        int open = 0;
        while (open < objects.Length && objects[open].Made is not null && objects[open].Start < _resume)
        {
            open++;
        }
        _stack.Clear();
        for (int depth = 0; depth < open; depth++)
        {
            while (_frames.Count <= depth)
            {
                _frames.Add(new Frame());
            }
            // The top frame is a frame of its own (see NextFrame).
            var frame = (depth == 0 ? new Frame() : _frames[depth]).Root(depth);
            frame.Kind = Kind.Container;
            frame.Made = objects[depth].Made;
            _stack.Add(frame);
            _current = frame;
        }
        _plain.Clear();
        _pending = string.Empty;
        _length = 0;
        _slice = -1;
        _quoted = false;
        _quoteMode = false;
    }

    /// <summary>Forgets what a plain reading that gave up learnt, so that the general reading starts as new.</summary>
    private void ForgetPlain()
    {
        _plain.Clear();
        _length = 0;
        _slice = -1;
        _sizes.Clear();
        _shapes.Clear();
        _block = null;
        _blockUsed = 0;
    }
}
