using System.Numerics;

namespace Glenspire.Engine.Animation;

/// <summary>
/// The objects every figure of one model is built of, by slot: slot 0 the figure's root, then one slot per part in the
/// order the model's builder makes them, each under the slot its part is built under. A clip's curves are
/// bound to slots once for all the figures of the model (the model's own clips when the rig is made, another model's
/// clip the first time a figure plays it), so a figure that starts a clip allocates nothing. A clip's values at one clip
/// time are evaluated once for every figure that poses it at that time (see <see cref="RigClip"/>).
/// </summary>
internal sealed class PoseRig
{
    private readonly string[] _names;
    private readonly int[] _parents;
    // Null: a clip the rig does not bind (a path that names no part, or two paths naming one part); its figures find
    // its paths themselves.
    private readonly Dictionary<AnimationClip, RigClip?> _clips = [];

    /// <summary>The rig of a model's <paramref name="parts"/> (each part's name and its parent's name, parents first), its <paramref name="clips"/> bound.</summary>
    public PoseRig(string name, IReadOnlyList<(string Name, string? Parent)> parts, IEnumerable<AnimationClip> clips)
    {
        _names = new string[parts.Count + 1];
        _parents = new int[parts.Count + 1];
        _names[0] = name;
        _parents[0] = -1;
        // The builder puts a part under the last part made before it with its parent's name, else under the root.
        var made = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < parts.Count; i++)
        {
            var (partName, parent) = parts[i];
            _names[i + 1] = partName;
            _parents[i + 1] = parent is not null && made.TryGetValue(parent, out var p) ? p : 0;
            made[partName] = i + 1;
        }
        foreach (var clip in clips)
        {
            Bind(clip);
        }
    }

    /// <summary>The clip poses evaluated for all the figures of the rig.</summary>
    public int Evaluations { get; internal set; }

    /// <summary>The clip's curves bound to slots, or null when the rig cannot bind the clip.</summary>
    public RigClip? Bind(AnimationClip clip)
    {
        if (!_clips.TryGetValue(clip, out var bound))
        {
            bound = Make(clip);
            _clips[clip] = bound;
        }
        return bound;
    }

    private RigClip? Make(AnimationClip clip)
    {
        var curves = clip.Curves;
        var slots = new int[curves.Count];
        var pathOfSlot = new Dictionary<int, string>();
        var touched = new List<int>();
        for (var i = 0; i < curves.Count; i++)
        {
            var path = curves[i].Path;
            var slot = SlotOf(path);
            if (slot < 0)
            {
                return null;
            }
            if (pathOfSlot.TryGetValue(slot, out var other))
            {
                // A figure keeps one target per path: two paths of one part would be two targets, so let it.
                if (!string.Equals(other, path, StringComparison.Ordinal))
                {
                    return null;
                }
            }
            else
            {
                pathOfSlot[slot] = path;
                touched.Add(slot);
            }
            slots[i] = slot;
        }
        return new RigClip(this, clip, slots, [.. touched]);
    }

    /// <summary>The slot a path names as a figure's walk down its children by name finds it (first child of each name), or -1.</summary>
    private int SlotOf(string path)
    {
        var at = 0;
        foreach (var name in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            var next = -1;
            for (var s = at + 1; s < _names.Length; s++)
            {
                if (_parents[s] == at && string.Equals(_names[s], name, StringComparison.Ordinal))
                {
                    next = s;
                    break;
                }
            }
            if (next < 0)
            {
                return -1;
            }
            at = next;
        }
        return at;
    }
}

/// <summary>
/// One clip bound to a rig's slots: the slot of each curve, the slots it poses (in the order its curves first name
/// them), and the values of its curves at the clip times it was last evaluated at, kept for the next figure that poses
/// it at one of those times. Clip times come from whole action frames, so a field of figures walking one clip asks for
/// few of them; each kept time also keeps each slot's rotation for the rest angles it was first made from. The kept
/// times are made when a figure first poses the clip, once for all the figures of the model.
/// </summary>
internal sealed class RigClip
{
    // A kept time's entry is picked by its bits (2^KeptBits entries).
    private const int KeptBits = 6;
    private const int Kept = 1 << KeptBits;

    private readonly PoseRig _rig;
    // The kept times, made when a figure first poses the clip: each entry's time, its curves' values and its slots' rotations.
    private int[]? _timeBits;
    private bool[]? _filled;
    private float[]? _values;
    private KeptRotation[]? _rotations;

    public RigClip(PoseRig rig, AnimationClip clip, int[] curveSlots, int[] touched)
    {
        _rig = rig;
        Clip = clip;
        CurveSlots = curveSlots;
        Properties = clip.Curves.Select(c => c.Property).ToArray();
        Touched = touched;
        // The curves grouped by the slot they drive, slots in the order of Touched, curves in clip order within each.
        TouchedCurveStarts = new int[touched.Length + 1];
        CurvesByTouched = new int[curveSlots.Length];
        var at = 0;
        for (var k = 0; k < touched.Length; k++)
        {
            TouchedCurveStarts[k] = at;
            for (var i = 0; i < curveSlots.Length; i++)
            {
                if (curveSlots[i] == touched[k])
                {
                    CurvesByTouched[at++] = i;
                }
            }
        }
        TouchedCurveStarts[touched.Length] = at;
    }

    /// <summary>The curves of each posed slot: those of <c>Touched[k]</c> are from <c>TouchedCurveStarts[k]</c> to <c>TouchedCurveStarts[k + 1]</c>, in clip order.</summary>
    public int[] CurvesByTouched { get; }

    public int[] TouchedCurveStarts { get; }

    public AnimationClip Clip { get; }

    /// <summary>The slot each curve drives, by curve.</summary>
    public int[] CurveSlots { get; }

    /// <summary>The channel each curve drives, by curve.</summary>
    public TransformProperty[] Properties { get; }

    /// <summary>The slots the clip poses, each once.</summary>
    public int[] Touched { get; }

    /// <summary>The kept entry of the clip at local time <paramref name="t"/>, evaluated now if it was not kept.</summary>
    public int Entry(float t)
    {
        var bits = BitConverter.SingleToInt32Bits(t);
        var entry = (int)(((uint)bits * 2654435769u) >> (32 - KeptBits));
        if (_filled is null)
        {
            _timeBits = new int[Kept];
            _filled = new bool[Kept];
            _values = new float[Kept * CurveSlots.Length];
            _rotations = new KeptRotation[Kept * Touched.Length];
        }
        else if (_filled[entry] && _timeBits![entry] == bits)
        {
            return entry;
        }
        var curves = Clip.Curves;
        var values = _values.AsSpan(entry * CurveSlots.Length, CurveSlots.Length);
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = curves[i].Curve.Evaluate(t);
        }
        _rotations.AsSpan(entry * Touched.Length, Touched.Length).Clear();
        _timeBits![entry] = bits;
        _filled[entry] = true;
        _rig.Evaluations++;
        return entry;
    }

    /// <summary>The curves' values of a kept entry, by curve.</summary>
    public ReadOnlySpan<float> Values(int entry) => _values!.AsSpan(entry * CurveSlots.Length, CurveSlots.Length);

    /// <summary>
    /// The rotation of the <paramref name="touched"/>th posed slot at a kept entry for a slot whose angles are
    /// <paramref name="euler"/> (its rest angles <paramref name="rest"/> with the clip's axes put in): kept from the first
    /// figure that asked for it and given to every figure with the same rest angles; other rest angles make their own.
    /// </summary>
    public Quaternion Rotation(int entry, int touched, Vector3 rest, Vector3 euler)
    {
        ref var kept = ref _rotations![entry * Touched.Length + touched];
        if (kept.Made && SameBits(kept.Rest, rest))
        {
            return kept.Rotation;
        }
        var rotation = Transforms.Rotations.FromEuler(euler);
        if (!kept.Made)
        {
            kept = new KeptRotation(rotation, rest, true);
        }
        return rotation;
    }

    private readonly record struct KeptRotation(Quaternion Rotation, Vector3 Rest, bool Made);

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);
}
