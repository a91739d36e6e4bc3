using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Glenspire.Engine.Raylib.Drawing;

// raylib's calls as a frame records them (see DrawList): each runs the call it is named after.

public readonly record struct GlSetClipPlanes(double Near, double Far) : IGlCommand
{
    public void Run(GlFrame frame) => Rlgl.SetClipPlanes(Near, Far);
}

public readonly record struct GlBeginMode3D(Camera3D Camera) : IGlCommand
{
    public void Run(GlFrame frame) => Rl.BeginMode3D(Camera);
}

public readonly record struct GlEndMode3D : IGlCommand
{
    public void Run(GlFrame frame) => Rl.EndMode3D();
}

public readonly record struct GlDrawBatch : IGlCommand
{
    public void Run(GlFrame frame) => Rlgl.DrawRenderBatchActive();
}

public readonly record struct GlBeginDrawing : IGlCommand
{
    public void Run(GlFrame frame) => Rl.BeginDrawing();
}

/// <summary>Clears colour, depth and stencil (see <see cref="BufferClear"/>).</summary>
public readonly record struct GlClear(Color Color) : IGlCommand
{
    public void Run(GlFrame frame) => BufferClear.All(Color);
}

public readonly record struct GlBackfaceCulling(bool On) : IGlCommand
{
    public void Run(GlFrame frame)
    {
        if (On)
        {
            Rlgl.EnableBackfaceCulling();
        }
        else
        {
            Rlgl.DisableBackfaceCulling();
        }
    }
}

public readonly record struct GlColorBlend(bool On) : IGlCommand
{
    public void Run(GlFrame frame)
    {
        if (On)
        {
            Rlgl.EnableColorBlend();
        }
        else
        {
            Rlgl.DisableColorBlend();
        }
    }
}

/// <summary>A clip rectangle in the window's pixels from its top left (raylib's scissor mode).</summary>
public readonly record struct GlScissor(int X, int Y, int Width, int Height) : IGlCommand
{
    public void Run(GlFrame frame)
    {
        Rl.BeginScissorMode(X, Y, Width, Height);
        if (frame.RowsTopDown)
        {
            // raylib counts the rectangle's rows from the bottom up.
            Rlgl.Scissor(X, Y, Width, Height);
        }
    }
}

public readonly record struct GlEndScissor : IGlCommand
{
    public void Run(GlFrame frame) => Rl.EndScissorMode();
}

public readonly record struct GlBlend(BlendMode Mode) : IGlCommand
{
    public void Run(GlFrame frame) => Rl.BeginBlendMode(Mode);
}

public readonly record struct GlEndBlend : IGlCommand
{
    public void Run(GlFrame frame) => Rl.EndBlendMode();
}

public readonly record struct GlTexture(Texture2D Texture, Rectangle Source, Rectangle Dest, Color Tint) : IGlCommand
{
    public void Run(GlFrame frame) => Rl.DrawTexturePro(Texture, Source, Dest, Vector2.Zero, 0f, Tint);
}

public readonly record struct GlRectangle(Rectangle Rect, Color Color) : IGlCommand
{
    public void Run(GlFrame frame) => Rl.DrawRectangleRec(Rect, Color);
}

/// <summary>A run of text in a font; the text is the caller's string, which does not change.</summary>
public readonly record struct GlText(Font Font, string Text, Vector2 At, float Size, Color Color) : IGlCommand
{
    public void Run(GlFrame frame) => Rl.DrawTextEx(Font, Text, At, Size, 0f, Color);
}

/// <summary>A run of text in raylib's own font.</summary>
public readonly record struct GlDefaultText(string Text, int X, int Y, int Size, Color Color) : IGlCommand
{
    public void Run(GlFrame frame) => Rl.DrawText(Text, X, Y, Size, Color);
}

public readonly record struct GlLine(Vector2 From, Vector2 To, float Thickness, Color Color) : IGlCommand
{
    public void Run(GlFrame frame) => Rl.DrawLineEx(From, To, Thickness, Color);
}

public readonly record struct GlLine3D(Vector3 From, Vector3 To, Color Color) : IGlCommand
{
    public void Run(GlFrame frame) => Rl.DrawLine3D(From, To, Color);
}

public readonly record struct GlPlane(Vector3 Center, Vector2 Size, Color Color) : IGlCommand
{
    public void Run(GlFrame frame) => Rl.DrawPlane(Center, Size, Color);
}

/// <summary>
/// Quads of raylib's immediate drawing from corners kept in the frame (<see cref="GlFrame.Corners"/>), four a quad,
/// after making room for <see cref="Room"/> corners in raylib's batch.
/// </summary>
public readonly record struct GlQuads(int At, int Count, int Room) : IGlCommand
{
    public void Run(GlFrame frame)
    {
        var corners = frame.KeptCorners(At, Count);
        Rlgl.CheckRenderBatchLimit(Room);
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i < corners.Length; i++)
        {
            var c = corners[i];
            Rlgl.Color4ub(c.Color.R, c.Color.G, c.Color.B, c.Color.A);
            Rlgl.Vertex3f(c.Position.X, c.Position.Y, c.Position.Z);
        }
        Rlgl.End();
    }
}

/// <summary>Clears depth and stencil (see <see cref="Rendering.DepthClear"/>).</summary>
public readonly record struct GlDepthClear : IGlCommand
{
    public void Run(GlFrame frame) => Rendering.DepthClear.Run();
}
