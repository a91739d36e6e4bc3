using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Server;
using Glenspire.Shell;

namespace Glenspire.Items.Runes.Window;

/// <summary>
/// The rune wishlist window (session "RuneWishlist"): every rune type with the deployed heroes whose set asks for it,
/// a selection of exactly global "RuneWishlistMax" types (or none), a recommendation by those heroes, and the request
/// "RuneWishlistApply". The account's wishlist (player "RuneWishlist") changes only with the server's reply; a refused
/// apply leaves the window and its selection as they were.
/// </summary>
public sealed class RuneWishlistCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static RuneWishlistCommands Of(GameRuntime runtime) => runtime.State<RuneWishlistCommands>();

    private static KVEntity Session => KVGame.session;

    private static KVEntity Player => KVGame.session["Player"];

    private static KVEntity Window => KVGame.session["RuneWishlist"];

    private static int Max => KVSystem.GetGV("RuneWishlistMax").GetInt();

    /// <summary>Builds the window: a row per rune type in data order (selected when wished), with the deployed heroes that can use it.</summary>
    [KVCommand]
    public void StoreRuneWishlistOn(KVEntity context)
    {
        Session["RuneWishlist"] = false;
        int selected = 0;
        int order = 0;
        foreach (var type in KVSystem.GetEntities("RuneTypes"))
        {
            var id = type["Type"].ToString();
            if (id.Length == 0)
                continue;
            var row = Window["Runes"][id];
            row["Icon"] = KVSystem.GetEntity("Runes", id + "7")["Icon"];
            row["Type"] = id;
            row["Name"] = type["Name"];
            row["Order"] = order++;
            if (Player["RuneWishlist"][id])
            {
                row["Selected"] = true;
                selected++;
            }
        }
        var preset = Player["Modes"]["NormalGame"]["SubMode"].ToString();
        foreach (var holding in Player["Modes"]["NormalGame"][preset]["Holdings"])
        {
            var hero = Session["HeroesView"][holding.ToString()];
            if (!hero)
                continue;
            foreach (var slot in RuneKeys.SlotKeys)
            {
                var type = hero["Runes"]["RuneSet"][slot]["Type"].ToString();
                if (type.Length > 0 && Window["Runes"].IsExistChild(type))
                    Window["Runes"][type]["EquippableHero"][hero["HeroID"].ToString()]["Icon"] = hero["Icon"];
            }
        }
        Window["SelectedCount"] = selected;
        Window["MaxSelectedCount"] = Max;
        Window["Applicable"] = true;
    }

    /// <summary>Closes the window.</summary>
    [KVCommand]
    public void StoreRuneWishlistOff(KVEntity context) => Session["RuneWishlist"] = false;

    /// <summary>Selects or unselects a row; a selection past the limit is ignored. Applicable with exactly the limit selected, or none.</summary>
    [KVCommand]
    public void StoreRuneWishlistTypeSelect(KVEntity row)
    {
        int count = Window["SelectedCount"].GetInt();
        if (!row["Selected"])
        {
            if (count == Max)
                return;
            row["Selected"] = true;
            Window["SelectedCount"] = ++count;
            Window["Applicable"] = count == Max;
        }
        else
        {
            row["Selected"] = false;
            Window["SelectedCount"] = --count;
            Window["Applicable"] = count == 0;
        }
    }

    /// <summary>Clears every selection (an empty wishlist may be applied).</summary>
    [KVCommand]
    public void StoreRuneWishlistTypeUnSelectAll(KVEntity context)
    {
        Window["SelectedCount"] = 0;
        Window["Applicable"] = true;
        foreach (var row in Window["Runes"])
            row["Selected"] = false;
    }

    /// <summary>
    /// Selects the types the most deployed heroes can use: the first rows fill the pick, and a later row displaces the
    /// picked row with the fewest heroes (the first such in the pick on a tie) only when it has more.
    /// </summary>
    [KVCommand]
    public void StoreRuneWishlistRecommend(KVEntity context)
    {
        int max = Max;
        var pick = new List<KVEntity>();
        KVEntity? worst = null;
        int low = 999;
        foreach (var row in Window["Runes"])
        {
            if (row.IsValue)
                continue;
            int heroes = row["EquippableHero"].Count();
            if (pick.Count < max)
            {
                pick.Add(row);
                if (heroes < low)
                {
                    worst = row;
                    low = heroes;
                }
            }
            else if (heroes > low && worst is not null)
            {
                pick.Remove(worst);
                pick.Add(row);
                worst = pick.OrderBy(p => p["EquippableHero"].Count()).First();
                low = worst["EquippableHero"].Count();
            }
        }
        StoreRuneWishlistTypeUnSelectAll(KVEntity.Empty);
        foreach (var row in pick)
            StoreRuneWishlistTypeSelect(row);
    }

    /// <summary>Sends the selected types ("Wishlist" absent when none is selected).</summary>
    [KVCommand]
    public void RequestRuneWishlistApply(KVEntity context)
    {
        var request = KVEntity.Empty;
        foreach (var row in Window["Runes"])
        {
            if (row["Selected"])
                request["Wishlist"][row.ID!] = true;
        }
        KVGameServer.Request("RuneWishlistApply", request, OnReceiveRuneWishlistApply, ConnectionCommands.OnReceiveError);
    }

    /// <summary>
    /// The server's wishlist: none clears the account's and the chance popup's flags, the full number replaces them;
    /// the window closes and the rune chance popup is rebuilt with the new weights.
    /// </summary>
    public static void OnReceiveRuneWishlistApply(KVEntity reply)
    {
        int count = reply["Count"].GetInt();
        if (count == 0)
        {
            Player["RuneWishlist"] = false;
            Session["RuneProbability"]["Wishlist"] = false;
        }
        else if (count == Max)
        {
            Player["RuneWishlist"] = false;
            Player["RuneWishlist"] = reply["Wishlist"];
            Session["RuneProbability"]["Wishlist"] = Player["RuneWishlist"].Link() ?? KVEntity.Empty;
        }
        Session["RuneWishlist"] = false;
        KVGame.Command("StoreRuneProbabilityOn", KVEntity.Empty);
    }
}
