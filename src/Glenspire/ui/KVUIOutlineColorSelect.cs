using Glenspire.Engine.Geometry;
using Glenspire.Engine.UI;

namespace Glenspire.UI;

/// <summary>Chooses the colour of the outline on its object by comparisons (see <see cref="KVUISelect{T}"/>).</summary>
public sealed class KVUIOutlineColorSelect : KVUISelect<Color>
{
    public Color[] colors = [];

    /// <summary>The outline effect on the same object.</summary>
    public Outline? outline;

    protected override IReadOnlyList<Color>? Values => colors;

    public override void AutoBind()
    {
        base.AutoBind();
        outline ??= GetComponent<Outline>();
    }

    protected override void Apply(Color value)
    {
        if (outline is not null)
        {
            outline.EffectColor = value;
        }
    }
}
