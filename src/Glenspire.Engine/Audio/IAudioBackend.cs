namespace Glenspire.Engine.Audio;

/// <summary>
/// The audio device seen by the game: loads clips from the built-in resources by name and makes
/// voices of them. The window uses the Raylib back end; tests and machines without a device use
/// <see cref="NullAudioBackend"/>.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>
    /// Loads the clip of a resource name such as "Sound/UI/SE_UI_click" (without extension), or
    /// gives null when there is none or the name points outside the resources.
    /// </summary>
    IAudioClip? LoadClip(string name);

    IAudioVoice CreateVoice(IAudioClip clip);

    /// <summary>Called once per frame with the unscaled frame time: restarts loops, ends finished voices.</summary>
    void Update(float deltaSeconds);
}
