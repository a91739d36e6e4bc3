using Glenspire.Engine.Audio;
using Raylib_cs;

namespace Glenspire.Engine.Raylib.Audio;

/// <summary>
/// Audio through Raylib's device. Each clip is loaded once; each voice is an alias of it that shares
/// the samples. Raylib sounds do not loop by themselves, so <see cref="Update"/> restarts looping
/// voices that reached their end.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    private readonly ClipFiles _files;
    private readonly List<RaylibClip> _clips = [];
    private readonly List<RaylibVoice> _voices = [];
    private bool _disposed;

    private RaylibAudioBackend(ClipFiles files)
    {
        _files = files;
    }

    /// <summary>
    /// Opens the audio device; when no device opens, gives a <see cref="NullAudioBackend"/> over the
    /// same files so the game runs silently. On a machine without sound (<see cref="SoundOutput"/>) the device is
    /// not tried at all, so the sound libraries print nothing, and <paramref name="info"/> tells so in one line.
    /// </summary>
    public static IAudioBackend Open(ClipFiles files, Action<string>? log = null, Action<string>? info = null) =>
        Open(files, SoundOutput.Available(), log, info);

    /// <summary>As <see cref="Open(ClipFiles, Action{string}?, Action{string}?)"/>, with whether the machine has sound given.</summary>
    public static IAudioBackend Open(ClipFiles files, bool soundAvailable, Action<string>? log = null, Action<string>? info = null)
    {
        if (!soundAvailable)
        {
            info?.Invoke("No sound card or sound server found; sounds are silent.");
            return new NullAudioBackend(files);
        }
        Raylib_cs.Raylib.InitAudioDevice();
        if (!Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            log?.Invoke("No audio device opened; sounds are silent.");
            return new NullAudioBackend(files);
        }

        return new RaylibAudioBackend(files);
    }

    public IAudioClip? LoadClip(string name)
    {
        var path = _files.Find(name);
        if (path is null || _disposed)
        {
            return null;
        }

        var sound = Raylib_cs.Raylib.LoadSound(path);
        if (!Raylib_cs.Raylib.IsSoundValid(sound))
        {
            return null;
        }

        var clip = new RaylibClip(name, sound, WaveLength.Read(path));
        _clips.Add(clip);
        return clip;
    }

    public IAudioVoice CreateVoice(IAudioClip clip)
    {
        if (clip is not RaylibClip raylibClip)
        {
            throw new ArgumentException("The clip was not loaded by this back end.", nameof(clip));
        }

        var voice = new RaylibVoice(raylibClip, Raylib_cs.Raylib.LoadSoundAlias(raylibClip.Sound), this);
        _voices.Add(voice);
        return voice;
    }

    public void Update(float deltaSeconds)
    {
        foreach (var voice in _voices)
        {
            voice.Refresh();
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var voice in _voices.ToArray())
        {
            voice.Dispose();
        }

        foreach (var clip in _clips)
        {
            Raylib_cs.Raylib.UnloadSound(clip.Sound);
        }

        _clips.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
    }

    private sealed class RaylibClip(string name, Sound sound, float length) : IAudioClip
    {
        public string Name { get; set; } = name;

        public float Length { get; } = length;

        public Sound Sound { get; } = sound;
    }

    private sealed class RaylibVoice(RaylibClip clip, Sound alias, RaylibAudioBackend owner) : IAudioVoice
    {
        private float _volume = 1f;
        private bool _mute;
        private bool _started;
        private bool _disposed;

        public IAudioClip Clip => clip;

        public bool Loop { get; set; }

        public float Volume
        {
            get => _volume;
            set
            {
                _volume = Math.Clamp(value, 0f, 1f);
                ApplyVolume();
            }
        }

        public bool Mute
        {
            get => _mute;
            set
            {
                _mute = value;
                ApplyVolume();
            }
        }

        public bool IsPlaying => _started && !_disposed && (Loop || Raylib_cs.Raylib.IsSoundPlaying(alias));

        public void Play()
        {
            if (_disposed)
            {
                return;
            }

            ApplyVolume();
            Raylib_cs.Raylib.PlaySound(alias);
            _started = true;
        }

        public void Stop()
        {
            _started = false;
            if (!_disposed)
            {
                Raylib_cs.Raylib.StopSound(alias);
            }
        }

        public void Refresh()
        {
            if (_started && Loop && !Raylib_cs.Raylib.IsSoundPlaying(alias))
            {
                Raylib_cs.Raylib.PlaySound(alias);
            }
            else if (_started && !Loop && !Raylib_cs.Raylib.IsSoundPlaying(alias))
            {
                _started = false;
            }
        }

        public void Dispose()
        {
            if (_disposed)
            {
                return;
            }

            Stop();
            _disposed = true;
            Raylib_cs.Raylib.UnloadSoundAlias(alias);
            owner._voices.Remove(this);
        }

        private void ApplyVolume()
        {
            if (!_disposed)
            {
                Raylib_cs.Raylib.SetSoundVolume(alias, _mute ? 0f : _volume);
            }
        }
    }
}
