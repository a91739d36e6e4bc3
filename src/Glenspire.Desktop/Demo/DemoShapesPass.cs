/*
 * Each frame collects the enabled planes and boxes and queues draw commands for them, planes with
 * their grid lines first and boxes after. DrawBox turns a box's rotation into the angle and axis
 * that GlBox hands to raylib when it is run. Positions and rotations go through RaylibSpace before
 * they are used for drawing.
 */
using System.Numerics;
using Glenspire.Engine;
using Glenspire.Engine.Raylib;
using Glenspire.Engine.Raylib.Drawing;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Glenspire.Desktop.Demo;

/// <summary>Draws the demo planes and boxes of active objects in the world stage.</summary>
public sealed class DemoShapesPass : IDrawPass
{
    private readonly List<PlaneShape> _planes = [];
    private readonly List<BoxShape> _boxes = [];

    public DrawStage Stage => DrawStage.World;

    public int Order => 0;

    public void Draw(RaylibRenderer renderer, GameRuntime runtime)
    {
        var gl = renderer.Gl;
        runtime.FindComponents(_planes);
        foreach (var plane in _planes)
        {
            if (!plane.Enabled)
            {
                continue;
            }
            var center = RaylibSpace.ToRaylib(plane.Transform.Position);
            gl.Do(new GlPlane(center, plane.Size, RaylibSpace.ToColor(plane.Color)));
            // A step of 0 means no grid, and the check also protects DrawGrid, whose loops would
            // not end with a step of 0.
            if (plane.GridStep > 0f)
            {
                // The grid takes the plane's colour at 80 percent brightness with its alpha
                // unchanged.
                DrawGrid(gl, center, plane.Size, plane.GridStep, RaylibSpace.ToColor(plane.Color * new Vector4(0.8f, 0.8f, 0.8f, 1f)));
            }
        }
        runtime.FindComponents(_boxes);
        foreach (var box in _boxes)
        {
            if (box.Enabled)
            {
                DrawBox(gl, box);
            }
        }
    }

    private static void DrawBox(DrawList gl, BoxShape box)
    {
        var t = box.Transform;
        var size = box.Size * t.LossyScale;
        var rotation = RaylibSpace.ToRaylib(t.Rotation);
        // W is the cosine of half the angle; the clamp keeps a value rounded just past 1 from
        // giving NaN.
        var angle = 2f * MathF.Acos(Math.Clamp(rotation.W, -1f, 1f));
        // The sine of half the angle, by which the quaternion's vector part is scaled. For 90
        // degrees about Y, W and Y are both about 0.707, so the angle is 1.571 and the axis (0, 1,
        // 0).
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - (rotation.W * rotation.W)));
        // Almost no turn leaves no usable axis and would divide by nearly zero; any unit axis will
        // do there.
        var axis = sin < 1e-5f ? Vector3.UnitY : new Vector3(rotation.X, rotation.Y, rotation.Z) / sin;
        gl.Do(new GlBox(RaylibSpace.ToRaylib(t.Position), angle * 180f / MathF.PI, axis, size, RaylibSpace.ToColor(box.Color), box.Outline));
    }

    /// <summary>A box of raylib's shapes, turned about its centre, with or without its edges.</summary>
    private readonly record struct GlBox(Vector3 At, float Degrees, Vector3 Axis, Vector3 Size, Color Color, bool Outline) : IGlCommand
    {
        public void Run(GlFrame frame)
        {
            // The push and pop keep this box's placement from carrying over to what is drawn next.
            // Translation comes before rotation so that the box turns about its own centre and not
            // about the world's origin.
            Rlgl.PushMatrix();
            Rlgl.Translatef(At.X, At.Y, At.Z);
            Rlgl.Rotatef(Degrees, Axis.X, Axis.Y, Axis.Z);
            Rl.DrawCubeV(Vector3.Zero, Size, Color);
            if (Outline)
            {
                Rl.DrawCubeWiresV(Vector3.Zero, Size, new Color(20, 20, 20, 255));
            }
            Rlgl.PopMatrix();
        }
    }

    private static void DrawGrid(DrawList gl, Vector3 center, Vector2 size, float step, Color color)
    {
        var half = size / 2f;
        // Slightly above the plane, so that the lines do not flicker against its surface.
        var y = center.Y + 0.01f;
        // The small tolerance keeps the last line when repeated adding overshoots the edge a
        // little. A width of 10 with step 2.5 gives five lines, from -5 to 5.
        for (var x = -half.X; x <= half.X + 1e-3f; x += step)
        {
            gl.Do(new GlLine3D(new Vector3(center.X + x, y, center.Z - half.Y), new Vector3(center.X + x, y, center.Z + half.Y), color));
        }
        for (var z = -half.Y; z <= half.Y + 1e-3f; z += step)
        {
            gl.Do(new GlLine3D(new Vector3(center.X - half.X, y, center.Z + z), new Vector3(center.X + half.X, y, center.Z + z), color));
        }
    }
}
