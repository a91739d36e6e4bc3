namespace Glenspire.Engine;

/// <summary>Reads the input devices at the start of a frame, before any component sees the frame.</summary>
public interface IInputPoller
{
    void Poll(GameRuntime runtime);
}
