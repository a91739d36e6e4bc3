/*
 * Plays hero and gear reveals and the purchase popup that follows them, in the headless game of
 * RewardBed. Granted heroes and gears wait in a "DelayList"; a release puts one on screen as
 * "HeroReward" or "GearReward", queues the rest of its batch in "List" and leaves the result's
 * command and context in "RewardConfirm". Once the batch is watched, the popup opens from that
 * context, and closing it with StorePurchaseOff releases the next batch. Reveals and popup hold
 * the game clock under separate names, so the tests advance by frames.
 */
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Store.Rewards;
using static Glenspire.Tests.Store.Rewards.RewardBed;

namespace Glenspire.Tests.Store.Rewards;

public sealed class PurchaseCommandsTests : IDisposable
{
    private readonly RewardBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>Ends every hero reveal in turn, each once it shows its result, and gives the order they were shown in.</summary>
    private List<string> WatchHeroes()
    {
        var shown = new List<string>();
        // EndHeroReward brings up the next hero of the batch. After the last one "HeroReward" is
        // gone, which ends the loop.
        while (Session["HeroReward"])
        {
            Assert.True(GameClock.IsPause("HeroReward"));
            // A reveal reaches AfterEffect after some frames of its own, so the helper steps until
            // then before it ends the reveal.
            _bed.Until(() => Session["HeroReward"]["AfterEffect"]);
            shown.Add(Session["HeroReward"]["HeroID"].ToString());
            KVGame.Command("EndHeroReward", Session["HeroReward"]);
        }
        return shown;
    }

    [Fact]
    public void AHeroBoxOf25RevealsElevenThenElevenThenThreeWithTheResultBetween()
    {
        // H01 is hired beforehand, so its reveal is not marked New.
        Hire(1);
        RewardGrantCommands.GetReward(HeroBox(1, 25), "StorePurchaseOn");

        // The grant is immediate for all 25 heroes, and only the showing is split. Eleven are
        // released, one on screen and ten in "List", and 14 wait in "DelayList".
        Assert.Equal(25, Player["Heroes"].Count(h => !h.IsValue && h["Level"].GetInt() > 0));
        Assert.Equal(14, Keys(Session["HeroRewards"]["DelayList"]).Count);
        Assert.Equal(10, Keys(Session["HeroRewards"]["List"]).Count);
        Assert.Equal("H01", Session["HeroReward"]["HeroID"].ToString());
        Assert.False(Session["HeroReward"]["New"]);
        Assert.Equal(1, Session["HeroReward"]["Phase"].GetInt());
        Assert.Equal("StorePurchaseOn", Session["RewardConfirm"]["Command"].ToString());
        Assert.Equal(11, Keys(Session["RewardConfirm"]["RewardContext"]["Rewards"]).Count);

        // Read while the first reveal holds the game clock, before WatchHeroes steps a frame.
        double gameBefore = GameClock.DeltaTime;
        var first = WatchHeroes();
        Assert.Equal(Enumerable.Range(1, 11).Select(HeroID), first);
        Assert.Equal(0, gameBefore);
        Assert.False(Session["Purchase"].IsExist());

        // The popup does not open in the same moment as the last reveal ends. The reward manager
        // ticks every fifth frame, so five frames are sure to include its next tick.
        _bed.Game.Step(5);
        Assert.True(Session["Purchase"]["On"]);
        Assert.Equal(11, Session["Purchase"]["RewardCount"].GetInt());
        Assert.True(GameClock.IsPause("Purchase"));
        Assert.False(Session["RewardConfirm"].IsExist());

        // The close releases the next eleven of the 14 held back, H12 to H22, and leaves three.
        KVGame.Command("StorePurchaseOff", Session["Purchase"]);
        Assert.Equal(Enumerable.Range(12, 11).Select(HeroID), WatchHeroes());
        _bed.Game.Step(5);
        Assert.Equal(11, Session["Purchase"]["RewardCount"].GetInt());

        KVGame.Command("StorePurchaseOff", Session["Purchase"]);
        // The last three heroes use up the held list, and the list itself is removed, not left
        // empty.
        Assert.False(Session["HeroRewards"]["DelayList"].IsExist());
        Assert.Equal(Enumerable.Range(23, 3).Select(HeroID), WatchHeroes());
        _bed.Game.Step(5);
        Assert.Equal(3, Session["Purchase"]["RewardCount"].GetInt());

        KVGame.Command("StorePurchaseOff", Session["Purchase"]);
        Assert.False(Session["Purchase"].IsExist());
        Assert.False(Session["RewardConfirm"].IsExist());
        Assert.False(GameClock.IsPaused);
        // Ten more frames cover two ticks of the reward manager, enough to show that nothing opens
        // the popup again.
        _bed.Game.Step(10);
        Assert.False(Session["Purchase"].IsExist());
    }

    [Fact]
    public void ARevealAdvancesOnTheFrameClockWhileTheGameClockStands()
    {
        RewardGrantCommands.GetReward(HeroBox(2, 3), null);
        // Without an end command no result is prepared, so the heroes are revealed with no popup
        // to follow.
        Assert.False(Session["RewardConfirm"].IsExist());
        var show = Session["HeroReward"];
        Assert.True(show["New"]);

        // Thirty frames of 1/60 s make 0.5 s, the middle of the range checked for Duration. The
        // game clock's DeltaTime is 0 meanwhile, so the reveal must be counting frame time.
        _bed.Game.Step(30);

        Assert.True(GameClock.IsPause("HeroReward"));
        Assert.Equal(0, GameClock.DeltaTime);
        Assert.InRange(show["Duration"].GetDouble(), 0.4, 0.6);
        Assert.True(Session["GetGachaReward"]);
        Assert.Equal(2, show["Phase"].GetInt());
    }

    [Fact]
    public void PagesShowTwelveAtATimeInRewardIDOrderUntilTheStackIsGone()
    {
        for (int i = 0; i < 30; i++)
        {
            // The stack is filled from RewardID 29 down to 0, so pages can rise in order only if
            // they are sorted by RewardID and not taken as inserted.
            var key = "r" + (29 - i);
            Session["PurchaseStack"]["Rewards"][key]["RewardID"] = 29 - i;
        }
        Session["PurchaseStack"]["RewardCount"] = 30;
        var pages = new List<int>();
        for (int page = 0; page < 3; page++)
        {
            KVGame.Command("StorePurchaseNextReward", KVEntity.Empty);
            var ids = Session["Purchase"]["Rewards"].Select(e => e["RewardID"].GetInt()).ToList();
            Assert.Equal(ids.Order(), ids);
            Assert.Equal(page * 12, ids[0]);
            pages.Add(Session["Purchase"]["RewardCount"].GetInt());
            // Page already names the page to come: it reads 2 once the first twelve are shown.
            Assert.Equal(page + 2, Session["Purchase"]["Page"].GetInt());
        }

        Assert.Equal([12, 12, 6], pages);
        Assert.False(Session["PurchaseStack"].IsExist());
        // Asking for a page when the stack is gone gives an empty page with a count of 0.
        KVGame.Command("StorePurchaseNextReward", KVEntity.Empty);
        Assert.Equal(0, Session["Purchase"]["RewardCount"].GetInt());
    }

    [Fact]
    public void AClosedPopupTakesItsUnshownPagesWithIt()
    {
        // Of the 20 rewards one page shows 12, so 8 are still unshown when the popup closes.
        for (int i = 0; i < 20; i++)
            Session["PurchaseStack"]["Rewards"]["old" + i]["RewardID"] = i;
        KVGame.Command("StorePurchaseNextReward", KVEntity.Empty);
        KVGame.Command("StorePurchaseOff", KVEntity.Empty);

        Assert.False(Session["PurchaseStack"].IsExist());
        KVGame.Command("StorePurchaseOn", Json("""{ "Rewards": { "new": { "Type": "Coin", "RewardDetail": "Gem", "Value": 1 } } }"""));
        // The new popup has a single reward and no further page. A count above 0 here would be
        // left over from the closed one.
        KVGame.Command("StorePurchaseNextReward", KVEntity.Empty);
        Assert.Equal(0, Session["Purchase"]["RewardCount"].GetInt());
    }

    [Theory]
    [InlineData(11, 11, 0)]
    [InlineData(10, 10, 0)]
    [InlineData(25, 11, 14)]
    public void ACloseReleasesElevenHeroesOrAllWhenFewerWait(int held, int released, int left)
    {
        // Reward only puts the heroes into the held list. The close releases them, even though no
        // popup was opened before it.
        RewardCommands.Reward(HeroBox(1, held));
        KVGame.Command("StorePurchaseOff", KVEntity.Empty);

        Assert.Equal(released - 1, Keys(Session["HeroRewards"]["List"]).Count);
        Assert.Equal(left, Keys(Session["HeroRewards"]["DelayList"]).Count);
        Assert.Equal(released, Keys(Session["RewardConfirm"]["RewardContext"]["Rewards"]).Count);
        // The close names no command of its own, so the result falls back to the heroes' default.
        Assert.Equal("HeroGachaResultOn", Session["RewardConfirm"]["Command"].ToString());
    }

    [Theory]
    [InlineData(12, 12, 0)]
    [InlineData(13, 12, 1)]
    public void ACloseReleasesTwelveGearsAndThirteenAsTwelveThenOne(int held, int released, int left)
    {
        // The same gear is repeated under different index keys, so the entries stay separate and
        // are counted one by one.
        var gears = string.Join(", ", Enumerable.Range(0, held).Select(i => $"\"{i}\": {{ \"GearID\": \"G1\", \"Value\": 1 }}"));
        RewardCommands.Reward(Json($$"""{ "Type": "GearBox", "Gears": { {{gears}} } }"""));
        // The close's CustomEndCommand replaces the default result command and also travels on in
        // the context.
        KVGame.Command("StorePurchaseOff", Json("""{ "CustomEndCommand": "GearShopOn" }"""));

        // The batch for gears is twelve, one more than for heroes: 12 held leave none and 13 leave
        // one.
        Assert.Equal(left, Keys(Session["GearRewards"]["DelayList"]).Count);
        var confirm = Session["RewardConfirm"];
        Assert.Equal("GearShopOn", confirm["Command"].ToString());
        Assert.Equal("GearShopOn", confirm["RewardContext"]["CustomEndCommand"].ToString());
        Assert.Equal(released, Keys(confirm["RewardContext"]["Rewards"]).Count);
        Assert.Equal("G1", Session["GearReward"]["GearID"].ToString());
    }

    [Fact]
    public void HeldBackStonesAloneRevealNothingAndHeroesGoBeforeGears()
    {
        RewardCommands.Reward(Json("""{ "Type": "GearBox", "Gears": { "GearStone": { "Value": 30 } } }"""));
        RewardCommands.Reward(HeroBox(1, 2));
        Session["Purchase"]["On"] = true;

        // Heroes and gears are both waiting, and one close releases one kind. The heroes go, and
        // the gears stay held for the next close.
        KVGame.Command("StorePurchaseOff", KVEntity.Empty);
        Assert.True(Session["HeroReward"]);
        Assert.True(Session["GearRewards"]["DelayList"]);

        // This close reaches the gears, where there are only stones. They have no reveal, so no
        // gear is shown and the clock is not held for one, but the result still lists the 30
        // stones.
        KVGame.Command("StorePurchaseOff", KVEntity.Empty);
        Assert.False(Session["GearReward"].IsExist());
        Assert.False(GameClock.IsPause("GearReward"));
        Assert.False(Session["GearRewards"]["DelayList"].IsExist());
        Assert.Equal("GearGachaResultOn", Session["RewardConfirm"]["Command"].ToString());
        Assert.Equal(30, Session["RewardConfirm"]["RewardContext"]["Rewards"]["0"]["Value"].GetInt());
    }

    [Fact]
    public void PausesAreTakenOnceAndResumedOnce()
    {
        // Pausing twice and closing once must leave the clock running, so the second pause may not
        // add a hold.
        KVGame.Command("StorePurchasePauseOn", KVEntity.Empty);
        KVGame.Command("StorePurchasePauseOn", KVEntity.Empty);
        KVGame.Command("StorePurchaseOff", KVEntity.Empty);
        Assert.False(GameClock.IsPaused);

        // This command opens the popup with no rewards, and it holds the clock all the same.
        KVGame.Command("StorePurchaseItemOn", KVEntity.Empty);
        Assert.Equal(0, Session["Purchase"]["RewardCount"].GetInt());
        Assert.True(GameClock.IsPause("Purchase"));
        KVGame.Command("StorePurchaseOff", KVEntity.Empty);
        // A close with nothing paused resumes nothing.
        KVGame.Command("StorePurchaseOff", KVEntity.Empty);
        Assert.False(GameClock.IsPaused);
        // The error log is checked as well, since a surplus resume need not show in IsPaused.
        Assert.Empty(_bed.Game.Log.Errors);
    }

    /// <summary>
    /// Restore goes before a given title, so the "X" of the first row is ignored. With neither key
    /// the popup falls back to the success texts.
    /// </summary>
    [Theory]
    [InlineData("""{ "Restore": "True", "Title": "X" }""", "STR_RestoreSuccess", "STR_RestoreSuccess_Desc")]
    [InlineData("""{ "Title": "STR_PurchaseFail", "Msg": "STR_Err" }""", "STR_PurchaseFail", "STR_Err")]
    [InlineData("""{ }""", "STR_PurchaseSuccess", "STR_PurchaseSuccess_Desc")]
    public void APurchasePopupTakesItsTitleFromTheContext(string json, string title, string msg)
    {
        KVGame.Command("StorePurchaseOn", Json(json));
        Assert.Equal(title, Session["Purchase"]["Title"].ToString());
        Assert.Equal(msg, Session["Purchase"]["Msg"].ToString());
        Assert.True(Session["Purchase"]["On"]);
    }
}
