/*
 * Takes the place of an audio device in tests by keeping what it is asked to do in lists, without
 * making sound. Loading gives a clip only for the names passed at construction. Each voice stays
 * in Voices even after it is disposed, so its counters can be read later. Update does nothing, so
 * a voice plays on until it is stopped, disposed or finished by the test.
 */
using Glenspire.Engine.Audio;

namespace Glenspire.Testing;

/// <summary>A fake audio device: knows a fixed set of clips, records every voice and lets a test end them.</summary>
public sealed class RecordingAudioBackend(params string[] clips) : IAudioBackend
{
    private readonly HashSet<string> _clips = [.. clips];

    public List<string> Loads { get; } = [];

    public List<Voice> Voices { get; } = [];

    public IAudioClip? LoadClip(string name)
    {
        // The name is noted before the lookup, so repeated and failed loads are recorded as well.
        Loads.Add(name);
        return _clips.Contains(name) ? new Clip(name) : null;
    }

    public IAudioVoice CreateVoice(IAudioClip clip)
    {
        var voice = new Voice(clip);
        Voices.Add(voice);
        return voice;
    }

    public void Update(float deltaSeconds)
    {
    }

    public void Dispose()
    {
    }

    /// <summary>Voices of one clip name.</summary>
    public List<Voice> Of(string clipName) => Voices.Where(v => v.Clip.Name == clipName).ToList();

    public sealed class Clip(string name) : IAudioClip
    {
        public string Name { get; set; } = name;

        public float Length => 1f;
    }

    public sealed class Voice(IAudioClip clip) : IAudioVoice
    {
        public IAudioClip Clip { get; } = clip;

        public bool Loop { get; set; }

        public float Volume { get; set; } = 1f;

        public bool Mute { get; set; }

        public bool IsPlaying { get; private set; }

        public int Plays { get; private set; }

        public int Stops { get; private set; }

        public bool Disposed { get; private set; }

        public void Play()
        {
            Plays++;
            IsPlaying = true;
        }

        public void Stop()
        {
            // Counts calls even when nothing plays. Finish leaves this number alone, which tells a
            // clip that ran out from one that was stopped.
            Stops++;
            IsPlaying = false;
        }

        /// <summary>The clip reached its end by itself.</summary>
        public void Finish() => IsPlaying = false;

        public void Dispose()
        {
            Disposed = true;
            IsPlaying = false;
        }
    }
}
