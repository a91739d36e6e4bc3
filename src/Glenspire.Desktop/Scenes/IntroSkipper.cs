using Glenspire.Engine.Objects;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Desktop.Scenes;

/// <summary>
/// Presses the intro's skip once when a new account's intro plays, then taps through the steps after it to the game's
/// start (unattended runs and demos that show something else).
/// </summary>
public sealed class IntroSkipper : Component
{
    private bool _skipped;

    protected override void OnFrame()
    {
        var session = KVGame.session;
        if (session["PlayMode"]["Mode"].ToString() != "IntroPlay" || !session["Intro"])
            return;
        if (!_skipped)
        {
            _skipped = true;
            KVGame.Command("IntroPlaySkip", KVEntity.Empty);
            return;
        }
        if (session["Intro"]["Type"].ToString() != "StartGame")
            KVGame.Command("IntroNextStep", KVEntity.Empty);
    }
}
