/*
 * Checks ViewVolume.Outside, which tells from a box's matrix to clip space whether the box can be
 * left out of drawing. One test compares it with points sampled inside thousands of random boxes,
 * under both projections; the other uses hand-placed boxes round the eye, across the view and
 * behind it.
 */
using System.Numerics;
using Glenspire.Engine.Raylib.Rendering;

namespace Glenspire.Desktop.Tests;

public class ViewVolumeTests
{
    // A view as the cameras make it: eye above and behind the field looking down at it, row vectors.
    private static Matrix4x4 View(bool orthographic) =>
        Matrix4x4.CreateLookAt(new Vector3(0f, 12f, 14f), Vector3.Zero, Vector3.UnitY)
        * (orthographic ? Matrix4x4.CreateOrthographic(20f, 11.25f, 0.3f, 60f) : Matrix4x4.CreatePerspectiveFieldOfView(0.8f, 16f / 9f, 0.3f, 60f));

    /// <summary>
    /// A point is in view when W is positive and X, Y and Z each lie between -W and W; the test on
    /// W drops points behind a perspective eye.
    /// </summary>
    private static bool Inside(Vector4 c) =>
        c.W > 0f && MathF.Abs(c.X) <= c.W && MathF.Abs(c.Y) <= c.W && MathF.Abs(c.Z) <= c.W;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_box_left_out_has_no_point_in_the_view_and_one_with_a_point_in_it_is_kept(bool orthographic)
    {
        // The fixed seed gives the same boxes on each run, so the box number in a failure message
        // can be found again.
        var random = new Random(40);
        var view = View(orthographic);
        var outside = 0;
        for (var n = 0; n < 3000; n++)
        {
            float R(float span) => (float)(random.NextDouble() * 2 - 1) * span;
            var size = new Vector3(0.05f + (float)random.NextDouble() * 3f, 0.05f + (float)random.NextDouble() * 3f, 0.05f + (float)random.NextDouble() * 3f);
            var min = new Vector3(R(1f), R(1f), R(1f));
            var place = Matrix4x4.CreateFromYawPitchRoll(R(3f), R(3f), R(3f)) * Matrix4x4.CreateTranslation(R(40f), R(20f), R(40f));
            var toClip = place * view;
            var pointInside = false;
            // Sampling can prove only that a box is in view: 400 misses may still overlook a
            // corner. So only "left out, yet a point is inside" counts as a failure.
            for (var k = 0; k < 400 && !pointInside; k++)
            {
                var local = min + size * new Vector3((float)random.NextDouble(), (float)random.NextDouble(), (float)random.NextDouble());
                pointInside = Inside(Vector4.Transform(new Vector4(local, 1f), toClip));
            }

            var left = ViewVolume.Outside(toClip, min, min + size);

            Assert.False(left && pointInside, $"box {n} has a point in the view");
            outside += left ? 1 : 0;
        }
        // The test leaves out boxes at all: a good share of these lie beyond the view.
        Assert.InRange(outside, 300, 2900);
    }

    [Fact]
    public void A_box_round_the_eye_or_across_a_plane_is_kept()
    {
        var view = View(false);

        // The first box surrounds the eye at (0, 12, 14), the second runs past both sides of the
        // view, and the third lies at z 20 to 22, behind an eye that looks towards the origin.
        Assert.False(ViewVolume.Outside(view, new Vector3(-1f, 11f, 13f), new Vector3(1f, 13f, 15f)));
        Assert.False(ViewVolume.Outside(view, new Vector3(-100f, -0.1f, -1f), new Vector3(100f, 0.1f, 1f)));
        Assert.True(ViewVolume.Outside(view, new Vector3(-1f, 11f, 20f), new Vector3(1f, 13f, 22f)));
    }
}
