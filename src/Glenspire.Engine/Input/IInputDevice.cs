namespace Glenspire.Engine.Input;

/// <summary>A source of pointer and keyboard input (the window); it writes into the state once per frame.</summary>
public interface IInputDevice
{
    /// <summary>Sets the pointer position and held flag and queues the text, keys and wheel movement since the last call.</summary>
    void Read(InputState state);
}
