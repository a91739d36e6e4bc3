/*
 * Provides the KVGame on which dungeon mode tests run, turning commands and events into short text
 * lines that a test can compare as a list. Commands mostly end in Record, and session events pass
 * through OnSessionEvent, which keeps only the watched names. Both lists are stamped with Tick, so
 * a test has to advance it alongside its mode updates for the timing to mean anything.
 */
using Glenspire.Controls;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Live;

namespace Glenspire.Tests.Dungeons;

/// <summary>
/// A game object that answers the commands the dungeon modes issue by name and records each, and the modes' session
/// events, as "tick:name:detail" (the tick is the test's own count of mode updates). The countdown runs as the game's.
/// </summary>
public sealed class DungeonRecorder : KVGame
{
    /// <summary>
    /// An event missing from this set is dropped from the record, though the statistics still
    /// receive it.
    /// </summary>
    private static readonly HashSet<string> Watched = new(StringComparer.Ordinal)
    {
        "ExceedDungeonFail", "GearDungeonFail", "EventDungeonFail", "GoldStageClear", "GoldDungeonClear", "StageStart", "Countdown",
    };

    public int Tick { get; set; }

    public List<string> Commands { get; } = [];

    public List<string> Events { get; } = [];

    [KVCommand]
    public void ToSelectExceedDungeon(KVEntity context) => Record("ToSelectExceedDungeon", "");

    [KVCommand]
    public void ToSelectGearDungeon(KVEntity context) => Record("ToSelectGearDungeon", "");

    [KVCommand]
    public void DeployEventDungeon(KVEntity context) => Record("DeployEventDungeon", "");

    [KVCommand]
    public void ToSelectRelicDungeon(KVEntity context) => Record("ToSelectRelicDungeon", "");

    [KVCommand]
    public void SetClearExceedDungeon(KVEntity stage) => Record("SetClearExceedDungeon", stage["Stage"].ToString());

    [KVCommand]
    public void SetClearGearDungeon(KVEntity stage) => Record("SetClearGearDungeon", stage["Stage"].ToString());

    [KVCommand]
    public void SetClearEventDungeon(KVEntity stage) => Record("SetClearEventDungeon", stage["Stage"].ToString());

    /// <summary>
    /// A failed run is told apart by a suffix: stage 3 gives "3 Fail" instead of "3".
    /// </summary>
    [KVCommand]
    public void EndRelicDungeon(KVEntity stage) => Record("EndRelicDungeon", $"{stage["Stage"]}{(stage["Fail"] ? " Fail" : "")}");

    [KVCommand]
    public void StartGoldDungeon(KVEntity context) => Record("StartGoldDungeon", "");

    [KVCommand]
    public void PauseDungeonOn(KVEntity context) => Record("PauseDungeonOn", "");

    /// <summary>
    /// Executes the real command and records none; the countdown shows up in Events through the
    /// "Countdown" events with their values.
    /// </summary>
    [KVCommand]
    public void Countdown(KVEntity context) => new CountdownCommands().Countdown(context);

    protected override void Init() => InitSession();

    protected override void OnSessionEvent(string eventName, KVEntity context)
    {
        // Comes before the filter so that the statistics see unwatched events too.
        StatisticsManager.OnSessionEvent(eventName, context);
        if (!Watched.Contains(eventName))
            return;
        // The three failure events fall to the default and are described by the stage's Name.
        string detail = eventName switch
        {
            "GoldStageClear" => $"{context["GoldReward"]} {context["MimicScore"]}",
            "GoldDungeonClear" => $"{context["Reward"]}",
            "Countdown" => $"{context["Value"]}",
            "StageStart" => $"{context["Stage"]}",
            _ => $"{context["Name"]}",
        };
        Events.Add($"{Tick}:{eventName}:{detail}");
    }

    private void Record(string name, string detail) => Commands.Add($"{Tick}:{name}:{detail}");
}
