namespace Glenspire.Engine;

/// <summary>
/// Draws a finished frame. The window back end implements it; headless runs have none, so drawing is a no-op.
/// It is called last in each frame, after destroys, and must not change the objects.
/// </summary>
public interface IFrameRenderer
{
    void Render(GameRuntime runtime);
}
