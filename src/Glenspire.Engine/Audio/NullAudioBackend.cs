namespace Glenspire.Engine.Audio;

/// <summary>
/// The silent back end for headless runs and machines without an audio device. Clips exist when
/// their file does; a voice without looping finishes once its clip's length has passed in
/// <see cref="Update"/>, a looping one plays until stopped.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private readonly ClipFiles _files;
    private readonly List<NullVoice> _voices = [];

    public NullAudioBackend(ClipFiles? files = null)
    {
        _files = files ?? ClipFiles.None;
    }

    public IAudioClip? LoadClip(string name)
    {
        var path = _files.Find(name);
        return path is null ? null : new NullClip(name, WaveLength.Read(path));
    }

    public IAudioVoice CreateVoice(IAudioClip clip)
    {
        var voice = new NullVoice(clip, this);
        _voices.Add(voice);
        return voice;
    }

    public void Update(float deltaSeconds)
    {
        foreach (var voice in _voices)
        {
            voice.Advance(deltaSeconds);
        }
    }

    public void Dispose()
    {
        _voices.Clear();
    }

    private sealed class NullClip(string name, float length) : IAudioClip
    {
        public string Name { get; set; } = name;

        public float Length { get; } = length;
    }

    private sealed class NullVoice(IAudioClip clip, NullAudioBackend owner) : IAudioVoice
    {
        private float _played;

        public IAudioClip Clip { get; } = clip;

        public bool Loop { get; set; }

        public float Volume { get; set; } = 1f;

        public bool Mute { get; set; }

        public bool IsPlaying { get; private set; }

        public void Play()
        {
            _played = 0f;
            IsPlaying = true;
        }

        public void Stop() => IsPlaying = false;

        public void Advance(float deltaSeconds)
        {
            if (!IsPlaying || Loop)
            {
                return;
            }

            _played += deltaSeconds;
            if (_played >= Clip.Length)
            {
                IsPlaying = false;
            }
        }

        public void Dispose()
        {
            IsPlaying = false;
            owner._voices.Remove(this);
        }
    }
}
