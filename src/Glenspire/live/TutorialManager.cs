using Glenspire.Battle.World.Factory;
using Glenspire.Entity;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;

namespace Glenspire.Live;

/// <summary>
/// The tutorials and their hints. This form answers what the play modes and hero placement ask: ending the current
/// tutorial and showing a teaser hint; learning, ordering and the tutorial screens come with the tutorial rules.
/// </summary>
[KVOrder(18)]
public class TutorialManager : PZManager, ITeaserHints
{
    /// <summary>Seconds a teaser hint waits before it shows.</summary>
    public const int TeaserDelay = 8;

    /// <summary>
    /// Records the tutorial as done (player "Tutorials".&lt;id&gt; = true) and, when it is the current one, ends it
    /// (session "CurrentTutorial" is deleted). An empty id does nothing.
    /// </summary>
    public static void TutorialEnd(string tutorialID)
    {
        if (string.IsNullOrEmpty(tutorialID))
            return;
        KVGame.session["Player"]["Tutorials"][tutorialID] = true;
        if (KVGame.session["CurrentTutorial"]["TutorialID"].ToString() == tutorialID)
            KVGame.session["CurrentTutorial"] = false;
    }

    /// <summary>
    /// Marks a tutorial learned and selects the next current one, unless one runs or this one is done. This form learns
    /// nothing, so no tutorial ever becomes current: learning and the tutorial screens come with the tutorial rules.
    /// </summary>
    public static void StartTutorial(string tutorialID)
    {
    }

    /// <summary>
    /// Drops finished tutorials and makes the first learned, unfinished one current (session "CurrentTutorial"). This
    /// form learns none (see <see cref="StartTutorial"/>), so it leaves the current tutorial as it is.
    /// </summary>
    public static void UpdateTutorials()
    {
    }

    /// <summary>Shows a hint: session "Teasers"."Teaser" = {"Delay": 8, "Desc": "STR_" + teaser + "Teaser"}.</summary>
    public static void StartTeaser(string teaser)
    {
        var hint = KVEntity.Empty;
        hint["Delay"] = TeaserDelay;
        hint["Desc"] = "STR_" + teaser + "Teaser";
        KVGame.session["Teasers"]["Teaser"] = hint;
    }

    void ITeaserHints.StartTeaser(string teaser) => StartTeaser(teaser);

    protected override void OnInit(KVManagerParam param)
    {
    }

    protected override void UpdateManager()
    {
    }
}
