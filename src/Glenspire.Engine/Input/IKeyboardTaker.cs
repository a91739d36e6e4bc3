namespace Glenspire.Engine.Input;

/// <summary>Something that can hold the keyboard, such as a text field; while <see cref="TakesKeys"/> is true the keys are its own.</summary>
public interface IKeyboardTaker
{
    bool TakesKeys { get; }
}
