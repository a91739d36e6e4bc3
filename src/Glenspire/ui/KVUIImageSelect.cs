using Glenspire.Engine.UI;

namespace Glenspire.UI;

/// <summary>Chooses the picture of the image on its object by comparisons (see <see cref="KVUISelect{T}"/>).</summary>
public sealed class KVUIImageSelect : KVUISelect<Sprite?>
{
    public Sprite?[] images = [];

    /// <summary>The image on the same object.</summary>
    public Image? image;

    protected override IReadOnlyList<Sprite?>? Values => images;

    public override void AutoBind()
    {
        base.AutoBind();
        image ??= GetComponent<Image>();
    }

    protected override void Apply(Sprite? value)
    {
        if (image is not null)
        {
            image.Sprite = value;
        }
    }
}
