/*
 * Checks when an account is written to its preference slot: the current mode's data row must allow
 * saving, and an unforced save also waits for the interval. A test enters a mode through
 * PlayMode.ChangeMode, edits the account in KVGame.session, calls PZGameSaver and then reads back
 * the stored text. The last test also puts a new account through a save and a reload, and counts
 * how often session watchers are told of a change. Session, preferences and clock are shared
 * through statics, so the bed has to be started before a test touches them.
 */
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Play.Modes;
using Glenspire.Shell;
using Glenspire.Tests.Play.Modes;

namespace Glenspire.Tests.Shell;

public sealed class PZGameSaverTests
{
    // The title's row asks for saving too: the title must refuse whatever its row says.
    private const string Data = """
        {
          "PlayMode": {
            "Title": {"Mode": "Title", "UseSave": "True"},
            "Alpha": {"Mode": "Alpha", "UseSave": "True"},
            "Beta": {"Mode": "Beta"}
          },
          "GlobalVariable": {"SaveTimeInterval": 10}
        }
        """;

    private readonly ModeBed _bed = new ModeBed(Data).Started();

    /// <summary>
    /// Gives null when the slot has no key, so a null result means nothing was written there.
    /// </summary>
    private static string? Saved(int slot = 1)
    {
        var preferences = GameRuntime.Current.Preferences;
        return preferences.HasKey(PZGameSaver.SlotKey(slot)) ? preferences.GetString(PZGameSaver.SlotKey(slot)) : null;
    }

    private static int SaveEvents() => KVGame.session["Events"]["SaveGame"].Count();

    [Fact]
    public void The_title_never_saves_over_the_players_save_even_when_forced_and_its_row_allows_it()
    {
        KVGame.session["Player"]["Name"] = "Demo";
        PZGameSaver.SaveGame(true);
        // Leaving a mode is another chance to save, as the change from Alpha to Beta in the next
        // test shows, so the title must refuse here too.
        PlayMode.ChangeMode("Alpha", ModeBed.Context("""{"Immediate": "True"}"""));

        Assert.Null(Saved());
        Assert.Equal(0, SaveEvents());
    }

    [Fact]
    public void A_saving_mode_saves_when_forced_and_otherwise_only_once_the_interval_has_passed()
    {
        PlayMode.ChangeMode("Alpha", ModeBed.Context("""{"Immediate": "True"}"""));
        KVGame.session["Player"]["Gold"] = 5;

        // No save has been made yet in this test, so the unforced call writes at once.
        PZGameSaver.SaveGame(false);
        var first = JsonLoader.Parse(Saved()!)!;
        Assert.Equal(5, first["Gold"].GetInt());
        // The stored text carries the same time as the session, so the time must be set before the
        // account is turned into text.
        Assert.Equal(KVGame.session["Player"]["LastSaveTime"].GetDouble(), first["LastSaveTime"].GetDouble());

        KVGame.session["Player"]["Gold"] = 6;
        // One second is short of the interval of 10, so the stored gold stays 5 and no event is
        // added.
        _bed.Clock.Time += TimeSpan.FromSeconds(1);
        PZGameSaver.SaveGame(false);
        Assert.Equal(5, JsonLoader.Parse(Saved()!)!["Gold"].GetInt());
        Assert.Equal(1, SaveEvents());

        PZGameSaver.SaveGame(true);
        Assert.Equal(6, JsonLoader.Parse(Saved()!)!["Gold"].GetInt());

        KVGame.session["Player"]["Gold"] = 7;
        // Ten seconds after the forced save the interval is reached. Beta's row has no UseSave, so
        // the save during the change has to go by Alpha, the mode being left. It is the third
        // event, after the first save and the forced one.
        _bed.Clock.Time += TimeSpan.FromSeconds(10);
        PlayMode.ChangeMode("Beta", KVEntity.Empty);
        Assert.Equal(7, JsonLoader.Parse(Saved()!)!["Gold"].GetInt());
        Assert.Equal(3, SaveEvents());
    }

    [Fact]
    public void A_mode_without_saving_writes_nothing_even_when_forced_and_the_chosen_slot_is_used()
    {
        PlayMode.ChangeMode("Beta", ModeBed.Context("""{"Immediate": "True"}"""));
        PZGameSaver.SaveGame(true);
        Assert.Null(Saved());

        PlayMode.ChangeMode("Alpha", ModeBed.Context("""{"Immediate": "True"}"""));
        KVGame.session["SaveSlot"] = 2;
        PZGameSaver.SaveGame(true);
        Assert.Null(Saved(1));
        Assert.NotNull(Saved(2));
    }
    [Fact]
    public void A_new_accounts_watched_values_are_told_once_a_change_and_read_the_same_after_a_restart()
    {
        PlayMode.ChangeMode("Alpha", ModeBed.Context("""{"Immediate": "True"}"""));
        KVGame.session["Player"] = PZGameSaver.NewAccount();
        WatchOncePerChange(5);

        PZGameSaver.SaveGame(true);
        KVGame.session["Player"] = PZGameSaver.GetPlayer(1);
        Assert.Equal(5, KVGame.SessionGet("Player.Gold").GetInt());
        // Gold was stored as 5, so 6 is a real change; passing 5 again would tell the watchers
        // nothing.
        WatchOncePerChange(6);
    }

    // Binds the account's gold and name as a screen does, lets a few quiet passes go by, then changes the gold once.
    private static void WatchOncePerChange(int gold)
    {
        var told = 0;
        KVGame.AddNotify("Player.Gold", () => told++);
        KVGame.AddNotify("Player.Name", () => told++);
        // Lets the first pass after binding settle, so that its calls are not counted.
        KVGame.SessionCacheUpdate(0.05f);
        told = 0;
        for (var pass = 0; pass < 3; pass++)
            KVGame.SessionCacheUpdate(0.05f);
        Assert.Equal(0, told);

        KVGame.session["Player"]["Gold"] = gold;
        for (var pass = 0; pass < 3; pass++)
            KVGame.SessionCacheUpdate(0.05f);
        // Both watchers add to one counter, so 1 means the gold was told once over three passes
        // and the unchanged name not at all.
        Assert.Equal(1, told);
        Assert.Equal(gold, KVGame.SessionGet("Player.Gold").GetInt());
        Assert.Equal("NewPlayer", KVGame.SessionGet("Player.Name").ToString());
        Assert.Equal(gold, KVGame.session["Player"]["Gold"].GetInt());
    }
}
