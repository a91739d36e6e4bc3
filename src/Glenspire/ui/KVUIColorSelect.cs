using Glenspire.Engine.Geometry;
using Glenspire.Engine.UI;

namespace Glenspire.UI;

/// <summary>Chooses the colour of the graphic on its object by comparisons (see <see cref="KVUISelect{T}"/>).</summary>
public sealed class KVUIColorSelect : KVUISelect<Color>
{
    public Color[] colors = [];

    /// <summary>The graphic on the same object.</summary>
    public Graphic? graphic;

    protected override IReadOnlyList<Color>? Values => colors;

    public override void AutoBind()
    {
        base.AutoBind();
        graphic ??= GetComponent<Graphic>();
    }

    protected override void Apply(Color value)
    {
        if (graphic is not null)
        {
            graphic.Color = value;
        }
    }
}
