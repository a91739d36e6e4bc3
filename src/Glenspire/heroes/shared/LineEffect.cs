using System.Numerics;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes;

/// <summary>
/// A stretched effect drawn between two units (a link, a tether): placed at the midpoint of its two ends, facing
/// from the first end toward the second, scaled (width, width, length). The effect is made on demand out of sight at
/// (0, −10000, 0) with no rotation and unit scale, and made again once it has ended (its "Duration" ran out or the
/// pool took it back), so an owner that shows it every frame keeps one in view. When the two ends meet (a length of
/// 1e-5 or less) the effect keeps the forward direction it had.
/// </summary>
public sealed class LineEffect
{
    /// <summary>Where a fresh line waits until it is first stretched.</summary>
    public static readonly Vector3 Hidden = new(0, -10000, 0);

    private KVEffect? _effect;

    /// <summary>The pooled effect, or null before the first <see cref="Show"/>.</summary>
    public KVEffect? Effect => _effect;

    /// <summary>Whether the effect exists and is live (not ended, not pooled).</summary>
    public bool IsLive => _effect is { IsLive: true };

    /// <summary>
    /// Makes the named effect with the context in the world unless a live one is kept already; true when the line
    /// is live afterwards (a refused or unknown effect leaves none).
    /// </summary>
    public bool Show(string effectName, KVEntity context, IWorld? world)
    {
        if (!IsLive)
            _effect = KVEffect.MakeEffect(effectName, context, world, Hidden, Quaternion.Identity, Vector3.One);
        return IsLive;
    }

    /// <summary>Stretches the live line from <paramref name="from"/> to <paramref name="to"/>, its length their distance.</summary>
    public void Stretch(Vector3 from, Vector3 to, float width) => Stretch(from, to, width, Vector3.Distance(from, to));

    /// <summary>Stretches the live line between the two points with the given length; nothing without a live line.</summary>
    public void Stretch(Vector3 from, Vector3 to, float width, float length)
    {
        if (!IsLive)
            return;
        Place(_effect!.Transform, from, to, width, length);
    }

    /// <summary>Returns the line to the pool (it is made again by the next <see cref="Show"/>).</summary>
    public void End()
    {
        _effect?.EndEffect();
    }

    /// <summary>
    /// The placement rule on a transform: the midpoint of the two points, forward from <paramref name="from"/> toward
    /// <paramref name="to"/> (kept when they are 1e-5 or less apart), scale (width, width, length).
    /// </summary>
    public static void Place(Glenspire.Engine.Transforms.Transform transform, Vector3 from, Vector3 to, float width, float length)
    {
        transform.Position = (from + to) * 0.5f;
        var forward = to - from;
        if (forward.Length() > 0.00001f)
            transform.LookDirection(Vector3.Normalize(forward));
        transform.LocalScale = new Vector3(width, width, length);
    }
}
