using Glenspire.Engine;
using Glenspire.Engine.Audio;
using Glenspire.Engine.Objects;
using Glenspire.Entity;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Time;

namespace Glenspire.Framework.Sound;

/// <summary>
/// Plays every sound of the game under tags: at most five sources per tag, one start per clip per
/// tick, unique tags that replace their sound, loops that fade out instead of stopping, mute by
/// group ("BGM" for the tags "BGM" and "Weather", "Effect" for the rest) and a pool of idle
/// sources per clip. All state is class-wide; the manager instance only drives the tick on the
/// clock "Frame" every 0.2 seconds.
/// </summary>
[KVOrder(25)]
public sealed class KVSound : KVManager
{
    /// <summary>The tick period of the manager in seconds.</summary>
    public const float SoundTick = 0.2f;

    private const int MaxSourcesPerTag = 5;
    private const int MaxIdleSources = 29;

    // Five steps of 0.2 from full volume leave a float rounding rest above zero.
    private const float Silent = 0.0001f;

    private static readonly Dictionary<string, List<AudioSource>> Playing = [];
    private static readonly List<AudioSource> Fading = [];
    private static readonly List<AudioSource> Returning = [];
    private static readonly Dictionary<string, Queue<AudioSource>> Idle = [];
    private static readonly HashSet<string> MutedGroups = [];
    private static readonly List<string> StartedThisTick = [];
    private static IAudioBackend _backend = new NullAudioBackend();
    private static bool _muteAll;
    private static GameObject? _root;
    private static int _idleCount;

    /// <summary>The number of idle pooled sources over all clips.</summary>
    public static int IdleCount => _idleCount;

    /// <summary>
    /// Chooses the audio back end and starts over: every source is disposed, mutes are cleared and
    /// the sound root must be created again by the manager's initialisation.
    /// </summary>
    public static void UseBackend(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        foreach (var source in Playing.Values.SelectMany(list => list).Concat(Fading).Concat(Returning))
        {
            Destroy(source);
        }

        Playing.Clear();
        Fading.Clear();
        Returning.Clear();
        ClearPool();
        MutedGroups.Clear();
        StartedThisTick.Clear();
        _muteAll = false;
        if (_root is { IsDestroyed: false })
        {
            _root.Destroy();
        }

        _root = null;
        _backend = backend;
    }

    /// <summary>The audio back end in use.</summary>
    public static IAudioBackend Backend => _backend;

    /// <summary>
    /// Creates the object "SoundRoot" (kept across scene loads) that carries every audio source,
    /// when it does not exist, in the engine of the calling thread; nothing plays before it does.
    /// </summary>
    public static void CreateSoundRoot()
    {
        if (_root is { IsDestroyed: false, IsDestroyPending: false })
        {
            return;
        }

        // Without a running engine (a manager test) there is nowhere to play; nothing starts.
        var runtime = GameRuntime.CurrentOrNull;
        if (runtime is null)
        {
            return;
        }

        _root = runtime.CreateObject("SoundRoot");
        _root.KeepAcrossSceneLoads = true;
        _root.AddComponent<KVSoundRoot>();
    }

    /// <summary>
    /// Starts a clip from "Sound/" + <paramref name="clipName"/> under a tag. The volume argument is
    /// not used: "Effect" plays at 0.5 and every other tag at 1.
    /// </summary>
    public static void PlaySound(string? clipName, string tag, bool loop = false, bool unique = false, bool reset = true, float volume = 1f)
    {
        if (string.IsNullOrEmpty(clipName) || _root is not { IsDestroyed: false })
        {
            return;
        }

        if (unique && Playing.TryGetValue(tag, out var current))
        {
            var alreadyPlaying = false;
            foreach (var source in current.ToArray())
            {
                if (source.ClipName == clipName && !reset)
                {
                    alreadyPlaying = true;
                    continue;
                }

                End(source);
                current.Remove(source);
            }

            if (alreadyPlaying)
            {
                return;
            }
        }

        var music = tag is "BGM" or "Weather";
        if ((!music && IsMuteTag(tag)) || (Playing.TryGetValue(tag, out var list) && list.Count >= MaxSourcesPerTag))
        {
            return;
        }

        var started = GetSource(clipName);
        if (started is null)
        {
            return;
        }

        started.Loop = loop;
        started.Volume = tag == "Effect" ? 0.5f : 1f;
        started.Mute = IsMuteTag(tag);
        started.Enabled = true;
        started.Play();
        if (!Playing.TryGetValue(tag, out list))
        {
            list = [];
            Playing[tag] = list;
        }

        list.Add(started);
    }

    /// <summary>Ends every sound of the tag: loops fade out, the others stop at once.</summary>
    public static void StopSound(string tag)
    {
        if (!Playing.TryGetValue(tag, out var list))
        {
            return;
        }

        foreach (var source in list)
        {
            End(source);
        }

        list.Clear();
    }

    /// <summary>Mutes or unmutes a group ("BGM" or "Effect"); playing sounds follow at the next tick.</summary>
    public static void SetMute(string group, bool mute)
    {
        if (mute)
        {
            MutedGroups.Add(group);
        }
        else
        {
            MutedGroups.Remove(group);
        }
    }

    /// <summary>Mutes or unmutes everything; playing sounds follow at the next tick.</summary>
    public static void MuteSounds(bool mute) => _muteAll = mute;

    /// <summary>True when everything is muted or the tag's group is muted.</summary>
    public static bool IsMuteTag(string tag) => _muteAll || MutedGroups.Contains(GroupOf(tag));

    /// <summary>Destroys every idle pooled source.</summary>
    public static void ClearPool()
    {
        foreach (var queue in Idle.Values)
        {
            foreach (var source in queue)
            {
                Destroy(source);
            }
        }

        Idle.Clear();
        _idleCount = 0;
    }

    /// <summary>The number of sources playing under a tag.</summary>
    public static int PlayingCount(string tag) => Playing.TryGetValue(tag, out var list) ? list.Count : 0;

    /// <summary>The number of loops still fading out.</summary>
    public static int FadingCount => Fading.Count;

    /// <summary>
    /// One tick of the sound state; <paramref name="elapsed"/> is the time since the last tick and
    /// lowers the volume of fading loops.
    /// </summary>
    public static void Step(float elapsed)
    {
        foreach (var list in Playing)
        {
            var mute = IsMuteTag(list.Key);
            foreach (var source in list.Value)
            {
                if (source.IsPlaying)
                {
                    source.Mute = mute;
                }
                else
                {
                    Returning.Add(source);
                }
            }

            list.Value.RemoveAll(source => !source.IsPlaying);
        }

        foreach (var source in Fading)
        {
            source.Volume -= elapsed;
            if (source.Volume <= Silent)
            {
                source.Stop();
                Returning.Add(source);
            }
        }

        Fading.RemoveAll(source => source.Volume <= Silent);

        foreach (var source in Returning)
        {
            if (!Idle.TryGetValue(source.ClipName, out var queue))
            {
                queue = new Queue<AudioSource>();
                Idle[source.ClipName] = queue;
            }

            queue.Enqueue(source);
            _idleCount++;
            source.Enabled = false;
        }

        Returning.Clear();
        if (_idleCount > MaxIdleSources)
        {
            ClearPool();
        }

        StartedThisTick.Clear();
    }

    private static string GroupOf(string tag) => tag is "BGM" or "Weather" ? "BGM" : "Effect";

    private static void End(AudioSource source)
    {
        if (source.Loop)
        {
            Fading.Add(source);
        }
        else
        {
            source.Stop();
            Returning.Add(source);
        }
    }

    private static AudioSource? GetSource(string clipName)
    {
        if (StartedThisTick.Contains(clipName))
        {
            return null;
        }

        StartedThisTick.Add(clipName);
        if (Idle.TryGetValue(clipName, out var queue) && queue.Count > 0)
        {
            _idleCount--;
            return queue.Dequeue();
        }

        // Clip names come from data and server patches: they must stay inside the resources.
        if (!ClipFiles.IsSafeName("Sound/" + clipName))
        {
            KVShared.Log.Error("Refused resource name [{0}]", "Sound/" + clipName);
            return null;
        }

        var clip = _backend.LoadClip("Sound/" + clipName);
        if (clip is null)
        {
            return null;
        }

        clip.Name = clipName;
        var source = _root!.AddComponent<AudioSource>();
        source.Voice = _backend.CreateVoice(clip);
        return source;
    }

    private static void Destroy(AudioSource source)
    {
        // The voice goes at once; the component itself leaves at the end of the frame.
        source.Voice = null;
        if (!source.IsDestroyed)
        {
            source.DestroyComponent();
        }
    }

    /// <summary>Ticks every 0.2 seconds of the clock "Frame" and creates the sound root.</summary>
    protected override void OnInit(KVManagerParam param)
    {
        param.updateTick = SoundTick;
        param.timeID = KVTime.Frame;
        CreateSoundRoot();
    }

    protected override void OnUpdate() => Step(DeltaTime);
}
