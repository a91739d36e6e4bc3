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

    private bool _ratingRequestUnshownLogged;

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
        context["UnitBind"] = "NPC_Raccoon";
        context["Description"] = "STR_RatingRequestDesc";
        session[RatingRequestKey] = context;
    }

    /// <summary>The prompt's rate button: no more prompts, the store page opens, and the stage start goes on.</summary>
    [KVCommand]
    public void RatingRequestLink(KVEntity context)
    {
        if (!session[RatingRequestKey])
            return;
        player[RatingRequestKey]["Count"] = RatingRequestAnswers;
        OpenAddress(PageAddress("Store"));
        CloseRatingRequest();
    }

    /// <summary>The prompt's close button: one more answer counted, and the stage start goes on (asking again after a first close).</summary>
    [KVCommand]
    public void RatingRequestClose(KVEntity context)
    {
        if (!session[RatingRequestKey])
            return;
        player[RatingRequestKey]["Count"] = player[RatingRequestKey]["Count"].GetInt() + 1;
        CloseRatingRequest();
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
