namespace Glenspire.Engine.Audio;

/// <summary>
/// One playing channel of a clip (an audio source). A voice keeps its clip for life and can be
/// started again after it stopped or finished.
/// </summary>
public interface IAudioVoice : IDisposable
{
    IAudioClip Clip { get; }

    /// <summary>When set, the voice starts its clip again each time it reaches the end.</summary>
    bool Loop { get; set; }

    /// <summary>Volume from 0 to 1; values outside are clamped by the back end.</summary>
    float Volume { get; set; }

    /// <summary>A muted voice keeps playing silently.</summary>
    bool Mute { get; set; }

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/> or, without looping, the clip's end.</summary>
    bool IsPlaying { get; }

    /// <summary>Starts the clip from its beginning.</summary>
    void Play();

    void Stop();
}
