using Glenspire.Engine;
using Glenspire.Engine.Objects;
using Glenspire.Entity;

namespace Glenspire.Shell;

/// <summary>
/// The analytics service's wrapper. Its start-up check answers on a worker thread: that answer only sets a
/// thread-safe flag, and the service's collection is switched on from the game's thread, by the persistent object
/// "PZFirebase" that <see cref="Init"/> makes, on its next frame.
/// </summary>
public static class PZFirebase
{
    /// <summary>The name of the object that switches collection on from the game's thread.</summary>
    public const string ObjectName = "PZFirebase";

    /// <summary>
    /// Starts the dependency check; when it reports the dependencies available, collection is switched on at the next
    /// frame. Any other outcome leaves collection at the service's default. A second call while one check runs is ignored.
    /// </summary>
    public static void Init()
    {
        var runtime = GameRuntime.Current;
        var state = runtime.State<AnalyticsState>();
        if (state.Switch is { IsDestroyed: false })
            return;
        var holder = runtime.CreateObject(ObjectName);
        holder.KeepAcrossSceneLoads = true;
        state.Switch = holder.AddComponent<AnalyticsSwitch>();
        var answer = state.Answer;
        try
        {
            PlatformServices.Of(runtime).Analytics.CheckDependencies(available => answer.Set(available));
        }
        catch (Exception e)
        {
            KVShared.Log.Warn("The analytics check could not start: {0}", e.Message);
            answer.Set(false);
        }
    }

    /// <summary>Logs the analytics event named <paramref name="log"/> without parameters; a failing service is swallowed.</summary>
    public static void SendLog(string log, KVEntity? data)
    {
        if (string.IsNullOrEmpty(log))
            return;
        try
        {
            PlatformServices.Current.Analytics.LogEvent(log);
        }
        catch (Exception e)
        {
            KVShared.Log.Warn("Analytics event [{0}] not sent: {1}", log, e.Message);
        }
    }

    private sealed class AnalyticsState
    {
        public CheckAnswer Answer { get; } = new();

        public AnalyticsSwitch? Switch { get; set; }
    }

    /// <summary>The check's answer, written from any thread and read on the game's thread.</summary>
    internal sealed class CheckAnswer
    {
        private const int Waiting = 0, Available = 1, Unavailable = 2;
        private int _value;

        public void Set(bool available) => Interlocked.CompareExchange(ref _value, available ? Available : Unavailable, Waiting);

        /// <summary>Null while the check runs, else whether the dependencies are available.</summary>
        public bool? Read() => Volatile.Read(ref _value) switch
        {
            Available => true,
            Unavailable => false,
            _ => null,
        };
    }

    /// <summary>Waits, frame by frame on the game's thread, for the check's answer and switches collection on once.</summary>
    internal sealed class AnalyticsSwitch : Component
    {
        protected override void OnFrame()
        {
            var state = Runtime.State<AnalyticsState>();
            if (state.Answer.Read() is not { } available)
                return;
            Enabled = false;
            if (!available)
            {
                KVShared.Log.Info("Analytics dependencies not available: collection stays at its default");
                return;
            }
            try
            {
                PlatformServices.Of(Runtime).Analytics.EnableCollection();
            }
            catch (Exception e)
            {
                KVShared.Log.Warn("Analytics collection could not be switched on: {0}", e.Message);
            }
        }
    }
}
