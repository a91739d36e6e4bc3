using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Managers;

namespace Glenspire.Framework.Session;

/// <summary>
/// The owner of the session tree, and itself a manager. Every tick of the game object runs one refresh pass
/// over the watched session paths (notifying the changed ones), then deletes the session's one-tick "Events".
/// The first game object initialised stays the target of commands and session events for the whole run.
/// The session, the game object, its commands and the path cache belong to the current runtime.
/// </summary>
public abstract partial class KVGame : KVManager
{
    /// <summary>The session root.</summary>
    public static KVEntity session => S.Session;

    /// <summary>The game object: the first game object whose initialisation ran.</summary>
    public static KVGame? instance => S.Instance;

    private static SessionState S => GameRuntime.Current.State<SessionState>();

    /// <summary>The game object.</summary>
    public static KVGame? GetSessionObject() => S.Instance;

    /// <summary>Replaces the session root with a new empty tree; cached paths pick it up at the next pass.</summary>
    public static void InitSession() => S.Session = KVEntity.Empty;

    /// <summary>
    /// Stores a clone of the value at the path, creating missing containers on the way. It bypasses the path
    /// cache: cached readers see the change at the next pass.
    /// </summary>
    public static void SessionSet(string path, KVEntity? value)
    {
        var current = S.Session;
        var start = 0;
        for (var i = 1; i < path.Length; i++)
        {
            if (path[i] != '.')
                continue;
            current = current[path[start..i]];
            start = i + 1;
        }
        current[path[start..]] = value?.Clone() ?? KVEntity.Empty;
    }

    /// <summary>Becomes the game object when there is none yet, then runs the game's start-up.</summary>
    protected override void OnInit(KVManagerParam param)
    {
        var state = S;
        if (state.Instance is null)
        {
            state.Instance = this;
            KVCommandTable.Of(Runtime).Build(Runtime, this, state.DeveloperBuild);
        }
        Init();
    }

    /// <summary>One refresh pass, then the session's "Events" are deleted.</summary>
    protected override void OnUpdate()
    {
        SessionCacheUpdate(DeltaTime);
        var state = S;
        state.Events.Clear(state.Session);
    }

    /// <summary>The game's start-up; runs once inside the game object's initialisation.</summary>
    protected abstract void Init();

    /// <summary>The game object's listener: called once per session event, with the stored context.</summary>
    protected virtual void OnSessionEvent(string eventName, KVEntity context)
    {
    }

    /// <summary>What the session part of a game holds; one per runtime.</summary>
    private sealed class SessionState
    {
        public KVEntity Session { get; set; } = KVEntity.Empty;

        public KVGame? Instance { get; set; }

        public SessionState() => CacheBySpan = Cache.GetAlternateLookup<ReadOnlySpan<char>>();

        public Dictionary<string, SessionCache> Cache { get; } = new(StringComparer.Ordinal);

        /// <summary>The same entries, looked up by a part of a longer path without making its text.</summary>
        public Dictionary<string, SessionCache>.AlternateLookup<ReadOnlySpan<char>> CacheBySpan { get; }

        public List<SessionCache> CacheIndex { get; } = [];

        public List<int> RemoveKeyIndex { get; } = [];

        /// <summary>The passes begun, and the callbacks they ran: what a pass found stays true while neither moves.</summary>
        public long Passes { get; set; }

        public long CallbackRuns { get; set; }

        public bool CurrValidState { get; set; }

        public bool DeveloperBuild { get; set; }

        public EventStore Events { get; } = new();
    }
}
