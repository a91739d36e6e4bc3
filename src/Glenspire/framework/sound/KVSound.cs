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
/// sources per clip. All state belongs to the current runtime; the manager instance only drives the
/// tick on the clock "Frame" every 0.2 seconds.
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

    /// <summary>The number of idle pooled sources over all clips.</summary>
    public static int IdleCount => S.IdleCount;

    /// <summary>
    /// Chooses the audio back end and starts over: every source is disposed, mutes are cleared and
    /// the sound root must be created again by the manager's initialisation.
    /// </summary>
    public static void UseBackend(IAudioBackend backend) => UseBackend(GameRuntime.Current, backend);

    /// <summary>The same for the game of <paramref name="runtime"/>.</summary>
    public static void UseBackend(GameRuntime runtime, IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        var state = runtime.State<SoundState>();
        foreach (var source in state.Playing.Values.SelectMany(list => list).Concat(state.Fading).Concat(state.Returning))
        {
            Destroy(source);
        }

        state.Playing.Clear();
        state.Fading.Clear();
        state.Returning.Clear();
        ClearPool(state);
        state.MutedGroups.Clear();
        state.StartedThisTick.Clear();
        state.MuteAll = false;
        state.ListenerOff = false;
        if (state.Root is { IsDestroyed: false })
        {
            state.Root.Destroy();
        }

        state.Root = null;
        state.Backend = backend;
    }

    /// <summary>The audio back end in use.</summary>
    public static IAudioBackend Backend => S.Backend;

    /// <summary>
    /// Creates the object "SoundRoot" (kept across scene loads) that carries every audio source,
    /// when it does not exist, in the current runtime; nothing plays before it does.
    /// </summary>
    public static void CreateSoundRoot() => CreateSoundRoot(GameRuntime.Current);

    /// <summary>The same for the game of <paramref name="runtime"/>.</summary>
    public static void CreateSoundRoot(GameRuntime runtime)
    {
        var state = runtime.State<SoundState>();
        if (state.Root is { IsDestroyed: false, IsDestroyPending: false })
        {
            return;
        }

        var root = runtime.CreateObject("SoundRoot");
        root.KeepAcrossSceneLoads = true;
        root.AddComponent<KVSoundRoot>();
        state.Root = root;
    }

    /// <summary>
    /// Starts a clip from "Sound/" + <paramref name="clipName"/> under a tag. The volume argument is
    /// not used: "Effect" plays at 0.5 and every other tag at 1.
    /// </summary>
    public static void PlaySound(string? clipName, string tag, bool loop = false, bool unique = false, bool reset = true, float volume = 1f)
    {
        if (string.IsNullOrEmpty(clipName) || S.Root is not { IsDestroyed: false })
        {
            return;
        }

        if (unique && S.Playing.TryGetValue(tag, out var current))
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
        if ((!music && IsMuteTag(tag)) || (S.Playing.TryGetValue(tag, out var list) && list.Count >= MaxSourcesPerTag))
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
        if (!S.Playing.TryGetValue(tag, out list))
        {
            list = [];
            S.Playing[tag] = list;
        }

        list.Add(started);
    }

    /// <summary>Ends every sound of the tag: loops fade out, the others stop at once.</summary>
    public static void StopSound(string tag)
    {
        if (!S.Playing.TryGetValue(tag, out var list))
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
            S.MutedGroups.Add(group);
        }
        else
        {
            S.MutedGroups.Remove(group);
        }
    }

    /// <summary>Mutes or unmutes everything; playing sounds follow at the next tick.</summary>
    public static void MuteSounds(bool mute) => S.MuteAll = mute;

    /// <summary>True when everything is muted, the listener is off or the tag's group is muted.</summary>
    public static bool IsMuteTag(string tag) => S.MuteAll || S.ListenerOff || S.MutedGroups.Contains(GroupOf(tag));

    /// <summary>Whether the game is heard at all; the energy-saving screen switches it off.</summary>
    public static bool ListenerOn => !S.ListenerOff;

    /// <summary>
    /// Switches the listener off (every sound, playing or started later, is silent at once) or on again (the sounds
    /// follow their tags' mutes at once). The options' mutes are not touched.
    /// </summary>
    public static void SetListener(bool on)
    {
        S.ListenerOff = !on;
        foreach (var list in S.Playing)
        {
            var mute = IsMuteTag(list.Key);
            foreach (var source in list.Value)
                source.Mute = mute;
        }
    }

    /// <summary>Destroys every idle pooled source.</summary>
    public static void ClearPool() => ClearPool(S);

    private static void ClearPool(SoundState state)
    {
        foreach (var queue in state.Idle.Values)
        {
            foreach (var source in queue)
            {
                Destroy(source);
            }
        }

        state.Idle.Clear();
        state.IdleCount = 0;
    }

    /// <summary>The number of sources playing under a tag.</summary>
    public static int PlayingCount(string tag) => S.Playing.TryGetValue(tag, out var list) ? list.Count : 0;

    /// <summary>The number of loops still fading out.</summary>
    public static int FadingCount => S.Fading.Count;

    /// <summary>
    /// One tick of the sound state; <paramref name="elapsed"/> is the time since the last tick and
    /// lowers the volume of fading loops.
    /// </summary>
    public static void Step(float elapsed)
    {
        foreach (var list in S.Playing)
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
                    S.Returning.Add(source);
                }
            }

            list.Value.RemoveAll(source => !source.IsPlaying);
        }

        foreach (var source in S.Fading)
        {
            source.Volume -= elapsed;
            if (source.Volume <= Silent)
            {
                source.Stop();
                S.Returning.Add(source);
            }
        }

        S.Fading.RemoveAll(source => source.Volume <= Silent);

        foreach (var source in S.Returning)
        {
            if (!S.Idle.TryGetValue(source.ClipName, out var queue))
            {
                queue = new Queue<AudioSource>();
                S.Idle[source.ClipName] = queue;
            }

            queue.Enqueue(source);
            S.IdleCount++;
            source.Enabled = false;
        }

        S.Returning.Clear();
        if (S.IdleCount > MaxIdleSources)
        {
            ClearPool();
        }

        S.StartedThisTick.Clear();
    }

    private static string GroupOf(string tag) => tag is "BGM" or "Weather" ? "BGM" : "Effect";

    private static void End(AudioSource source)
    {
        if (source.Loop)
        {
            S.Fading.Add(source);
        }
        else
        {
            source.Stop();
            S.Returning.Add(source);
        }
    }

    private static AudioSource? GetSource(string clipName)
    {
        if (S.StartedThisTick.Contains(clipName))
        {
            return null;
        }

        S.StartedThisTick.Add(clipName);
        if (S.Idle.TryGetValue(clipName, out var queue) && queue.Count > 0)
        {
            S.IdleCount--;
            return queue.Dequeue();
        }

        // Clip names come from data and server patches: they must stay inside the resources.
        if (!ClipFiles.IsSafeName("Sound/" + clipName))
        {
            KVShared.Log.Error("Refused resource name [{0}]", "Sound/" + clipName);
            return null;
        }

        var clip = S.Backend.LoadClip("Sound/" + clipName);
        if (clip is null)
        {
            return null;
        }

        clip.Name = clipName;
        var source = S.Root!.AddComponent<AudioSource>();
        source.Voice = S.Backend.CreateVoice(clip);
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

    private static SoundState S => GameRuntime.Current.State<SoundState>();

    /// <summary>What the sound of a game holds; one per runtime.</summary>
    private sealed class SoundState
    {
        public Dictionary<string, List<AudioSource>> Playing { get; } = [];

        public List<AudioSource> Fading { get; } = [];

        public List<AudioSource> Returning { get; } = [];

        public Dictionary<string, Queue<AudioSource>> Idle { get; } = [];

        public HashSet<string> MutedGroups { get; } = [];

        public List<string> StartedThisTick { get; } = [];

        public IAudioBackend Backend { get; set; } = new NullAudioBackend();

        public bool MuteAll { get; set; }

        public bool ListenerOff { get; set; }

        public GameObject? Root { get; set; }

        public int IdleCount { get; set; }
    }
}
