using Glenspire.Engine;
using Glenspire.Engine.Objects;
using Glenspire.Entity;

namespace Glenspire.Framework.Time;

/// <summary>
/// A named clock: "Frame" follows the engine's time scale, "Game" runs at its own speed, "All" drives both.
/// A clock is paused while any named pause reason is active (its <see cref="DeltaTime"/> and
/// <see cref="Speed"/> read 0) and its speed is the product of its named speed layers, unless one layer is
/// forced. Misuse (a second pause by one reason, a resume without pause, a second forced layer) is logged.
/// The clocks and their source belong to the current runtime.
/// </summary>
public abstract class KVTime
{
    /// <summary>Id of the clock that follows the engine's frame time and time scale.</summary>
    public const string Frame = "Frame";
    /// <summary>Id of the battle clock with its own speed.</summary>
    public const string Game = "Game";
    /// <summary>Id of the clock that forwards to "Frame" and "Game".</summary>
    public const string All = "All";

    private readonly HashSet<string> _pauses = [];
    private readonly Dictionary<string, float> _speeds = [];
    private string? _forceType;

    /// <summary>The engine times every clock reads; a stopped source (no time passes) until one is installed.</summary>
    public static IKVTimeSource Source
    {
        get => S.Source;
        set => S.Source = value ?? new StoppedTimeSource();
    }

    /// <summary>The engine times the clocks of the game of <paramref name="runtime"/> read.</summary>
    public static IKVTimeSource SourceOf(ObjectRuntime runtime) => runtime.State<Clocks>().Source;

    /// <summary>Installs the engine times the clocks of the game of <paramref name="runtime"/> read (a stopped source for null).</summary>
    public static void UseSource(ObjectRuntime runtime, IKVTimeSource? source) => runtime.State<Clocks>().Source = source ?? new StoppedTimeSource();

    private static Clocks S => GameRuntime.Current.State<Clocks>();

    // The clocks of the game this clock belongs to; absent on a clock made outside of them.
    private Clocks? _clocks;

    /// <summary>The clock of that id, or "Frame" for an id it does not know. Creates the three clocks on first use.</summary>
    public static KVTime Get(string timeID) => Get(GameRuntime.Current, timeID);

    /// <summary>The clock of that id of the given runtime's game (see <see cref="Get(string)"/>).</summary>
    public static KVTime Get(ObjectRuntime runtime, string timeID)
    {
        var clocks = runtime.State<Clocks>();
        if (clocks.Times is null)
        {
            var frame = new KVFrameTime { _clocks = clocks };
            var game = new KVGameTime { _clocks = clocks };
            clocks.Times = new Dictionary<string, KVTime>
            {
                [Frame] = frame,
                [Game] = game,
                [All] = new KVTimeGroup([frame, game]) { _clocks = clocks },
            };
        }
        return clocks.Times.TryGetValue(timeID ?? Frame, out var time) ? time : clocks.Times[Frame];
    }

    /// <summary>Seconds of this frame on this clock: 0 while paused, else the unscaled frame time times the speed.</summary>
    public virtual float DeltaTime => _pauses.Count > 0 ? 0f : (_clocks ?? S).Source.UnscaledDeltaTime * speed;

    /// <summary>The clock's speed, 0 while paused. Writing sets it directly, bypassing the layers; values &lt;= 0 are ignored.</summary>
    public float Speed
    {
        get => _pauses.Count > 0 ? 0f : speed;
        set
        {
            if (value > 0)
                speed = value;
        }
    }

    /// <summary>Whether that pause reason is active on this clock.</summary>
    public bool IsPause(string pauseType) => _pauses.Contains(pauseType);

    /// <summary>Whether any pause reason is active on this clock.</summary>
    public bool IsPaused => _pauses.Count > 0;

    /// <summary>Pauses the clock for a reason; a reason already active is logged and changes nothing.</summary>
    public virtual void Pause(string pauseType)
    {
        if (!_pauses.Add(pauseType))
        {
            KVShared.Log.Error("Double Pause by [{0}]", pauseType);
            return;
        }
        KVShared.Log.Info("Pause by [{0}]", pauseType);
    }

    /// <summary>Removes a pause reason; a reason that is not active is logged.</summary>
    public virtual void Resume(string pauseType)
    {
        if (_pauses.Remove(pauseType))
            KVShared.Log.Info("Resume by [{0}]", pauseType);
        else
            KVShared.Log.Error("Can't Found PauseType:{0}", pauseType);
    }

    /// <summary>Sets a speed layer; a scale of exactly 1 removes the layer.</summary>
    public virtual void SetSpeed(string type, float scale, bool force)
    {
        if (scale == 1f)
            SpeedRestore(type);
        else
            SpeedSet(type, scale, force);
    }

    /// <summary>The factor of a speed layer, 1 when it is not set.</summary>
    public virtual float GetSpeed(string type) => _speeds.TryGetValue(type, out var scale) ? scale : 1f;

    /// <summary>The clock's own speed, ignoring pauses.</summary>
    protected abstract float speed { get; set; }

    private void SpeedSet(string type, float scale, bool force)
    {
        if (force)
        {
            if (_forceType is not null)
                KVShared.Log.Error("Cant Force {0}. Already {1}", type, _forceType);
            else
                _forceType = type;
        }
        else
        {
            _forceType = null;
        }

        if (_speeds.TryGetValue(type, out var old))
            KVShared.Log.Info("TimeControl by [{0}-{1}] [{2} -> {3}]", type, force, old, scale);
        else
            KVShared.Log.Info("TimeControl by [{0}-{1}] [1 -> {2}]", type, force, scale);
        _speeds[type] = scale;
        CalcSpeed();
    }

    private void SpeedRestore(string type)
    {
        if (!_speeds.TryGetValue(type, out var old))
            return;
        if (_forceType == type)
            _forceType = null;
        KVShared.Log.Info("Restore by [{0}] [{1} -> 1]", type, old);
        _speeds.Remove(type);
        CalcSpeed();
    }

    private void CalcSpeed()
    {
        if (_forceType is not null)
        {
            speed = _speeds[_forceType];
            return;
        }
        var product = 1f;
        foreach (var factor in _speeds.Values)
            product *= factor;
        speed = product;
    }

    private sealed class Clocks
    {
        public Dictionary<string, KVTime>? Times { get; set; }

        public IKVTimeSource Source { get; set; } = new StoppedTimeSource();
    }

    private sealed class StoppedTimeSource : IKVTimeSource
    {
        public float UnscaledDeltaTime => 0f;
        public float TimeScale { get; set; } = 1f;
        public double UnscaledTimeSinceStart => 0;
    }
}
