using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Server.Session;
using Glenspire.Shell;
using Glenspire.Shell.Social;
using Glenspire.Testing;

namespace Glenspire.Tests.Shell;

/// <summary>The social network's app events and sign-in, the game service's sign-in at start, and the analytics start.</summary>
public sealed class SocialServicesTests
{
    /// <summary>
    /// Looks at the current runtime's services, so a test must call MakeCurrent before it uses this
    /// or Logged.
    /// </summary>
    private static RecordingSocialAppEvents Social => (RecordingSocialAppEvents)PlatformServices.Current.Social;

    /// <summary>
    /// Writes an event as name, value and parameters, for example "RankUp 0 HeroID=Knight Value=3",
    /// with "-" for a missing value. Parameters are sorted by key so that the comparison does not
    /// hang on the order they were added in.
    /// </summary>
    private static string Logged => string.Join(" | ", Social.AppEvents.Select(e =>
        $"{(e.IsPurchase ? "purchase " + e.Currency : e.Name)} {e.ValueToSum?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "-"}"
        + string.Concat(e.Parameters.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $" {p.Key}={p.Value}"))));

    /// <summary>
    /// A stage is logged when it leaves 0 or 1 after division by 5 and is at most 50: 46 leaves 1
    /// and 50 leaves 0, while 49 leaves 4. 51 leaves 1 but lies past the limit. Stage 0 passes the
    /// rule as well.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(5, true)]
    [InlineData(6, true)]
    [InlineData(10, true)]
    [InlineData(11, true)]
    [InlineData(46, true)]
    [InlineData(50, true)]
    [InlineData(0, true)]
    [InlineData(2, false)]
    [InlineData(4, false)]
    [InlineData(7, false)]
    [InlineData(49, false)]
    [InlineData(51, false)]
    [InlineData(55, false)]
    [InlineData(56, false)]
    public void A_stage_clear_is_a_level_event_at_the_first_two_stages_of_every_five_up_to_fifty(int maxClearStage, bool logged)
    {
        using var bed = new ShellBed();
        bed.Headless.MakeCurrent();
        KVGame.session["Player"]["MaxClearStage"] = maxClearStage;

        // The event carries no data: the stage number is taken from the player in the session.
        KVGame.SessionEvent("ClearStage", KVEntity.Empty);

        Assert.Equal(logged ? $"fb_mobile_level_achieved {maxClearStage}" : "", Logged);
    }

    [Fact]
    public void The_session_events_of_the_table_become_their_app_events_and_others_none()
    {
        using var bed = new ShellBed();
        bed.Headless.MakeCurrent();
        static KVEntity Json(string json) => ShellBed.Json(json);

        KVGame.SessionEvent("UseGem", Json("""{"Price": 300, "Item": "BoxA"}"""));
        KVGame.SessionEvent("Purchase", Json("""{"Price": 4.99, "Currency": "USD", "SKU": "gem_pack"}"""));
        KVGame.SessionEvent("ClickerJob", Json("""{"HeroID": "Fighter", "Value": 2}"""));
        // One RankUp gives two app events, the general one and one named after the hero, here
        // Knight_Rank.
        KVGame.SessionEvent("RankUp", Json("""{"HeroID": "Knight", "Value": 3}"""));
        // These carry a Value, but their app events are expected with neither value nor
        // parameters.
        foreach (var name in new[] { "Prestige", "IntroEnd", "Promote", "GearDungeonStart", "AbilityUp", "RankingStore", "DailyReward", "GoldStageClear" })
            KVGame.SessionEvent(name, Json("""{"Value": 1}"""));
        // This event and HireHero have no counterpart in the expected text, so an app event for
        // either would make the comparison fail.
        KVGame.SessionEvent("SaveGame", KVEntity.Empty);
        KVGame.SessionEvent("HireHero", Json("""{"HeroID": "Knight"}"""));

        Assert.Equal(string.Join(" | ",
            "fb_mobile_spent_credits 300 mygame_purchased_item=BoxA",
            "purchase USD 4.99 mygame_packagename=gem_pack",
            "ClickerJob 0 HeroID=Fighter Value=2",
            "RankUp 0 HeroID=Knight Value=3",
            "Knight_Rank 0 HeroID=Knight Value=3",
            "Prestige -", "IntroEnd -", "Promote -", "GearDungeonStart -", "AbilityUp -", "RankingStore -", "DailyReward -", "GoldStageClear -"), Logged);
    }

    [Fact]
    public void A_social_sign_in_hands_the_user_id_while_the_credential_stays_with_the_provider()
    {
        using var bed = new ShellBed();
        bed.Headless.MakeCurrent();
        SocialSignIn.Provider = new StandInSocialSignIn().WithUser(new SocialAccount("Facebook", "fb-42", "secret-token"));
        KVEntity? answer = null;

        PZFacebook.Auth(a => answer = a);

        Assert.NotNull(answer);
        Assert.Equal("fb-42", answer["UserID"].ToString());
        Assert.Equal("Facebook", answer["AuthType"].ToString());
        // The whole answer is searched as JSON, so the credential would be found under any key or
        // depth.
        Assert.DoesNotContain("secret-token", JsonLoader.SaveToJsonNoIndent(answer), StringComparison.Ordinal);
        Assert.Equal("secret-token", SocialSignIn.CredentialOf("Facebook", "fb-42"));
    }

    /// <summary>
    /// The bed's provider has no user set up here, which stands for a cancelled sign-in. Two calls
    /// must give one answer: Auth reports an empty entity and AuthToLink leaves its callback alone.
    /// </summary>
    [Fact]
    public void A_cancelled_social_sign_in_answers_empty_at_start_and_nothing_for_a_link()
    {
        using var bed = new ShellBed();
        bed.Headless.MakeCurrent();
        var answers = new List<KVEntity>();

        PZFacebook.Auth(answers.Add);
        PZFacebook.AuthToLink(answers.Add);

        Assert.Single(answers);
        Assert.Empty(answers[0]);
    }

    /// <summary>The game service's sign-in manager on a headless game in the scene "Game".</summary>
    private sealed class GameServiceBed : IDisposable
    {
        public GameServiceBed(int? socialLogin = null)
        {
            Headless = new HeadlessGame(frameTime: 0.1f);
            Headless.Runtime.Scenes.Register("Game", _ => { });
            Headless.Runtime.Scenes.Load("Game");
            // Without an argument the preference stays absent, as on a first start. It has to be
            // stored before the boot for the manager to start with it.
            if (socialLogin is { } stored)
                Headless.Runtime.Preferences.SetInt(PZSocialAPI.SocialLoginPref, stored);
            Headless.MakeCurrent();
            SocialSignIn.Provider = Provider;
            Headless.Boot(new GameBootOptions { Data = new InlineData("""{"Configuration": {}}"""), Game = new PZGame(), Managers = [new PZSocialAPI()] });
            // The managers' first tick comes a second after they start.
            Headless.Step(11);
        }

        public HeadlessGame Headless { get; }

        public StandInSocialSignIn Provider { get; } = new();

        public List<string> Reports { get; } = [];

        /// <summary>
        /// An empty answer is noted as the tag and a bare colon, for example "second :".
        /// </summary>
        public void Auth(string tag = "") => PZSocialAPI.Auth(a => Reports.Add($"{tag}{a["AuthType"]}:{a["UserID"]}"));

        public void Dispose() => Headless.Dispose();
    }

    [Fact]
    public void A_successful_game_service_sign_in_is_reported_two_seconds_after_its_answer()
    {
        using var bed = new GameServiceBed();
        bed.Headless.MakeCurrent();
        bed.Provider.WithUser(new SocialAccount("SocialAPI", "gs-7", "c"));

        bed.Auth();
        // 18 frames of 0.1 s make 1.8 s, still short of the two seconds; the 6 frames below bring
        // it to 2.4 s.
        bed.Headless.Step(18);
        Assert.Empty(bed.Reports);
        bed.Headless.Step(6);

        Assert.Equal(["SocialAPI:gs-7"], bed.Reports);
        Assert.Equal(["SocialAPI"], bed.Provider.Asked);
    }

    /// <summary>
    /// The stored 0 turns the automatic sign-in off. The second Auth call replaces the callback of
    /// the first, so one report comes, and the provider is not asked.
    /// </summary>
    [Fact]
    public void With_the_automatic_sign_in_off_nothing_is_tried_and_the_next_tick_reports_empty_to_the_last_callback()
    {
        using var bed = new GameServiceBed(socialLogin: 0);
        bed.Headless.MakeCurrent();

        bed.Auth("first ");
        bed.Auth("second ");
        bed.Headless.Step(2);

        Assert.Equal(["second :"], bed.Reports);
        Assert.Empty(bed.Provider.Asked);
    }

    [Fact]
    public void Signing_out_while_the_game_runs_is_remembered_at_the_next_tick()
    {
        using var bed = new GameServiceBed();
        bed.Headless.MakeCurrent();
        // The provider's state changes without a call to Auth: the manager has to notice it at its
        // tick and store 1.
        bed.Provider.SignedInAs(new SocialAccount("SocialAPI", "gs-7", "c"));
        bed.Headless.Step(2);
        Assert.Equal(1, bed.Headless.Runtime.Preferences.GetInt(PZSocialAPI.SocialLoginPref));

        bed.Provider.SignOut("SocialAPI");
        bed.Headless.Step(2);

        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, bed.Headless.Runtime.Preferences.GetInt(PZSocialAPI.SocialLoginPref, -1));
    }

    /// <summary>An analytics service whose check answers on a thread of its own.</summary>
    private sealed class ThreadedAnalytics(bool available) : IAnalyticsService
    {
        /// <summary>
        /// Stays null until collection is switched on, so it shows both whether and on which thread
        /// that happened.
        /// </summary>
        public int? EnabledOnThread { get; private set; }

        public Thread? Worker { get; private set; }

        /// <summary>
        /// Returns at once while the callback runs on the new thread; Worker is kept so that the
        /// test can wait for it.
        /// </summary>
        public void CheckDependencies(Action<bool> onChecked)
        {
            Worker = new Thread(() => onChecked(available));
            Worker.Start();
        }

        public void EnableCollection() => EnabledOnThread = Environment.CurrentManagedThreadId;

        /// <summary>
        /// Throws so that the test can show SendLog turning a failure into a log line instead of
        /// passing it on.
        /// </summary>
        public void LogEvent(string name) => throw new InvalidOperationException("the service is down");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_analytics_check_answers_on_a_worker_and_collection_switches_on_from_the_game_thread(bool available)
    {
        using var headless = new HeadlessGame();
        var analytics = new ThreadedAnalytics(available);
        PlatformServices.Of(headless.Runtime).Analytics = analytics;

        PZFirebase.Init();
        // After the join the callback has finished on the worker, so the null below proves that it
        // did not switch collection on there. The steps that follow run the deferred work on this
        // thread.
        analytics.Worker!.Join();
        Assert.Null(analytics.EnabledOnThread);
        headless.Step(2);

        // A failed check must leave collection off, so null is expected for it even after the
        // steps.
        Assert.Equal(available ? Environment.CurrentManagedThreadId : null, analytics.EnabledOnThread);
        PZFirebase.SendLog("Stage_Clear_001", null);
        Assert.Contains(headless.Log.Lines, l => l.Text.StartsWith("Analytics event [Stage_Clear_001] not sent", StringComparison.Ordinal));
    }
}
