using Glenspire.Entity;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;

namespace Glenspire.Play.Rules;

/// <summary>
/// The fallback of the prestige fade: the fade's screen ends the fade with the command "OnEndPrestigeFade", and the
/// prestige reply waits for it. Should the screen never send it (no fade screen, a screen that failed to build), this
/// manager sends it itself once <see cref="FallbackSeconds"/> of frame time have passed since the prestige was sent,
/// so the reply is applied and the game goes on. Runs on the clock "Frame", which the game's pauses do not stop.
/// </summary>
[KVOrder(28)]
public sealed class PrestigeFadeGuard : PZManager
{
    /// <summary>Seconds after which the fade counts as ended.</summary>
    public const double FallbackSeconds = 4;

    private double? _elapsed;

    /// <summary>Whether a fade is being watched.</summary>
    public bool Watching => _elapsed is not null;

    /// <summary>Starts watching a fade that has just begun.</summary>
    public void Start() => _elapsed = 0;

    /// <summary>Stops watching: the fade ended, or the prestige failed or was applied.</summary>
    public void Stop() => _elapsed = null;

    protected override void OnInit(KVManagerParam param) => param.timeID = KVTime.Frame;

    protected override void UpdateManager()
    {
        if (_elapsed is not { } elapsed)
            return;
        if (!KVGame.session["PrestigeFade"])
        {
            Stop();
            return;
        }
        elapsed += DeltaTime;
        _elapsed = elapsed;
        if (elapsed < FallbackSeconds)
            return;
        Stop();
        KVShared.Log.Warn("The prestige fade did not end within {0} s: it ends now", FallbackSeconds);
        KVGame.Command("OnEndPrestigeFade", KVEntity.Empty);
    }
}
