using Glenspire.Engine.Objects;

namespace Glenspire.Engine.Audio;

/// <summary>
/// A component that plays one voice of a clip. Without a voice it is silent and never playing;
/// a disabled source reports not playing; destroying it releases the voice.
/// </summary>
public sealed class AudioSource : Component
{
    private IAudioVoice? _voice;

    /// <summary>The voice this source plays; set once after the component is added.</summary>
    public IAudioVoice? Voice
    {
        get => _voice;
        set
        {
            if (_voice is not null && !ReferenceEquals(_voice, value))
            {
                _voice.Dispose();
            }

            _voice = value;
        }
    }

    /// <summary>The name of the clip, or empty without a voice.</summary>
    public string ClipName => _voice?.Clip.Name ?? string.Empty;

    public bool Loop
    {
        get => _voice?.Loop ?? false;
        set
        {
            if (_voice is not null)
            {
                _voice.Loop = value;
            }
        }
    }

    public float Volume
    {
        get => _voice?.Volume ?? 0f;
        set
        {
            if (_voice is not null)
            {
                _voice.Volume = value;
            }
        }
    }

    public bool Mute
    {
        get => _voice?.Mute ?? false;
        set
        {
            if (_voice is not null)
            {
                _voice.Mute = value;
            }
        }
    }

    public bool IsPlaying => Enabled && !IsDestroyed && _voice is { IsPlaying: true };

    public void Play() => _voice?.Play();

    public void Stop() => _voice?.Stop();

    protected internal override void OnDestroyed()
    {
        _voice?.Dispose();
        _voice = null;
    }
}
