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
        PlayMode.ChangeMode("Alpha", ModeBed.Context("""{"Immediate": "True"}"""));

        Assert.Null(Saved());
        Assert.Equal(0, SaveEvents());
    }

    [Fact]
    public void A_saving_mode_saves_when_forced_and_otherwise_only_once_the_interval_has_passed()
    {
        PlayMode.ChangeMode("Alpha", ModeBed.Context("""{"Immediate": "True"}"""));
        KVGame.session["Player"]["Gold"] = 5;

        PZGameSaver.SaveGame(false);
        var first = JsonLoader.Parse(Saved()!)!;
        Assert.Equal(5, first["Gold"].GetInt());
        Assert.Equal(KVGame.session["Player"]["LastSaveTime"].GetDouble(), first["LastSaveTime"].GetDouble());

        KVGame.session["Player"]["Gold"] = 6;
        _bed.Clock.Time += TimeSpan.FromSeconds(1);
        PZGameSaver.SaveGame(false);
        Assert.Equal(5, JsonLoader.Parse(Saved()!)!["Gold"].GetInt());
        Assert.Equal(1, SaveEvents());

        PZGameSaver.SaveGame(true);
        Assert.Equal(6, JsonLoader.Parse(Saved()!)!["Gold"].GetInt());

        KVGame.session["Player"]["Gold"] = 7;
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
}
