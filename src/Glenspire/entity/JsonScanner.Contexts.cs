namespace Glenspire.Entity;

/// <summary>
/// The contexts values are stored into. Reading a member object gives its existing container, a value, or
/// (for a new name) a placeholder; the reader does what those would do without making the placeholders:
/// a pending frame answers as the placeholder would, and on its first member makes the containers of every
/// pending frame above it at once, with the same writes the placeholders would make.
/// </summary>
internal sealed partial class JsonScanner
{
    private enum Kind : byte
    {
        /// <summary>A map container: writes go straight into it.</summary>
        Container,

        /// <summary>A value read as an object: reads and writes are refused by the value, with its errors.</summary>
        Value,

        /// <summary>A placeholder, kept by the reader: <see cref="Frame.Made"/> is the container it stands for.</summary>
        Pending,

        /// <summary>Any other entity: every step goes through the entity itself.</summary>
        Entity,
    }

    /// <summary>One object being read, or the last one closed at the top.</summary>
    private sealed class Frame
    {
        public Kind Kind;

        /// <summary>Container: the container. Pending: the container the placeholder stands for, if any.</summary>
        public KVContainer? Made;

        /// <summary>Value and Entity: the entity.</summary>
        public KVEntity? Entity;

        /// <summary>Pending: read from the placeholder of this frame...</summary>
        public Frame? Up;

        /// <summary>...or else from this container; neither for a placeholder of its own (a new tree).</summary>
        public KVContainerBase? Parent;

        /// <summary>Pending: the key it was read under; null for a new tree.</summary>
        public string? Name;

        /// <summary>Pending: the placeholder object, made only once something holds on to it.</summary>
        public KVContainerDangle? Placeholder;

        /// <summary>Pending: what asking the placeholder gives now, while <see cref="Known"/>.</summary>
        public KVContainer? Answer;

        public bool Known;

        /// <summary>How many objects deep the frame is read.</summary>
        public int Depth;

        /// <summary>Makes the frame a new tree's placeholder, <paramref name="depth"/> objects deep.</summary>
        public Frame Root(int depth)
        {
            Kind = Kind.Pending;
            Made = null;
            Entity = null;
            Up = null;
            Parent = null;
            Name = null;
            Placeholder = null;
            Answer = null;
            Known = false;
            Depth = depth;
            return this;
        }

        /// <summary>The placeholder read under <paramref name="name"/> from a pending frame or from a container.</summary>
        public Frame Read(Frame? up, KVContainerBase? parent, string name)
        {
            Up = up;
            Parent = parent;
            Name = name;
            return this;
        }

        /// <summary>A frame over an entity read from the text's structure.</summary>
        public Frame Of(KVEntity entity)
        {
            switch (entity)
            {
                case KVContainer container:
                    Kind = Kind.Container;
                    Made = container;
                    break;
                case KVValue value:
                    Kind = Kind.Value;
                    Entity = value;
                    break;
                case KVContainerDangle { Parent: null or KVContainer } placeholder:
                    Parent = placeholder.Parent;
                    Name = placeholder.ID;
                    Made = placeholder.Container;
                    Placeholder = placeholder;
                    break;
                default:
                    Kind = Kind.Entity;
                    Entity = entity;
                    break;
            }
            return this;
        }

        public void SetMade(KVContainer? made)
        {
            Made = made;
            Placeholder?.SetContainer(made);
            Known = false;
        }

        /// <summary>After a write with a trailing comma a placeholder context gives way to the container it made.</summary>
        public void Promote()
        {
            if (Kind == Kind.Pending && Made is not null)
            {
                Kind = Kind.Container;
                Placeholder = null;
            }
            else if (Kind == Kind.Entity && Entity is KVContainerDangle { Container: { } made })
            {
                Kind = Kind.Container;
                Made = made;
                Entity = null;
            }
        }
    }

    /// <summary>
    /// The context of a member object named <paramref name="name"/>, read from <paramref name="frame"/>, made
    /// in <paramref name="into"/> (a frame just made a new tree's placeholder).
    /// </summary>
    private Frame Child(Frame frame, string name, Frame into)
    {
        switch (frame.Kind)
        {
            case Kind.Container:
                return ChildOf(frame.Made!, name, into);
            case Kind.Value:
                return into.Of(frame.Entity![name]);
            case Kind.Pending:
                var stood = Ask(frame);
                if (name == "ID")
                {
                    // Reading "ID" gives a container's own key: the object stored under that name is looked up.
                    return stood?.FindChild(name) is { } found ? into.Of(found) : into.Read(frame, null, name);
                }
                return stood is not null ? ChildOf(stood, name, into) : into.Read(frame, null, name);
            default:
                var entity = frame.Entity!;
                if (name == "ID" && entity is KVContainerBase container)
                {
                    return into.Of(container.FindChild(name) ?? new KVContainerDangle(container, name));
                }
                return into.Of(entity[name]);
        }
    }

    private static Frame ChildOf(KVContainer container, string name, Frame into)
    {
        if (!container.IsDetached && name.Length > 0)
        {
            if (name != "ID")
            {
                int i = container.Map.IndexOf(name);
                return i >= 0 ? into.Of(container.Map.ValueAt(i)) : into.Read(null, container, name);
            }
            return container.FindChild(name) is { } found ? into.Of(found) : into.Read(null, container, name);
        }
        if (name == "ID")
        {
            return into.Of(container.FindChild(name) ?? new KVContainerDangle(container, name));
        }
        return into.Of(container[name]);
    }

    /// <summary>
    /// A pending frame below the top whose container was made (by a member object) and stands at its name in a
    /// live container answers every ask with that container: on a member (which a comma or the end of the object
    /// follows) it becomes that container, as the comma would make it.
    /// </summary>
    private static bool TryPromotePlaced(Frame frame)
    {
        if (frame.Depth == 0 || frame.Up is not null || frame.Placeholder is not null || frame.Made is not { IsDetached: false } made
            || frame.Parent is not KVContainer { IsDetached: false } parent || frame.Name is not { Length: > 0 } key || key == "ID")
        {
            return false;
        }
        int i = parent.Map.IndexOf(key);
        if (i < 0 || !ReferenceEquals(parent.Map.EntryAt(i).Value, made))
        {
            return false;
        }
        frame.Promote();
        return true;
    }

    private bool IsExist(Frame frame) => frame.Kind switch
    {
        Kind.Container => frame.Made!.IsExist(),
        Kind.Value => true,
        Kind.Pending => Ask(frame)?.IsExist() ?? false,
        _ => frame.Entity!.IsExist(),
    };

    /// <summary><c>context[name] = value</c>, for a context of any kind.</summary>
    private void Write(Frame frame, string name, KVEntity value)
    {
        switch (frame.Kind)
        {
            case Kind.Container:
                Put(frame.Made!, name, value);
                return;
            case Kind.Pending:
                WritePending(frame, name, value);
                return;
            default:
                frame.Entity![name] = value;
                return;
        }
    }

    /// <summary>
    /// Adds a text (when given) or a number as a new member of a live container, kept inline; false when that is
    /// not the write to make.
    /// </summary>
    private static bool PutInline(KVContainer container, string name, long bits, string? text)
    {
        if (name.Length == 0 || container.IsDetached || container.Map.IndexOf(name) >= 0)
        {
            return false;
        }
        if (text is not null)
        {
            container.AddInlineText(name, text);
        }
        else
        {
            container.AddInline(name, bits);
        }
        return true;
    }

    /// <summary>The value node of a text (when given) or a number, for the writes that do not keep it inline.</summary>
    private static KVValue Inline(long bits, string? text) => text is not null ? new KVValueString(text) : KVMap.FromBits(bits);

    /// <summary>A container write; a new member of a live container is added without the general write's detours.</summary>
    private static void Put(KVContainer container, string name, KVEntity value)
    {
        if (name.Length > 0 && !container.IsDetached && value is KVValue && container.Map.IndexOf(name) < 0)
        {
            container.AddNew(name, value);
            return;
        }
        container[name] = value;
    }

    /// <summary>
    /// The write a placeholder makes: into its container when it stands for one; otherwise a present value
    /// makes its container, which goes into the placeholder above, and so on up to a real container.
    /// </summary>
    /// <remarks>
    /// A null <paramref name="value"/> is the <paramref name="text"/>, or with none the number in <paramref name="bits"/>,
    /// kept inline where it is added.
    /// </remarks>
    private void WritePending(Frame frame, string name, KVEntity? value, long bits = 0, string? text = null)
    {
        var at = frame;
        while (true)
        {
            var stood = Ask(at);
            if (stood is not null)
            {
                if (value is not null)
                {
                    Put(stood, name, value);
                }
                else if (!PutInline(stood, name, bits, text))
                {
                    stood[name] = Inline(bits, text);
                }
                break;
            }
            if (value is not null && !value.IsExist())
            {
                break;
            }
            var made = NewContainer(at.Depth);
            at.SetMade(made);
            if (value is not null)
            {
                made[name] = value;
            }
            else if (!PutInline(made, name, bits, text))
            {
                made[name] = Inline(bits, text);
            }
            if (at.Name is null || (at.Up is null && at.Parent is null))
            {
                break;
            }
            if (at.Up is null)
            {
                at.Parent![at.Name] = made;
                break;
            }
            name = at.Name;
            value = made;
            at = at.Up;
        }
        // Containers that found no place keep the parent a placeholder would have given them.
        for (var f = frame; ; f = f.Up!)
        {
            if (f.Made is { ID: null } made && f.Name is not null && made.Parent is null)
            {
                made.parent = f.Up is not null ? PlaceholderOf(f.Up) : f.Parent;
            }
            if (ReferenceEquals(f, at) || f.Up is null)
            {
                break;
            }
        }
    }

    /// <summary>
    /// What asking a pending frame's placeholder gives, with the placeholder's own bookkeeping: a container it
    /// made that found no place is let go of, one found at its place is taken up. A frame asks the one above
    /// only while that one's answer is not known; the walk is a loop. An answer is known (asking again changes
    /// nothing anywhere) only when no placeholder on the way let go of its container this time.
    /// </summary>
    private KVContainer? Ask(Frame frame)
    {
        if (frame.Known)
        {
            return frame.Answer;
        }
        var asking = _asking; // reused: asking never asks again before it is done
        asking.Clear();
        var f = frame;
        KVContainer? above;
        bool stable = true;
        while (true)
        {
            if (f.Known)
            {
                above = f.Answer;
                break;
            }
            if (f.Name is null)
            {
                above = Know(f, f.Made, true);
                break;
            }
            if (f.Made is { ID: null })
            {
                f.SetMade(null);
                above = Know(f, null, false);
                stable = false;
                break;
            }
            if (f.Up is null)
            {
                above = f.Parent is null ? Know(f, f.Made, true) : Take(f, f.Parent.FindChild(f.Name), true);
                break;
            }
            asking.Add(f);
            f = f.Up;
        }
        if (asking.Count > 0)
        {
            for (int i = asking.Count - 1; i >= 0; i--)
            {
                above = Take(asking[i], above?.FindChild(asking[i].Name!), stable);
            }
        }
        return above;
    }

    private static KVContainer? Take(Frame frame, KVEntity? found, bool stable)
    {
        if (found is KVContainer container && !ReferenceEquals(container, frame.Made))
        {
            frame.SetMade(container);
        }
        return Know(frame, frame.Made, stable);
    }

    private static KVContainer? Know(Frame frame, KVContainer? answer, bool known)
    {
        frame.Answer = answer;
        frame.Known = known;
        return answer;
    }

    /// <summary>The placeholder object of a pending frame, made with those above it when first needed.</summary>
    private static KVContainerDangle PlaceholderOf(Frame frame)
    {
        List<Frame>? missing = null;
        var f = frame;
        while (f.Placeholder is null && f.Up is not null)
        {
            (missing ??= []).Add(f);
            f = f.Up;
        }
        f.Placeholder ??= Made(f, f.Parent);
        if (missing is not null)
        {
            for (int i = missing.Count - 1; i >= 0; i--)
            {
                var m = missing[i];
                m.Placeholder = Made(m, m.Up!.Placeholder);
            }
        }
        return frame.Placeholder!;
    }

    private static KVContainerDangle Made(Frame frame, KVContainerBase? parent)
    {
        var placeholder = new KVContainerDangle(parent, frame.Name);
        placeholder.SetContainer(frame.Made);
        return placeholder;
    }

    /// <summary>What the reader gives for the last context: the container a placeholder stands for, or the context itself.</summary>
    private static KVEntity Result(Frame frame) => frame.Kind switch
    {
        Kind.Container => frame.Made!,
        Kind.Pending => frame.Made is { IsDetached: false } made ? made : PlaceholderOf(frame),
        Kind.Value => frame.Entity!,
        _ => frame.Entity is KVContainerDangle { Container: { IsDetached: false } made } ? made : frame.Entity!,
    };
}
