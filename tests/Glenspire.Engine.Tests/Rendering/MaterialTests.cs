/*
 * Covers how renderers come by their materials, how material values are read, and what colour,
 * blending and clipping MaterialLook.Resolve makes of them. A renderer given a shared material
 * works on its own copy once Material or Materials is read, and DrawnMaterial then returns that
 * copy. The remaining tests need no renderer: they resolve materials against a base colour or
 * parse hex text.
 */
using System.Numerics;
using Glenspire.Engine;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Rendering;
using Glenspire.Testing;

namespace Glenspire.Tests.Engine.Rendering;

public class MaterialTests
{
    private readonly GameRuntime _runtime = new();

    [Fact]
    public void Each_renderer_gets_its_own_copies_and_the_shared_material_stays_as_it_was()
    {
        var shared = new Material("Voxel");
        // Set before the renderers read their materials, so that the copies can be seen to start
        // from these values.
        shared.SetFloat(MaterialLook.Emit, 1);
        shared.EnableKeyword("UI_ON");
        var a = _runtime.CreateObject("A").AddComponent<MeshRenderer>();
        var b = _runtime.CreateObject("B").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // Reading Materials gives the renderer its own copy. Later reads must return that same
        // one, or the next two edits would land on different objects.
        a.Materials[0].SetFloat(MaterialLook.Emit, 5);
        a.Materials[0].EnableKeyword("CURSE_ON");
        a.Materials[0].SetVector(MaterialLook.Color2x, new Vector4(0.5f, 0.5f, 0.5f, 1));
        b.Material.EnableKeyword("SELECT_ON");

        Assert.Same(a.Materials[0], a.Material);
        Assert.Same(a.Materials[0], a.DrawnMaterial(0));
        Assert.Equal(5f, a.Material.GetFloat(MaterialLook.Emit));
        Assert.True(a.Material.IsKeywordEnabled("UI_ON"));
        Assert.True(a.Material.IsKeywordEnabled("CURSE_ON"));
        Assert.False(a.Material.IsKeywordEnabled("SELECT_ON"));
        // The copy of b comes from the shared material, so it holds 1 and not the 5 written to the
        // copy of a.
        Assert.Equal(1f, b.Material.GetFloat(MaterialLook.Emit));
        Assert.False(b.Material.HasVector(MaterialLook.Color2x));
        Assert.Equal(1f, shared.GetFloat(MaterialLook.Emit));
        // The exact list shows that neither CURSE_ON nor SELECT_ON leaked back from the copies.
        Assert.Equal(["UI_ON"], shared.Keywords);
        Assert.Same(shared, b.SharedMaterial);
    }

    [Fact]
    public void Missing_values_read_their_fallbacks_and_a_renderer_without_slots_gets_one()
    {
        var r = _runtime.CreateObject("A").AddComponent<MeshRenderer>();

        // No material was assigned, so this read has to make the one slot counted below.
        var m = r.Material;

        Assert.Single(r.Materials);
        Assert.Equal(0f, m.GetFloat("_Nothing"));
        Assert.Equal(3f, m.GetFloat("_Nothing", 3));
        Assert.Equal(Color.White, m.Color);
        Assert.False(m.HasProperty("_MainTex"));
        m.SetTexture("_MainTex", "trailRender");
        Assert.Equal("trailRender", m.GetTexture("_MainTex"));
    }

    /// <summary>
    /// At 0.5 the channel is halved, from 0.2 to 0.1. At 5 the expected 0.84 equals 1 - 0.8 / 5:
    /// the distance to white shrinks to a fifth, where plain multiplying would reach 1. Alpha stays
    /// as it was.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.2f, 0.2f)]
    [InlineData(5f, 0.84f, 0.2f)]
    [InlineData(0.5f, 0.1f, 0.2f)]
    public void Emit_brightens_above_one_and_darkens_below(float emit, float red, float alpha)
    {
        var m = new Material("M");
        m.SetFloat(MaterialLook.Emit, emit);

        var look = MaterialLook.Resolve(m, new Color(0.2f, 0.2f, 0.2f, alpha));

        Assert.Equal(red, look.Color.R, 3);
        Assert.Equal(alpha, look.Color.A, 3);
    }

    [Fact]
    public void Colour_multipliers_keywords_and_the_mask_shape_the_look()
    {
        // The three channels differ, so equal channels after WEAK_ON can only come from the
        // greying.
        var baseColor = new Color(0.8f, 0.4f, 0.2f);
        var neutral = new Material("N");
        // A multiplier of 0.5 is the neutral one, as Color2x counts double: 2 * 0.5 leaves the
        // colour unchanged.
        neutral.SetVector(MaterialLook.Color2x, new Vector4(0.5f, 0.5f, 0.5f, 1));
        var grey = new Material("G");
        grey.EnableKeyword("WEAK_ON");
        var masked = new Material("M");
        masked.EnableKeyword("MASK_ON");
        masked.SetVector(MaterialLook.MaskRect, new Vector4(0.5f, -0.5f, 1f, 0f));
        var additive = new Material("T", "Additive");
        additive.SetColor(MaterialLook.TintColor, new Color(0.2f, 0.2f, 0.7f, 0.5f));

        Assert.Equal(baseColor, MaterialLook.Resolve(neutral, baseColor).Color);
        var g = MaterialLook.Resolve(grey, baseColor).Color;
        Assert.True(g.R == g.G && g.G == g.B);
        var look = MaterialLook.Resolve(masked, baseColor);
        Assert.True(look.Clipped);
        // Taking the screen as -1 to 1 with y upward, x from -0.5 to 0.5 covers pixels 320 to 960
        // and y from 0 to 1 the upper 360 rows: a corner at (320, 0) and a size of 640 by 360.
        Assert.Equal((320, 0, 640, 360), look.ClipPixels(1280, 720));
        var trail = MaterialLook.Resolve(additive, Color.White);
        Assert.True(trail.Additive);
        // The tint is doubled and capped: 0.2 becomes 0.4, 0.7 would be 1.4 and stops at 1, while
        // the alpha of 0.5 is not doubled.
        Assert.Equal(new Color(0.4f, 0.4f, 1f, 0.5f), trail.Color);
        Assert.False(MaterialLook.Resolve(null, baseColor).Clipped);
    }

    /// <summary>
    /// The '#' is optional, six digits give alpha 1, and eight carry alpha last: 80 is 128 / 255,
    /// about 0.502.
    /// </summary>
    [Theory]
    [InlineData("#ff8000", 1f, 0.502f, 0f, 1f)]
    [InlineData("00000080", 0f, 0f, 0f, 0.502f)]
    public void Hex_colours_parse(string text, float r, float g, float b, float a)
    {
        Assert.True(Color.TryParseHex(text, out var c));
        Assert.Equal(r, c.R, 2);
        Assert.Equal(g, c.G, 2);
        Assert.Equal(b, c.B, 2);
        Assert.Equal(a, c.A, 2);
    }

    [Theory]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    [InlineData(null)]
    public void Bad_hex_colours_are_refused(string? text) => Assert.False(Color.TryParseHex(text, out _));
}
