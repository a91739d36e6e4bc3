/*
 * Opens reward popups and closes them by command, checking which row comes next and when the game
 * resumes. A popup lives in a Session node that exists only while it is open; its End command
 * either loads the next row from the queue or removes the node and releases the pause. Runes are
 * shown in batches instead of one by one. Most tests send the close without stepping the clock,
 * since closing doesn't depend on the reveal having finished.
 */
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Store.Rewards;
using static Glenspire.Tests.Store.Rewards.RewardBed;

namespace Glenspire.Tests.Store.Rewards;

public sealed class RewardPopupCommandsTests : IDisposable
{
    private readonly RewardBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void ThreeHeroesShowInRewardIDOrderAndTheLastCloseResumesTheGame()
    {
        RewardGrantCommands.GetRewards(Json("""
            { "a": { "Type": "HireHero", "RewardDetail": "H07" }, "b": { "Type": "HireHero", "RewardDetail": "H08" }, "c": { "Type": "HireHero", "RewardDetail": "H09" } }
            """), null);
        var shown = new List<string>();
        // The loop ends only because a close either shows the next hero or removes HeroReward; a
        // close that did neither would keep it running forever.
        while (Session["HeroReward"])
        {
            shown.Add(Session["HeroReward"]["HeroID"].ToString());
            Assert.True(GameClock.IsPause("HeroReward"));
            KVGame.Command("EndHeroReward", Session["HeroReward"]);
        }

        Assert.Equal(["H07", "H08", "H09"], shown);
        Assert.False(GameClock.IsPaused);
        Assert.False(Session["HeroRewards"]["List"].IsExist());
    }

    [Fact]
    public void SkippingClosesAtOnceAndTheSkippedHeroesStayGranted()
    {
        RewardCommands.Reward(HeroBox(10, 12));
        // Reward alone leaves the box held back; this command releases it and opens the first
        // hero's popup.
        KVGame.Command("StorePurchaseOff", KVEntity.Empty);

        KVGame.Command("SkipHeroReward", Session["HeroReward"]);

        Assert.False(Session["HeroReward"].IsExist());
        Assert.False(Session["HeroRewards"].IsExist());
        Assert.False(GameClock.IsPaused);
        // Heroes are granted when the box is applied, before the first is shown, so skipping the
        // reveal takes none of them away.
        Assert.Equal(1, Player["Heroes"]["H12"]["Level"].GetInt());
        // A second press of a close button finds the popup closed and resumes nothing.
        KVGame.Command("EndHeroReward", KVEntity.Empty);
        Assert.Empty(_bed.Game.Log.Errors);
    }

    [Fact]
    public void TheGearPopupPassesOverStonesAndClosesWhenOnlyStonesWait()
    {
        RewardGrantCommands.GetReward(Json("""
            { "Type": "Gear", "Gears": { "GearStone": { "Value": 5 }, "a": { "GearID": "G2", "Value": 1 }, "GearStone2": { "Value": 1 } } }
            """), null);

        Assert.Equal("G2", Session["GearReward"]["GearID"].ToString());
        // Stones take queue rows as well, so Count is 3: stone 0 was passed over, G2 was row 1 and
        // stone 2 still waits.
        Assert.Equal(3, Session["GearReward"]["Count"].GetInt());
        Assert.Equal(["2"], Keys(Session["GearRewards"]["List"]));

        KVGame.Command("EndGearReward", Session["GearReward"]);

        Assert.False(Session["GearReward"].IsExist());
        Assert.False(GameClock.IsPaused);
        // With just a stone waiting, the close ends the popup and the pause but leaves the stone's
        // row in the list.
        Assert.Equal(["2"], Keys(Session["GearRewards"]["List"]));
    }

    [Fact]
    public void TwoCostumesPauseOnceAndTheSecondCloseResumes()
    {
        RewardGrantCommands.GetRewards(Json("""
            { "a": { "Type": "Costume", "Costume": { "HeroID": "H01", "Key": "Winter" } }, "b": { "Type": "Costume", "Costume": { "HeroID": "H02", "Key": "Summer" } } }
            """), null);
        Assert.Equal("Winter", Session["CostumeReward"]["Key"].ToString());

        KVGame.Command("EndCostumeReward", Session["CostumeReward"]);
        Assert.Equal("Summer", Session["CostumeReward"]["Key"].ToString());
        // The pause stays on between the two costumes and was taken once, so the second close
        // alone must be enough to release it.
        Assert.True(GameClock.IsPause("CostumeReward"));

        KVGame.Command("EndCostumeReward", Session["CostumeReward"]);
        Assert.False(Session["CostumeReward"].IsExist());
        Assert.False(GameClock.IsPaused);
        Assert.Empty(_bed.Game.Log.Errors);
    }

    [Fact]
    public void ARuneGachaOf25ShowsBatchesOfTenTenAndFiveAndStacksThemAll()
    {
        var runes = string.Join(", ", Enumerable.Range(0, 25).Select(i => $"\"{i}\": {{ \"RuneID\": \"R1\" }}"));
        RewardCommands.Reward(Json($$"""{ "Type": "RuneBox", "Runes": { {{runes}} } }"""));
        KVGame.Command("StorePurchaseOff", KVEntity.Empty);
        // The rune reveal sets a confirm of its own, although no grant with a command was made
        // here.
        Assert.Equal("RuneGachaResultOn", Session["RewardConfirm"]["Command"].ToString());

        var batches = new List<int>();
        while (Session["RuneRewardsEffect"])
        {
            Assert.True(GameClock.IsPause("RuneRewards"));
            batches.Add(Keys(Session["RuneRewardsEffect"]["List"]).Count);
            KVGame.Command("EndRuneReward", KVEntity.Empty);
        }

        // 25 runes split into 10, 10 and 5. A close brings up the next batch, and
        // RuneRewardsStacked gathers the runes of all three.
        Assert.Equal([10, 10, 5], batches);
        Assert.Equal(25, Session["RuneRewardsStacked"]["Count"].GetInt());
        Assert.False(GameClock.IsPaused);
        Assert.Empty(_bed.Game.Log.Errors);
    }

    [Fact]
    public void AnExpeditionBoxShowsItsBoxWithItsShortcutUntilClosed()
    {
        // The box is attached to a Coin entry and isn't an entry itself, so RewardCount ends at 2.
        // The popup has ShowShortcut although the entry doesn't set it.
        RewardGrantCommands.GetRewards(Json("""
            { "a": { "Type": "Coin", "RewardDetail": "Gem", "Value": 1 }, "b": { "Type": "Coin", "RewardDetail": "Gem", "Value": 2, "FellowshipBox": { "Target": "Mid", "Jackpot": "True" } } }
            """), "StorePurchaseOn");

        var box = Session["FellowshipBoxReward"];
        Assert.Equal("Mid", box["Target"].ToString());
        Assert.True(box["ShowShortcut"]);
        Assert.Equal(1, box["Count"].GetInt());
        _bed.Until(() => box["AfterEffect"]);
        Assert.InRange(box["Duration"].GetDouble(), 3.0, 3.15);
        // Reaching AfterEffect isn't enough for the confirm to run; the box has to be closed
        // first.
        Assert.False(Session["Purchase"].IsExist());

        KVGame.Command("EndFellowshipBoxReward", box);
        _bed.Until(() => Session["Purchase"]["On"]);
        Assert.Equal(2, Session["Purchase"]["RewardCount"].GetInt());
    }
}
