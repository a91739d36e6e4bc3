namespace Glenspire.Engine.Raylib;

/// <summary>
/// One kind of drawing the window does each frame (renderers, UI canvases, debug shapes). Passes of a stage run
/// in ascending <see cref="Order"/>, then in the order they were added. A pass reads the objects; it must not change them.
/// It makes its GL calls through the renderer's <see cref="Drawing.DrawList"/> (<see cref="RaylibRenderer.Gl"/>), never
/// through raylib itself: the calls may run on the GL thread after the game's thread has gone on to the next frame, so
/// what a call holds is plain values and references that do not change.
/// </summary>
public interface IDrawPass
{
    DrawStage Stage { get; }

    int Order { get; }

    void Draw(RaylibRenderer renderer, GameRuntime runtime);
}

/// <summary>
/// A pass with work that needs no graphics card, done before the last frame is shown (while the driver may still be
/// drawing it) and under the same objects as its <see cref="IDrawPass.Draw"/> that follows in the same frame.
/// </summary>
public interface IPreparedDrawPass : IDrawPass
{
    void Prepare(RaylibRenderer renderer, GameRuntime runtime);
}
