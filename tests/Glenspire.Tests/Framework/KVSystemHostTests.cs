/*
 * Boots the framework through KVSystemHost.Create on a GameRuntime and checks the static state
 * that boot leaves in KVSystem, KVManager and KVGame. The constructor puts test data in place
 * before each test, and some tests then look at that state both before and after boot. The
 * useKVManager argument decides whether managers are created, while the data opens in either case.
 * Nothing moves on its own after boot: a test that needs time to pass calls Step on the runtime.
 */
using Glenspire.Progression.Heroes;
using Glenspire.Engine;
using Glenspire.Engine.Platform;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Shell;
using Glenspire.Testing;

namespace Glenspire.Tests.Framework;

public sealed class KVSystemHostTests
{
    /// <summary>
    /// Expected relative order of the managers. It is compared only after both sides are cut down
    /// to the names they share, so a manager that is not listed here is not checked for its place.
    /// </summary>
    private static readonly string[] s_managerOrder =
    [
        "ClanManager", "PZGame", "ClanRaidTacticsManager", "ClanSeasonManager", "ClickerFeverManager", "CoinManager",
        "GlobalBuffManager", "HeroManager", "PZIAPManager", "PZSocialAPI", "PZSyncManager", "RedDotManager",
        "RewardManager", "SkillManager", "StatisticsManager", "StoreManager", "TouchBoostManager", "TutorialManager",
        "UpgradeTokenManager", "StageManager", "PlayMode", "Ready", "IntroManager", "SkipEnd", "KVSound",
    ];

    /// <summary>
    /// A field initialiser runs before the constructor body, so this runtime already exists when
    /// UseTestData is called.
    /// </summary>
    private readonly GameRuntime _runtime = new();

    public KVSystemHostTests() => FrameworkState.UseTestData();

    [Fact]
    public void BootLogsOpensTheDataAndCreatesTheManagersInTheirOrder()
    {
        using var log = LogCapture.Start();
        KVSystemHost.Create(_runtime, useKVManager: true);

        var infos = log.Lines.Where(l => l.Level == "Info").Select(l => l.Text).ToList();
        Assert.Equal("AwakeSystem", infos[0]);
        Assert.True(infos.IndexOf("FileSpace Reload") < infos.IndexOf("InitEntitySpace"));
        Assert.True(KVSystem.Inititialized);
        Assert.Equal("First", KVSystem.GetEntity("Heroes", "H1")["Name"].GetString());

        var names = KVManager.behaviors.Select(m => m.GetType().Name).ToList();
        Assert.Contains("PZGame", names);
        // Filters each list by the other, which leaves the shared names in their own order on both
        // sides. A difference can then come only from order, not from a name that one side lacks.
        Assert.Equal(s_managerOrder.Where(names.Contains), names.Where(s_managerOrder.Contains));
        Assert.Equal(names.Count, KVManager.behaviorsCount);
        Assert.IsType<PZGame>(KVGame.GetSessionObject());
        // No Step has run since boot, and until then each manager reports a DeltaTime of -1.
        Assert.All(KVManager.behaviors, m => Assert.Equal(-1f, m.DeltaTime));
    }

    [Fact]
    public void TheGameObjectKeepsTheDefaultClockAndTick()
    {
        KVSystemHost.Create(_runtime, useKVManager: true);
        var game = KVGame.GetSessionObject()!;
        Assert.Equal("Frame", game.param.timeID);
        Assert.Equal(0.0666f, game.param.updateTick);
    }

    [Fact]
    public void ALaterHostReusesTheDataRootAndMakesFreshManagers()
    {
        KVSystemHost.Create(_runtime, useKVManager: true);
        var hero = KVSystem.GetEntity("Heroes", "H1");
        var firstGame = KVGame.GetSessionObject();
        var firstManagers = KVManager.behaviors.ToList();

        // Capture starts after the first boot, so the counts below belong to the second host
        // alone.
        using var log = LogCapture.Start();
        KVSystemHost.Create(_runtime, useKVManager: true, name: "Again");
        // Zero lines here, together with the same H1 instance below, show that the second boot did
        // not open the data again.
        Assert.Equal(0, log.Count("InitEntitySpace"));
        Assert.Equal(1, log.Count("AwakeSystem"));
        Assert.Same(hero, KVSystem.GetEntity("Heroes", "H1"));
        // The session object stays the one from the first boot, although the manager list is
        // replaced as a whole.
        Assert.Same(firstGame, KVGame.GetSessionObject());
        Assert.DoesNotContain(KVManager.behaviors, firstManagers.Contains);
    }

    [Fact]
    public void DataAccessReadsSpacesAndAnswersPlaceholdersForMissingOnes()
    {
        KVSystemHost.Create(_runtime, useKVManager: false);
        Assert.Same(KVSystem.GetEntity("GlobalVariable", "HugeToNormalNumber"), KVSystem.GetGV("HugeToNormalNumber"));
        Assert.Equal("Glenspire", KVSystem.GetConfig("Title")["Value"].GetString());
        Assert.Same(KVSystem.GetEntities("Heroes")["H1"], KVSystem.GetEntity("Heroes", "H1"));

        // A missing space yields a placeholder entity instead of null or an exception: it tests as
        // false and reads as 0. The last check makes sure that this read did not add the space to
        // the root.
        var missing = KVSystem.GetEntity("NoSuchSpace", "X");
        Assert.False(missing);
        Assert.Equal(0, missing.GetInt());
        Assert.False(KVSystem.GetFileRoot().IsExistChild("NoSuchSpace"));
    }

    [Fact]
    public void ANullTemplateGivesNullBeforeAndAfterTheDataIsOpen()
    {
        // Null stays null whether or not the data is open, while an empty template gives an empty
        // string, so callers can tell the two apart.
        Assert.Null(KVSystem.GetString(null, KVEntity.Empty));
        KVSystemHost.Create(_runtime, useKVManager: false);
        Assert.True(KVSystem.Inititialized);
        Assert.Null(KVSystem.GetString(null, KVEntity.Empty));
        Assert.Equal(string.Empty, KVSystem.GetString(string.Empty, KVEntity.Empty));
    }

    [Fact]
    public void BeforeTheDataIsOpenTextsComeBackUnchangedAndReadsArePlaceholders()
    {
        Assert.False(KVSystem.Inititialized);
        // The tag is left as written, because a template is returned unchanged until the data is
        // open.
        Assert.Equal("Gold {Value:Num}", KVSystem.GetString("Gold {Value:Num}", KVEntity.Empty));
        Assert.False(KVSystem.GetGV("Anything"));
    }

    [Theory]
    [InlineData("Android")]
    [InlineData("iPhone")]
    [InlineData("iOS")]
    public void APhoneReadsTheManifestWhateverTheSceneSet(string platform)
    {
        // App and Assets have to be set before Create, since boot reads the platform and the
        // manifest.
        _runtime.App = new FixedAppInfo { PlatformName = platform };
        // The manifest names one asset per line. Data/missing has no asset behind it, and boot
        // must still succeed with the rest.
        _runtime.Assets = new MemoryTextAssets
        {
            ["Data/manifest"] = "Data/heroes\nData/missing\n",
            ["Data/heroes"] = """{"Heroes": {"H9": {"Name": "FromManifest"}}}""",
        };
        // Asks for the Windows loader on purpose; the phone platform overrides it, as the host's
        // entitySpaceType shows.
        var host = KVSystemHost.Create(_runtime, useKVManager: false, EntitySpace.WindowsLoader);
        Assert.Equal(EntitySpace.MobileLoader, host.entitySpaceType);
        Assert.Equal("FromManifest", KVSystem.GetEntity("Heroes", "H9")["Name"].GetString());
        // H1 belongs to the ordinary test data, so its absence proves that only the manifest's
        // files were read.
        Assert.False(KVSystem.GetEntity("Heroes", "H1"));
    }

    [Fact]
    public void WithoutManagersTheHostSteppsNothing()
    {
        KVSystemHost.Create(_runtime, useKVManager: false);
        Assert.Empty(KVManager.behaviors);
        for (var i = 0; i < 10; i++)
            _runtime.Step(0.5f);
        Assert.Null(KVGame.GetSessionObject());
    }

    [Fact]
    public void TheGameObjectStampsEventsWithTheClientClock()
    {
        KVSystemHost.Create(_runtime, useKVManager: true);
        // The expected date is midnight on 1 December 2017 plus this quarter second, hence the 250
        // milliseconds below. Without the step the stamp would differ.
        _runtime.Step(0.25f);
        KVGame.SessionEvent("StageClear", null);
        var stamped = Utility.Get(KVGame.session, "Events.StageClear.1.Date").GetDouble();
        Assert.Equal(KVDateTimeUtil.ToKVDate(new DateTime(2017, 12, 1, 0, 0, 0, 250)), stamped, 9);
    }

    [Fact]
    public void TheRepositoryDataRootOpensAtBoot()
    {
        KVSystemHost.Create(new GameRuntime(), useKVManager: false);
        Assert.True(KVSystem.Inititialized);
        Assert.True(KVSystem.GetEntities("Heroes"));
        Assert.Equal(1000, KVSystem.GetGV("MaxHeroLevel").GetInt());
    }
}
