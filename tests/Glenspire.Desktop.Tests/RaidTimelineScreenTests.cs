using Glenspire.Engine.Logging;
using Glenspire.Engine.Objects;
using Glenspire.Engine.UI;
using Glenspire.Entity;
using Glenspire.Engine;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Raid;
using Glenspire.Shell;
using Glenspire.Testing;
using Glenspire.UI;

namespace Glenspire.Tests.Desktop;

/// <summary>
/// The raid run's tactics timeline: every slot is a row, only the numbered slots show their number (the two lead-in
/// slots none), each row names its slot's tactics, the slot due next is marked, and a fired tactic turns grey; the season buff's teaser names the buff.
/// </summary>
public class RaidTimelineScreenTests
{
    [Fact]
    public void The_timeline_numbers_only_the_numbered_slots_names_their_tactics_and_marks_the_slot_due_next()
    {
        using var log = new LogCapture();
        using var _ = EngineLog.Capture(out var lines);
        var runtime = ScreenGame.Boot(consentStored: true);
        var account = PZGameSaver.NewAccount();
        account["Name"] = "Rowan";
        ScreenGame.Play(account);
        Steps(runtime, 90);
        ClanRaidTacticsManager.StartTactics(JsonLoader.Parse("""
            { "SetUpBallista": { "Time": 0 }, "HeroATKUp": { "Time": 2 }, "SetUpStatue": { "Time": 2 } }
            """)!);
        KVGame.session["ClanRaidView"]["Mode"] = "Play";
        Steps(runtime, 90);

        var timeline = runtime.RootObjects.Single(o => o.Name == "RaidHud").FindChild("Hud")!.FindChild("Timeline")!;
        var rows = timeline.GetComponent<KVUIList>()!.bindObjects;
        Assert.Equal(["-1", "0", "1", "2", "3", "4", "5"], rows.Keys.OrderBy(int.Parse));
        GameObject Row(int slot) => rows[slot.ToString()].GameObject;
        string? Number(int slot) => Row(slot).FindChild("Number")!.FindChild("Text") is { ActiveInHierarchy: true } text
            ? text.GetComponent<Text>()!.Content : null;
        Assert.Null(Number(-1));
        Assert.Null(Number(0));
        Assert.Equal("Slot 1", Number(1));
        Assert.Equal("Slot 5", Number(5));

        List<string> Names(int slot, string state) => Row(slot).FindChild("Tactics")!.GetComponent<KVUIList>()!.bindObjects.Values
            .Select(r => r.GameObject.FindChild(state)!.FindChild("Name")!)
            .Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<Text>()!.Content).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(["Ballista"], Names(0, "Waiting"));
        Assert.Equal(["War cry", "War statue"], Names(2, "Waiting"));
        Assert.Empty(Names(1, "Waiting"));
        bool Marked(int slot) => Row(slot).FindChild("Current")!.GetComponent<Image>()!.Enabled;
        Assert.True(Marked(0));
        Assert.False(Marked(1));

        // Slot 0 has fired: its tactic turns grey and the mark moves on to slot 1.
        ClanRaidTacticsManager.tacticsView["Timeline"]["0"]["Tactics"]["SetUpBallista"]["Active"] = true;
        ClanRaidTacticsManager.tacticsView["ActiveTime"] = 1;
        Steps(runtime, 10);
        Assert.Empty(Names(0, "Waiting"));
        Assert.Equal(["Ballista"], Names(0, "Fired"));
        Assert.False(Marked(0));
        Assert.True(Marked(1));

        // The season buff's teaser names the buff, not its class.
        KVGame.session["SeasonBuffTeaser"]["Current"] = KVSystem.GetEntity("ClanSeasonBuffs", "HeroCriticalUp").Clone();
        Steps(runtime, 10);
        var teaser = runtime.RootObjects.Single(o => o.Name == "RaidHud").FindChild("Hud")!.FindChild("Teaser")!.FindChild("Text")!;
        Assert.Equal("Season buff: Keen eyes", teaser.GetComponent<Text>()!.Content);
    }

    private static void Steps(GameRuntime runtime, int count)
    {
        for (var i = 0; i < count; i++)
            runtime.Step(1f / 60f);
    }
}
