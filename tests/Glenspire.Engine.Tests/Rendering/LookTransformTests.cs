/*
 * Holds the colour transform read from a material to the colours MaterialLook.Resolve gives for
 * the same material. Make builds a material from a look's name, and the transform read from it
 * once must agree with the look on several base colours. The other half changes a material whose
 * transform has already been read and compares it with that of a new copy, so a stale result kept
 * across a change is caught.
 */
using System.Numerics;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Rendering;

namespace Glenspire.Tests.Engine.Rendering;

public class LookTransformTests
{
    /// <summary>
    /// Black shows up anything the transform adds, since scaling leaves it at zero, and the alphas
    /// of 0.5 and 0.25 show whether transparency is carried through.
    /// </summary>
    private static readonly Color[] BaseColors =
    [
        new(1f, 0f, 0f), new(0.2f, 0.6f, 0.9f, 0.5f), new(0f, 0f, 0f), Color.White, new(0.05f, 0.95f, 0.4f, 0.25f),
    ];

    public static TheoryData<string> Looks => new() { "plain", "tinted", "color2x", "tint", "glow", "dark", "alpha", "select",
        "curse+freeze+burn+poison", "weak", "ghost", "glow+select+ghost", "bright" };

    /// <summary>
    /// Splits the name at '+' and applies the parts in turn to one material. A part without a case,
    /// such as "plain", changes nothing, so a new name in Looks needs its case here too.
    /// </summary>
    private static Material Make(string look)
    {
        var m = new Material("M");
        foreach (var part in look.Split('+'))
        {
            switch (part)
            {
                case "tinted": m.Color = new Color(0.5f, 0.8f, 1f, 0.9f); break;
                case "color2x": m.SetVector(MaterialLook.Color2x, new Vector4(0.7f, 0.5f, 0.3f, 0.8f)); break;
                case "tint": m.SetVector(MaterialLook.TintColor, new Vector4(0.6f, 0.6f, 0.2f, 1f)); break;
                case "glow": m.SetFloat(MaterialLook.Emit, 5f); break;
                case "dark": m.SetFloat(MaterialLook.Emit, 0.4f); break;
                case "alpha": m.SetFloat(MaterialLook.Alpha, 0.3f); break;
                case "bright": m.Color = new Color(3f, 2f, 1.5f); break;
                case "select": case "curse": case "freeze": case "burn": case "poison": case "weak": case "ghost":
                    // The keyword is made from the name: "curse" switches on CURSE_ON.
                    m.EnableKeyword(part.ToUpperInvariant() + "_ON"); break;
            }
        }
        return m;
    }

    [Theory]
    [MemberData(nameof(Looks))]
    public void The_transform_of_a_material_colours_every_box_as_its_look_does(string look)
    {
        var material = Make(look);
        // Read once, outside the loop: one transform has to serve whatever base colour it is
        // given.
        var transform = LookTransform.Of(material);

        foreach (var baseColor in BaseColors)
        {
            var expected = MaterialLook.Resolve(material, baseColor).Color;
            var actual = transform.Apply(baseColor);
            Assert.True(Close(expected, actual), $"{look} on {baseColor}: {expected} by the look, {actual} by the transform");
        }
    }

    public static TheoryData<string> Changes => new() { "color", "setcolor", "color2x", "tint", "glow", "alpha", "burn", "ghost",
        "weak off", "select off", "back again" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_look_read_before_a_change_of_its_material_is_not_kept_after_it(string change)
    {
        // Weak and select start switched on so that the two "off" changes have something to take
        // away.
        var material = Make("tinted+weak+select");
        var before = LookTransform.Of(material);
        // With no change in between, a second read must equal the first.
        Assert.Equal(before, LookTransform.Of(material));

        switch (change)
        {
            case "color": material.Color = new Color(0.1f, 0.9f, 0.3f); break;
            // Reaches the colour by its property name instead of the Color property; both ways in
            // must make the earlier look out of date.
            case "setcolor": material.SetColor(Material.ColorProperty, new Color(0.1f, 0.9f, 0.3f)); break;
            case "color2x": material.SetVector(MaterialLook.Color2x, new Vector4(0.7f, 0.5f, 0.3f, 0.8f)); break;
            case "tint": material.SetVector(MaterialLook.TintColor, new Vector4(0.6f, 0.6f, 0.2f, 1f)); break;
            case "glow": material.SetFloat(MaterialLook.Emit, 5f); break;
            case "alpha": material.SetFloat(MaterialLook.Alpha, 0.3f); break;
            case "burn": material.EnableKeyword("BURN_ON"); break;
            case "ghost": material.EnableKeyword(MaterialLook.Ghost); break;
            case "weak off": material.DisableKeyword(MaterialLook.Weak); break;
            case "select off": material.DisableKeyword("SELECT_ON"); break;
            case "back again":
                material.SetFloat(MaterialLook.Alpha, 0.3f);
                // This read in the middle matters: it makes the look at alpha 0.3 the latest one
                // read, so going back to 1 has to be noticed as well. Without it the change and
                // its undoing would both fall between two reads.
                Assert.NotEqual(before, LookTransform.Of(material));
                material.SetFloat(MaterialLook.Alpha, 1f);
                break;
        }

        // A copy has never had its look read: what it gives is worked out from its values.
        var fresh = LookTransform.Of(new Material(material));
        Assert.Equal(fresh, LookTransform.Of(material));
        if (change != "back again")
        {
            // Shows that the change does alter the look; otherwise the equality above would hold
            // even for a stale result.
            Assert.NotEqual(before, fresh);
        }
        else
        {
            Assert.Equal(before, fresh);
        }
    }

    [Fact]
    public void No_material_leaves_the_colour_as_it_is()
    {
        Assert.Equal(LookTransform.Identity, LookTransform.Of(null));
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.8f), LookTransform.Identity.Apply(new Color(0.2f, 0.4f, 0.6f, 0.8f)));
    }

    /// <summary>
    /// Compares channel by channel with a small tolerance, as the two ways of working out a colour
    /// may round differently. A NaN in either colour fails, since no comparison with it is true.
    /// </summary>
    private static bool Close(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 1e-5f && MathF.Abs(a.G - b.G) < 1e-5f && MathF.Abs(a.B - b.B) < 1e-5f && MathF.Abs(a.A - b.A) < 1e-5f;
}
