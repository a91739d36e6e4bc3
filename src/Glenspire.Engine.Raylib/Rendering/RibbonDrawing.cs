/*
 * Builds a trail's strip by copying its points into the shared list, widening each stretch between
 * neighbours into a quad and queueing all the quads as one command. Each call empties the list
 * before filling it, so no points carry over between trails. Widening happens in engine space;
 * corners are converted to raylib's space as they are written.
 */
using System.Numerics;
using Glenspire.Engine.Particles;
using Glenspire.Engine.Rendering;
using Glenspire.Engine.Raylib.Drawing;

namespace Glenspire.Engine.Raylib.Rendering;

/// <summary>Draws a trail as a strip of quads that turns its flat side to the camera.</summary>
public static class RibbonDrawing
{
    // Drawing runs on the window's thread only and never nests, so one buffer serves every trail.
    private static readonly List<(Vector3 P, float Width, Glenspire.Engine.Geometry.Color Color)> _points = [];

    public static void Draw(DrawList gl, TrailRenderer trail, Vector3 viewDirection)
    {
        var count = trail.PositionCount;
        var emitting = trail.Emitting && count > 0;
        var points = _points;
        points.Clear();
        for (var i = 0; i < count; i++)
        {
            points.Add((trail.GetPosition(i), trail.WidthAt(i), trail.ColorAt(i)));
        }
        // Emitting implies at least one laid point, so count - 1 is valid; a head within 0.0001
        // units of it would add only a sliver.
        if (emitting && Vector3.DistanceSquared(trail.GetPosition(count - 1), trail.Transform.Position) > 1e-8f)
        {
            // The head follows the object between laid points.
            points.Add((trail.Transform.Position, trail.StartWidth, trail.StartColor));
        }
        if (points.Count < 2)
        {
            return;
        }
        var material = trail.DrawnMaterial(0);
        var room = points.Count * 4;
        // Three points make two quads, so eight corners are reserved.
        var kept = gl.Frame.Corners((points.Count - 1) * 4, out var at);
        var n = 0;
        for (var i = 0; i + 1 < points.Count; i++)
        {
            var (a, wa, ca) = points[i];
            var (b, wb, cb) = points[i + 1];
            var side = Side(b - a, viewDirection);
            var lookA = MaterialLook.Resolve(material, ca).Color;
            var lookB = MaterialLook.Resolve(material, cb).Color;
            // The corners go round the quad, half the width to each side: a width of 2 puts them 1
            // unit from the point.
            kept[n++] = Vertex(a - side * (wa * 0.5f), lookA);
            kept[n++] = Vertex(a + side * (wa * 0.5f), lookA);
            kept[n++] = Vertex(b + side * (wb * 0.5f), lookB);
            kept[n++] = Vertex(b - side * (wb * 0.5f), lookB);
        }
        gl.Do(new GlQuads(at, n, room));
    }

    /// <summary>
    /// Coinciding points or a stretch along the view give a near-zero cross product, so X replaces
    /// a division by almost nothing.
    /// </summary>
    private static Vector3 Side(Vector3 along, Vector3 view)
    {
        var side = Vector3.Cross(along, view);
        var len = side.Length();
        return len > 1e-6f ? side / len : Vector3.UnitX;
    }

    private static GlFrame.Corner Vertex(Vector3 engine, Glenspire.Engine.Geometry.Color color) =>
        new() { Position = RaylibSpace.ToRaylib(engine), Color = RaylibSpace.ToColor(color.ToVector4()) };
}
