using System.Numerics;
using Glenspire.Engine.Raylib.Rendering;

namespace Glenspire.Desktop.Tests;

public class CoverMapTests
{
    // A solid box in the map's space: a corner and its three edges (x, y in pixels, z the depth).
    private readonly record struct Box(Vector3 Corner, Vector3 U, Vector3 V, Vector3 W)
    {
        // Its six faces as parallelograms: a corner and two edges.
        public IEnumerable<(Vector3 At, Vector3 A, Vector3 B)> Faces()
        {
            yield return (Corner, U, V);
            yield return (Corner + W, U, V);
            yield return (Corner, U, W);
            yield return (Corner + V, U, W);
            yield return (Corner, V, W);
            yield return (Corner + U, V, W);
        }
    }

    private static Box RandomBox(Random random, int width, int height)
    {
        float R() => (float)random.NextDouble();
        var size = random.Next(4) == 0 ? 30f : 12f;
        var yaw = R() * 6.3f;
        var tilt = R() * 1.2f;
        var m = Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateRotationX(tilt);
        var scale = new Vector3(0.2f + R(), 0.2f + R(), 0.2f + R()) * size;
        // Depths of a few hundredths, as a figure's parts lie in a parallel view; some boxes reach past the far end.
        var depth = new Vector3(1f, 1f, random.Next(8) == 0 ? 0.5f : 0.004f);
        // Boxes lie close in depth, as a crowd of figures does, so what hides a face is often only just nearer.
        var corner = new Vector3(R() * (width + 20) - 10, R() * (height + 20) - 10, R() * 0.15f + (random.Next(10) == 0 ? 0.7f : 0f));
        return new Box(corner,
            Vector3.Transform(Vector3.UnitX * scale.X, m) * depth,
            Vector3.Transform(Vector3.UnitY * scale.Y, m) * depth,
            Vector3.Transform(Vector3.UnitZ * scale.Z, m) * depth);
    }

    // The depth of the face at the pixel centre, or null where the centre lies outside it (its edges included).
    private static double? DepthAt((Vector3 At, Vector3 A, Vector3 B) face, int x, int y)
    {
        var (at, a, b) = face;
        double det = (double)a.X * b.Y - (double)a.Y * b.X;
        if (Math.Abs(det) < 1e-9)
        {
            return null;
        }
        double px = x - at.X, py = y - at.Y;
        var s = (px * b.Y - py * b.X) / det;
        var t = (py * a.X - px * a.Y) / det;
        const double edge = 1e-6;
        if (s < -edge || s > 1 + edge || t < -edge || t > 1 + edge)
        {
            return null;
        }
        return at.Z + s * a.Z + t * b.Z;
    }

    [Theory]
    [InlineData(1, 64, 48)]
    [InlineData(2, 61, 43)]
    [InlineData(3, 96, 30)]
    public void Faces_left_out_as_hidden_change_no_pixel_of_the_picture(int seed, int width, int height)
    {
        var random = new Random(seed);
        var map = new CoverMap();
        var hiddenFaces = 0;
        var faceCount = 0;
        for (var scene = 0; scene < 150; scene++)
        {
            var boxes = Enumerable.Range(0, random.Next(2, 16)).Select(_ => RandomBox(random, width, height)).ToList();
            map.Reset(width, height);
            foreach (var b in boxes)
            {
                map.Cover(b.Corner, b.U, b.V, b.W);
            }
            var faces = boxes.SelectMany(b => b.Faces()).ToList();
            var hidden = faces.Select(f =>
            {
                Vector3[] corners = [f.At, f.At + f.A, f.At + f.B, f.At + f.A + f.B];
                return map.Hidden(corners.Min(c => c.X), corners.Max(c => c.X), corners.Min(c => c.Y), corners.Max(c => c.Y), corners.Min(c => c.Z));
            }).ToList();
            hiddenFaces += hidden.Count(h => h);
            faceCount += faces.Count;

            for (var y = 0; y < height; y++)
            {
                for (var x = 0; x < width; x++)
                {
                    // The nearest face at the centre with every face drawn, and with the hidden ones left out.
                    var all = (Face: -1, Depth: double.PositiveInfinity);
                    var kept = all;
                    for (var f = 0; f < faces.Count; f++)
                    {
                        if (DepthAt(faces[f], x, y) is not { } d || d < -1 || d > 1)
                        {
                            continue;
                        }
                        if (d < all.Depth)
                        {
                            all = (f, d);
                        }
                        if (!hidden[f] && d < kept.Depth)
                        {
                            kept = (f, d);
                        }
                    }
                    Assert.True(all.Face == kept.Face, $"pixel {x}, {y} of scene {scene} shows face {kept.Face} instead of {all.Face}");
                }
            }
        }
        // Faces turned away from the eye, hidden by their box's others, and faces of boxes behind others.
        Assert.InRange(hiddenFaces, faceCount / 4, faceCount);
    }

    [Theory]
    [InlineData(0.5f, 0.8f)] // reaching past the far end of the depths the projection keeps
    [InlineData(-1.2f, 0.1f)] // and past the near end
    [InlineData(0f, 2.5f)] // too small to hold a tile's pixel centres
    [InlineData(0f, 0f)] // flat
    [InlineData(float.NaN, 10f)]
    public void A_box_that_may_not_be_drawn_whole_or_holds_no_tile_covers_nothing(float depth, float size)
    {
        var map = new CoverMap();
        map.Reset(64, 48);

        map.Cover(new Vector3(20f, 20f, depth), new Vector3(Math.Max(size, 20f), 0f, 0.1f), new Vector3(0f, size, 0.1f), new Vector3(0f, 0f, 0.1f));

        Assert.False(map.Any);
        Assert.False(map.Hidden(24f, 26f, 24f, 26f, 0.99f));
    }

    [Fact]
    public void The_tiles_at_the_edge_of_an_area_of_odd_size_are_covered_up_to_its_last_pixels()
    {
        var map = new CoverMap();
        map.Reset(61, 43);

        map.Cover(new Vector3(-5f, -5f, 0f), new Vector3(80f, 0f, 0f), new Vector3(0f, 60f, 0f), new Vector3(0f, 0f, 0.1f));

        Assert.InRange(map.CoveredAt(60, 42), 0f, CoverMap.DepthMargin);
        Assert.True(map.Hidden(58.5f, 61f, 40.5f, 43f, 0.5f));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_queue_fills_the_map_as_covering_each_box_in_turn_does(bool threaded)
    {
        var random = new Random(7);
        var byQueue = new CoverMap();
        var inTurn = new CoverMap();
        using var queue = new CoverQueue(byQueue, threaded);
        for (var filling = 0; filling < 30; filling++)
        {
            var boxes = Enumerable.Range(0, random.Next(0, 400)).Select(_ => RandomBox(random, 200, 120)).ToList();
            byQueue.Reset(200, 120);
            inTurn.Reset(200, 120);
            queue.Begin(200, 120);
            foreach (var b in boxes)
            {
                queue.Add(b.Corner, b.U, b.V, b.W);
                inTurn.Cover(b.Corner, b.U, b.V, b.W);
            }
            queue.End();

            for (var y = 0; y < 120; y++)
            {
                for (var x = 0; x < 200; x++)
                {
                    Assert.Equal(inTurn.CoveredAt(x, y), byQueue.CoveredAt(x, y));
                }
            }
            Assert.Equal(inTurn.Any, byQueue.Any);
        }
    }
}
