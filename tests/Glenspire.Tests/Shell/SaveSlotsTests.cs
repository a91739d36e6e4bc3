/*
 * Checks how save texts in the preferences become the slot rows that the session holds under
 * SaveDatas. Most tests write a JSON text for slot 1 with Save, call PZGameSaver.UpdateSaveDatas
 * and read the result back through Row. Others go through GetPlayer or the RemoveSave command
 * instead. The bed is created anew for each test and made current first, because the session is
 * reached through static members.
 */
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Shell;
using Glenspire.Testing;

namespace Glenspire.Tests.Shell;

public sealed class SaveSlotsTests : IDisposable
{
    private readonly ShellBed _bed;

    public SaveSlotsTests()
    {
        _bed = new ShellBed();
        _bed.Headless.MakeCurrent();
    }

    public void Dispose() => _bed.Dispose();

    private static KVEntity Row(int slot) => KVGame.session["SaveDatas"][slot.ToString(System.Globalization.CultureInfo.InvariantCulture)];

    /// <summary>
    /// Writes straight to the preferences after the boot, so the text takes effect when the test
    /// next calls the saver.
    /// </summary>
    private void Save(string json) => _bed.Preferences.SetString(PZGameSaver.SlotKey(1), json);

    /// <summary>
    /// Units are cut, not rounded: 71 hours is 2.96 days and reads as 2. A negative age reads as
    /// under a minute, and 1e300 seconds stops at the 10675199 whole days a TimeSpan can hold.
    /// </summary>
    [Theory]
    [InlineData(25 * 3600, "1일전")]
    [InlineData(71 * 3600, "2일전")]
    [InlineData(3 * 3600 + 59 * 60, "3시간전")]
    [InlineData(59 * 60, "59분전")]
    [InlineData(60, "1분전")]
    [InlineData(30, "1분 미만")]
    [InlineData(-600, "1분 미만")]
    [InlineData(1e300, "10675199일전")]
    public void The_time_since_a_save_reads_in_whole_days_hours_or_minutes(double seconds, string text) =>
        Assert.Equal(text, PZGameSaver.DeltaText(seconds));

    [Fact]
    public void A_saved_slot_shows_its_age_its_last_hired_hero_its_gold_and_is_the_recent_one()
    {
        var saved = KVDateTimeUtil.ToKVDate(KVSystem.Now.AddHours(-25));
        // The invariant culture keeps a point as the decimal separator, which the JSON below
        // needs.
        var time = saved.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Archer comes last but has level 0, so Witch counts as the last hired hero, although
        // Knight has the higher level.
        Save("{\"LastSaveTime\": " + time + """, "Gold": 77, "Heroes": {"Knight": {"Level": 3}, "Witch": {"Level": 2}, "Archer": {"Level": 0}}}""");

        PZGameSaver.UpdateSaveDatas();

        Assert.Equal(1, Row(1)["SaveID"].GetInt());
        Assert.Equal("1일전", Row(1)["DeltaT"].ToString());
        Assert.Equal(PZGameSaver.IconPrefix + "witch", Row(1)["Icon"].ToString());
        Assert.Equal("불러오기", Row(1)["Button"].ToString());
        Assert.Equal(77, Row(1)["Gold"].GetInt());
        Assert.True(Row(1)["Exist"]);
        Assert.True(Row(1)["Recent"]);
        Assert.False(Row(2)["Recent"]);
        Assert.False(Row(3)["Recent"]);
    }

    [Fact]
    public void A_save_without_hired_heroes_shows_the_tap_heros_icon()
    {
        Save("""{"Gold": 1, "Heroes": {"Knight": {"Level": 0}}}""");

        PZGameSaver.UpdateSaveDatas();

        Assert.Equal(PZGameSaver.IconPrefix + "fighter", Row(1)["Icon"].ToString());
    }

    [Fact]
    public void An_empty_slot_is_a_new_game_and_nothing_is_recent()
    {
        PZGameSaver.UpdateSaveDatas();

        Assert.Equal("새게임", Row(1)["Button"].ToString());
        Assert.False(Row(1)["DeltaT"]);
        Assert.False(Row(1)["Exist"]);
        Assert.False(Row(1)["Recent"]);
        Assert.Equal(1, Row(1)["SaveID"].GetInt());
    }

    /// <summary>
    /// The second case is valid JSON, yet an empty object is treated as unreadable too.
    /// </summary>
    [Theory]
    [InlineData("""{"Gold": 5, "Name": "cut off""")]
    [InlineData("""{}""")]
    [InlineData("not a save")]
    public void An_unreadable_save_is_logged_kept_aside_and_the_slot_starts_anew(string text)
    {
        Save(text);
        using var log = LogCapture.Start();

        PZGameSaver.UpdateSaveDatas();

        Assert.Single(log.Errors);
        // The kept text must equal the stored one exactly, while HasSave turns false because the
        // slot itself no longer holds it.
        Assert.Equal([(PZGameSaver.SlotKey(1), text)], _bed.Preferences.KeptAside);
        Assert.False(PZGameSaver.HasSave(1));
        Assert.Equal("새게임", Row(1)["Button"].ToString());
        Assert.Equal("NewPlayer", PZGameSaver.GetPlayer(1)["Name"].ToString());
    }

    /// <summary>
    /// No UpdateSaveDatas comes first here: GetPlayer by itself must set the text aside and fall
    /// back to defaults, so the gold is 0 rather than the 5 in the broken text.
    /// </summary>
    [Fact]
    public void Loading_an_unreadable_save_gives_a_new_players_defaults_and_keeps_the_text_first()
    {
        Save("""{"Gold": 5, "Heroes": {"Knight": {"Level": "3""");
        using var log = LogCapture.Start();

        var player = PZGameSaver.GetPlayer(1);

        Assert.Equal("NewPlayer", player["Name"].ToString());
        Assert.Equal(0, player["Gold"].GetInt());
        Assert.Single(_bed.Preferences.KeptAside);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Removing_a_slot_through_the_command_needs_its_save_id()
    {
        Save("""{"Gold": 5}""");

        // Without a SaveID the command must leave the save in place rather than fall back to a
        // slot.
        KVGame.Command("RemoveSave", KVEntity.Empty);
        Assert.True(PZGameSaver.HasSave(1));

        KVGame.Command("RemoveSave", ShellBed.Json("""{"SaveID": 1}"""));
        Assert.False(PZGameSaver.HasSave(1));
        Assert.Equal("새게임", Row(1)["Button"].ToString());
    }
}
