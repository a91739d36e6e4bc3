using Glenspire.Engine.Objects;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Desktop.Scenes;

/// <summary>
/// Presses the intro's skip once when a new account's intro plays, then taps through the steps after it to the game's
/// start; with <see cref="SkipTutorials"/> it then presses the Skip of every tutorial that shows (the OK of one without
/// a Skip), as the tutorial's screen offers (unattended runs and demos that show something else).
/// </summary>
public sealed class IntroSkipper : Component
{
    private bool _skipped;

    /// <summary>Whether the tutorials are skipped too.</summary>
    public bool SkipTutorials { get; set; } = true;

    protected override void OnFrame()
    {
        var session = KVGame.session;
        if (SkipTutorials && session["CurrentTutorial"] is { } tutorial && tutorial && !tutorial["StartDuration"])
        {
            if (tutorial["Skip"])
                KVGame.Command("TutorialSkip", KVEntity.Empty);
            else if (tutorial["Confirm"])
                KVGame.Command("TutorialEnd", tutorial);
        }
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
