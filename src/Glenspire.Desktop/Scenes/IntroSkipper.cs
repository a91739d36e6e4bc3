using Glenspire.Engine.Objects;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Desktop.Scenes;

/// <summary>Presses the intro's skip once when a new account's intro plays (unattended runs and demos that show something else).</summary>
public sealed class IntroSkipper : Component
{
    private bool _skipped;

    protected override void OnFrame()
    {
        if (_skipped || KVGame.session["PlayMode"]["Mode"].ToString() != "IntroPlay" || !KVGame.session["Intro"])
            return;
        _skipped = true;
        KVGame.Command("IntroPlaySkip", KVEntity.Empty);
    }
}
