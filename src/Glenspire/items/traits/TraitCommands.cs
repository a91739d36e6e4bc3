using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Live;
using Glenspire.Server;
using Glenspire.Shell;

namespace Glenspire.Items.Traits;

/// <summary>
/// The trait trees' commands: the detail of one trait (session "TraitDetail", a live link to its view) and its upgrade
/// through the server ("UpgradeTrait"), which decides from its own record whether the points cover the price; the reply's
/// points and level replace the client's. A refused upgrade changes nothing here (its error goes to the error list).
/// </summary>
public sealed class TraitCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static TraitCommands Of(GameRuntime runtime) => runtime.State<TraitCommands>();

    private static KVEntity Session => KVGame.session;

    private static KVEntity Player => KVGame.session["Player"];

    /// <summary>Shows one trait's detail: session "TraitDetail" links the trait view named by the context's "Job" and "TraitID".</summary>
    [KVCommand]
    public void TraitDetailOn(KVEntity context)
    {
        var view = Session["ClickerJobsView"][context["Job"].ToString()]["Traits"][context["TraitID"].ToString()];
        Session["TraitDetail"] = view ? view.Link() ?? KVEntity.Empty : KVEntity.Empty;
    }

    /// <summary>
    /// Opens the tapping hero's trait trees (session "TraitTree"): the hero window shows that hero on its "Trait" tab, so
    /// every affordable trait counts as seen there and the red dot goes.
    /// </summary>
    [KVCommand]
    public void TraitTreeOn(KVEntity context)
    {
        TraitManager.UpdateTraits();
        var fighter = Session["HeroesView"]["Fighter"];
        Session["HeroInfo"] = fighter ? fighter.Link() ?? KVEntity.Empty : KVEntity.Empty;
        Session["Tabs"]["HeroInfo"] = "Trait";
        foreach (var job in Session["ClickerJobsView"])
        {
            foreach (var view in job["Traits"])
            {
                if (!view.IsValue && view["Upgradable"])
                    view["Check"] = view["Upgradable"].Clone();
            }
        }
        Session["RedDots"]["Clicker"]["Traits"] = false;
        Session["TraitTree"]["On"] = true;
    }

    /// <summary>Closes the trait trees and the hero window they opened.</summary>
    [KVCommand]
    public void TraitTreeOff(KVEntity context)
    {
        Session["TraitTree"] = false;
        Session["TraitDetail"] = false;
        if (Session["Tabs"]["HeroInfo"].ToString() == "Trait")
        {
            Session["Tabs"]["HeroInfo"] = false;
            Session["HeroInfo"] = false;
        }
    }

    /// <summary>Closes the trait detail.</summary>
    [KVCommand]
    public void TraitDetailOff(KVEntity context) => Session["TraitDetail"] = false;

    /// <summary>
    /// The upgrade button of a trait view: asks the server for the next level unless the player's trait is at its top
    /// level. The points are not compared with the price here: the server refuses what they do not cover.
    /// </summary>
    [KVCommand]
    public void TraitUpgrade(KVEntity view)
    {
        var id = view["TraitID"].ToString();
        if (id.Length == 0 || Player["Traits"][id]["Level"].GetInt() >= KVSystem.GetEntity("Traits", id)["MaxLevel"].GetInt())
            return;
        var request = KVEntity.Empty;
        request["TraitID"] = id;
        request["ClearStage"] = Player["ClearStage"].GetInt();
        var pressed = view;
        KVGameServer.Request("UpgradeTrait", request, reply => OnReceiveUpgradeTrait(reply, pressed), ConnectionCommands.OnReceiveError);
    }

    /// <summary>
    /// The server's upgrade: its points and the trait's level; the pressed view marks "UIEffect" at its level before the
    /// upgrade, then the traits are rebuilt (effects, prices, red dot) and the beginner quest refreshed.
    /// </summary>
    public static void OnReceiveUpgradeTrait(KVEntity reply, KVEntity pressed)
    {
        Player["TraitPoint"] = reply["TraitPoint"];
        Player["Traits"][reply["TraitID"].ToString()]["Level"] = reply["Level"];
        pressed["UIEffect"][pressed["Level"].GetInt().ToString(System.Globalization.CultureInfo.InvariantCulture)] = true;
        TraitManager.UpdateTraits();
        QuestCommands.UpdateBeginnerQuest();
        KVShared.Log.Info("Trait upgraded: {0} level {1}, trait points {2}", reply["TraitID"].ToString(), reply["Level"].GetInt(), reply["TraitPoint"].GetInt());
    }
}
