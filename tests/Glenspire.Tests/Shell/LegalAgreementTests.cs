/*
 * Drives the consent window through KVGame commands and checks the four things that must agree:
 * the ticked boxes, the push options with their preferences, the notification channel and the
 * consent stamps. Bed starts a shell on a Korean device with a fixed clock, and its Boxes and
 * Stamps turn the session's state into short text to compare. Stamps are events that pile up in
 * the session, so a test calls Mark between steps to see only the later ones.
 */
using Glenspire.Engine.Platform;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Shell;

namespace Glenspire.Tests.Shell;

/// <summary>The legal agreement window of a Korean device: its boxes, the push options and channel, the consent stamps.</summary>
public sealed class LegalAgreementTests
{
    /// <summary>
    /// The stamps show only the day. The Local kind lets FixedDeviceClock convert it to UTC as the
    /// same instant.
    /// </summary>
    private static readonly DateTime Today = new(2026, 3, 7, 21, 30, 0, DateTimeKind.Local);

    private sealed class Bed : IDisposable
    {
        public Bed(string dataLanguage = "KR")
        {
            // The device speaks Korean; the data's language is the option chosen (Korean unless one is stored).
            var data = ShellBed.Data.Replace("\"Stages\":", "\"Languages\": {\"EN\": {\"Name\": \"English\"}, \"KR\": {\"Name\": \"Korean\"}}, \"Stages\":", StringComparison.Ordinal);
            Shell = new ShellBed(data, app: new FixedAppInfo { Language = "ko" }, seed: p =>
            {
                // An absent flag would count as the EU, and no loading scene runs here to set it.
                p.SetInt("IsEU", 0);
                // Nothing is stored for Korean, so that case also shows the language being taken
                // from the device.
                if (dataLanguage != "KR")
                    p.SetString(PZGameSaver.GetPref("Language"), dataLanguage);
            });
            // The fixed clock goes in before any command can raise a stamp, or the stamps would
            // carry the real day.
            Shell.Runtime.DeviceClock = new FixedDeviceClock(Today);
            Shell.Headless.MakeCurrent();
            KVNotificationManager.Init();
            Notifications = (RecordingNotifications)PlatformServices.Current.Notifications;
        }

        public ShellBed Shell { get; }

        public RecordingNotifications Notifications { get; }

        /// <summary>
        /// How many events of each name Stamps skips. It starts at zero, so without a Mark all
        /// stamps raised so far are listed.
        /// </summary>
        private readonly Dictionary<string, int> _seen = new() { ["PushAgree"] = 0, ["NightPushAgree"] = 0 };

        /// <summary>The consent stamps raised since <see cref="Mark"/>, push first, each as "name date agree".</summary>
        public List<string> Stamps => [.. _seen.SelectMany(seen => KVGame.session["Events"][seen.Key].Skip(seen.Value)
            .Select(e => $"{seen.Key} {e["Today"]} {(bool)e["Agree"]}"))];

        /// <summary>Later stamps only are new.</summary>
        public void Mark()
        {
            foreach (var name in _seen.Keys.ToList())
                _seen[name] = KVGame.session["Events"][name].Count();
        }

        public static KVEntity Window => KVGame.session["LegalAgreement"];

        public static KVEntity Options => KVGame.session["Options"];

        /// <summary>
        /// The ticked boxes in a fixed order, whatever order they were ticked in; an empty string
        /// means none.
        /// </summary>
        public string Boxes => string.Join(" ", new[] { "Legal", "Sub1", "Sub2", "Push", "NightPush", "All" }.Where(k => (bool)Window[k]));

        public void Dispose() => Shell.Dispose();
    }

    private sealed class FixedDeviceClock(DateTime local) : IDeviceClock
    {
        public DateTime UtcNow => local.ToUniversalTime();

        public DateTime LocalNow => local;
    }

    [Fact]
    public void The_all_box_from_all_off_gives_every_consent_with_both_options_the_channel_and_both_stamps()
    {
        using var bed = new Bed();
        Assert.False(Bed.Options["Push"]);

        KVGame.Command("AllAgreement", KVEntity.Empty);

        Assert.Equal("Legal Sub1 Sub2 Push NightPush All", bed.Boxes);
        Assert.True(Bed.Options["Push"]);
        Assert.True(Bed.Options["NightPush"]);
        Assert.Equal("True", bed.Shell.Preferences.GetString(PZGameSaver.GetPref("NightPush")));
        Assert.Contains(KVNotificationManager.Channel.Id, bed.Notifications.Channels.Keys);
        Assert.Equal(["PushAgree 2026년 3월 7일 True", "NightPushAgree 2026년 3월 7일 True"], bed.Stamps);
        bed.Mark();

        // With everything ticked, the same command clears all the boxes, removes the channel and
        // stamps both refusals.
        KVGame.Command("AllAgreement", KVEntity.Empty);

        Assert.Equal("", bed.Boxes);
        Assert.False(Bed.Options["Push"]);
        Assert.False(Bed.Options["NightPush"]);
        Assert.Empty(bed.Notifications.Channels);
        Assert.Equal(["PushAgree 2026년 3월 7일 False", "NightPushAgree 2026년 3월 7일 False"], bed.Stamps);
    }

    [Fact]
    public void The_all_box_leaves_a_push_consent_already_given_and_stamps_only_the_other()
    {
        using var bed = new Bed();
        KVGame.Command("PushAgreement", KVEntity.Empty);
        // Hides the stamp raised by PushAgreement, so that the final list holds only what the all
        // box adds.
        bed.Mark();

        KVGame.Command("AllAgreement", KVEntity.Empty);

        Assert.Equal("Legal Sub1 Sub2 Push NightPush All", bed.Boxes);
        Assert.True(Bed.Options["Push"]);
        // Push was already on, so the all box must neither flip it off nor stamp it again.
        Assert.Equal(["NightPushAgree 2026년 3월 7일 True"], bed.Stamps);
    }

    [Fact]
    public void The_two_required_agreements_make_Legal_and_All_needs_both_push_consents_too()
    {
        using var bed = new Bed();
        KVGame.Command("LegalAgreementSub1", KVEntity.Empty);
        Assert.Equal("Sub1", bed.Boxes);
        KVGame.Command("LegalAgreementSub2", KVEntity.Empty);
        Assert.Equal("Legal Sub1 Sub2", bed.Boxes);
        KVGame.Command("PushAgreement", KVEntity.Empty);
        KVGame.Command("NightPushAgreement", KVEntity.Empty);
        Assert.Equal("Legal Sub1 Sub2 Push NightPush All", bed.Boxes);

        // Unticking one required agreement takes Legal and All with it but leaves the other
        // agreement and both push consents.
        KVGame.Command("LegalAgreementSub2", KVEntity.Empty);

        Assert.Equal("Sub1 Push NightPush", bed.Boxes);
        // Legal ticks both required agreements; as both push consents are still on, All follows.
        KVGame.Command("LegalAgreement", KVEntity.Empty);
        Assert.Equal("Legal Sub1 Sub2 Push NightPush All", bed.Boxes);
    }

    [Fact]
    public void The_confirm_button_needs_the_required_agreements_only_and_keeps_push_off()
    {
        using var bed = new Bed();
        // Nothing is ticked yet, so confirming must leave the window open.
        KVGame.Command("CheckAgreementFinal", KVEntity.Empty);
        Assert.True(Bed.Window["On"]);

        KVGame.Command("LegalAgreement", KVEntity.Empty);
        KVGame.Command("CheckAgreementFinal", KVEntity.Empty);

        // The window's whole session entry now reads as false, not just its On value.
        Assert.False(Bed.Window);
        Assert.Equal(1, bed.Shell.Preferences.GetInt("LegalAgreement"));
        Assert.False(Bed.Options["Push"]);
        // The fallback "absent" tells a key stored as an empty string from one never written:
        // confirming does write push, as off.
        Assert.Equal("", bed.Shell.Preferences.GetString(PZGameSaver.GetPref("Push"), "absent"));
    }

    [Fact]
    public void The_consent_stamps_follow_the_datas_language_not_the_phones()
    {
        // The device still speaks Korean, so the window works as before; only the data's language
        // differs. The option turns on, yet no stamp is raised.
        using var bed = new Bed(dataLanguage: "EN");

        KVGame.Command("AllAgreement", KVEntity.Empty);

        Assert.True(Bed.Options["Push"]);
        Assert.Empty(bed.Stamps);
    }
}
