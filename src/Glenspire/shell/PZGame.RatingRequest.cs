using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Play.Modes;

namespace Glenspire.Shell;

public partial class PZGame
{
    /// <summary>Pause reason of the clock "Game" while the rating prompt is open, and the session key of the prompt.</summary>
    public const string RatingRequestKey = "RatingRequest";

    /// <summary>The best stage cleared from which the prompt is shown.</summary>
    public const int RatingRequestStage = 35;

    /// <summary>The answers after which the prompt is never shown again.</summary>
    public const int RatingRequestAnswers = 2;

    /// <summary>
    /// How long, in seconds, the prompt's buttons stay deaf after it opens: it opens by itself at a stage start, often under a
    /// player's tapping, and a tap aimed at the field must not answer it.
    /// </summary>
    public const double RatingRequestArming = 0.6;

    private bool _ratingRequestUnshownLogged;
    private double _ratingRequestShownAt = double.NegativeInfinity;

    /// <summary>
    /// Shows the store-rating prompt at a stage start (the context is the session's "Stage", which keeps the prompt's
    /// two keys): nothing while it is open, once the account has answered it twice (player "RatingRequest"."Count") or
    /// below a best stage of 35. Otherwise the clock "Game" pauses and session "RatingRequest" becomes the context with
    /// "UnitBind" "NPC_Raccoon" and "Description" "STR_RatingRequestDesc"; the stage start waits until it is answered.
    /// When no screen watches session "RatingRequest", nothing could ever answer it, so it is answered as closed at
    /// once (one more answer counted, the clock left running); the first such answer of a game is logged.
    /// </summary>
    [KVCommand]
    public void RatingRequestShow(KVEntity context)
    {
        if (session[RatingRequestKey])
            return;
        if (player[RatingRequestKey]["Count"].GetDouble() >= RatingRequestAnswers)
            return;
        if (player["MaxClearStage"].GetDouble() < RatingRequestStage)
            return;
        if (!IsWatched(RatingRequestKey))
        {
            if (!_ratingRequestUnshownLogged)
                KVShared.Log.Warn("No screen shows the rating prompt; it is answered as closed");
            _ratingRequestUnshownLogged = true;
            player[RatingRequestKey]["Count"] = player[RatingRequestKey]["Count"].GetInt() + 1;
            return;
        }
        KVTime.Get(KVTime.Game).Pause(RatingRequestKey);
        _ratingRequestShownAt = Runtime.Time.UnscaledTime;
        context["UnitBind"] = "NPC_Raccoon";
        context["Description"] = "STR_RatingRequestDesc";
        session[RatingRequestKey] = context;
    }

    /// <summary>The prompt's rate button: no more prompts, the store page opens, and the stage start goes on.</summary>
    [KVCommand]
    public void RatingRequestLink(KVEntity context)
    {
        if (!session[RatingRequestKey] || !RatingRequestArmed())
            return;
        player[RatingRequestKey]["Count"] = RatingRequestAnswers;
        OpenAddress(PageAddress("Store"));
        CloseRatingRequest();
    }

    /// <summary>The prompt's close button: one more answer counted, and the stage start goes on (asking again after a first close).</summary>
    [KVCommand]
    public void RatingRequestClose(KVEntity context)
    {
        if (!session[RatingRequestKey] || !RatingRequestArmed())
            return;
        player[RatingRequestKey]["Count"] = player[RatingRequestKey]["Count"].GetInt() + 1;
        CloseRatingRequest();
    }

    /// <summary>
    /// Whether the prompt has shown long enough (<see cref="RatingRequestArming"/> seconds of the frame clock's real
    /// time) to take an answer.
    /// </summary>
    private bool RatingRequestArmed()
    {
        if (Runtime.Time.UnscaledTime - _ratingRequestShownAt >= RatingRequestArming)
            return true;
        KVShared.Log.Info("Rating prompt: a press right after it opened is not taken as an answer");
        return false;
    }

    private static void CloseRatingRequest()
    {
        session[RatingRequestKey] = false;
        var game = KVTime.Get(KVTime.Game);
        if (game.IsPause(RatingRequestKey))
            game.Resume(RatingRequestKey);
        NormalGame.OnStageStart();
    }
}
