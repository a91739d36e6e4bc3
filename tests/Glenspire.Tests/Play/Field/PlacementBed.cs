/*
 * Builds a battle world for hero placement tests and reads the outcome back as short, comparable
 * strings. The constructor makes the factory fixture first, because the mode row is then looked up
 * in the loaded data. It puts a recording boost object in the global slot and fills the session
 * with that row, hero levels, the sub mode and a map. HeroManager.UpdateHeroes closes the setup.
 * Tests then write a line-up with Save, run placement code or frames, and compare the saved pairs,
 * the units in the world and the recorded boost calls.
 */
using Glenspire.Progression.Heroes;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Progression;
using Glenspire.Tests.Battle.World;

namespace Glenspire.Tests.Play.Field;

/// <summary>
/// A battle world with hired heroes of the three attack types, the tapping hero, a map of holdings in session
/// "Map" and a current mode row, for hero placement. Boost calls are recorded.
/// </summary>
internal sealed class PlacementBed : IDisposable
{
    /// <summary>
    /// The Order values differ from the listing order, so sorting shows: Fighter 0, Archer 1,
    /// Knight 2, Witch 3, Tamer 4. Only Knight has a LeaderBonus, and only NormalGame turns on
    /// UseLeader and UseClicker.
    /// </summary>
    public const string Data = """
        {
          "GlobalVariable": { "TopOffsetBase": 30, "NormalToHugeNumber": 1 },
          "UnitBinds": {
            "Knight": { "Actions": { "Idle": "Hero_Idle" } },
            "Fighter": { "Actions": { "Idle": "Hero_Idle" } }
          },
          "Actions": { "Hero_Idle": { "Length": 60 } },
          "Heroes": {
            "Knight": { "ATKType": "Melee", "UnitBind": "Knight", "Order": 2, "LeaderBonus": { "HeroID": "Knight", "ShortDescEffect": "STR_KnightLead" } },
            "Archer": { "ATKType": "Ranged", "UnitBind": "Knight", "Order": 1 },
            "Witch": { "ATKType": "Magic", "UnitBind": "Knight", "Order": 3 },
            "Tamer": { "ATKType": "Melee", "UnitBind": "Knight", "Order": 4 },
            "Fighter": { "ATKType": "Melee", "UnitBind": "Fighter", "Type": "Click", "Order": 0 }
          },
          "PlayMode": {
            "NormalGame": { "Mode": "NormalGame", "UseLeader": "True", "UseClicker": "True", "SubModes": { "1": "Preset1", "2": "Preset2" } },
            "GoldDungeon": { "Mode": "GoldDungeon", "SubModes": { "1": "Default" } }
          }
        }
        """;

    private readonly FactoryFixture _f;

    public PlacementBed(string mode = "NormalGame", int holdings = 4, string heroes = "Knight Archer Witch Tamer Fighter")
    {
        _f = new FactoryFixture(Data);
        Boosts = new RecordingBoosts();
        GlobalBuff.Current = Boosts;
        // Cloned so that a test can change the session's row without touching the loaded table.
        KVGame.session["PlayMode"] = KVSystem.GetEntity("PlayMode", mode).Clone();
        var player = KVGame.session["Player"];
        foreach (var heroID in heroes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            player["Heroes"][heroID]["Level"] = 1;
        // Only NormalGame starts on a named preset, the first of its two.
        player["Modes"][mode]["SubMode"] = mode == "NormalGame" ? "Preset1" : "";
        var map = KVEntity.Empty;
        // Ids count from 1 and X grows by 100, so four holdings stand at 100, 200, 300 and 400.
        // Zero holdings leave the map without any.
        for (var i = 1; i <= holdings; i++)
        {
            var slot = map["Holdings"][i.ToString(System.Globalization.CultureInfo.InvariantCulture)];
            slot["X"] = 100.0 * i;
            slot["Y"] = 0.0;
            slot["Z"] = 50.0;
        }
        KVGame.session["Map"] = map;
        HeroManager.UpdateHeroes(false);
    }

    public RecordingBoosts Boosts { get; }

    public IWorld World => _f.World;

    public static KVEntity Session => KVGame.session;

    /// <summary>
    /// Looked up anew at each use, so it follows a test that switches the preset.
    /// </summary>
    public static KVEntity LineUp => Glenspire.Play.Modes.PlayMode.GetCurrentPlayerSubMode();

    public static KVEntity Holding(string id) => KVGame.session["Map"]["Holdings"][id];

    public static KVEntity View(string heroID) => HeroManager.GetHero(heroID);

    /// <summary>The saved line-up as "holding:hero" pairs, in order.</summary>
    public static string SavedLineUp() => string.Join(" ", LineUp["Holdings"].Select(e => $"{e.ID}:{e}"));

    public static void Save(string pairs)
    {
        // Clears the old pairs first, or holdings missing from the new text would keep their
        // heroes. An empty text thus empties the line-up.
        LineUp["Holdings"] = false;
        foreach (var pair in pairs.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // "1:Knight" puts Knight in holding 1; a pair without a colon throws on parts[1].
            var parts = pair.Split(':');
            LineUp["Holdings"][parts[0]] = parts[1];
        }
    }

    /// <summary>The live holding units of the world as "HoldingID:HeroID" pairs, by holding id.</summary>
    public string HoldingUnits() => string.Join(" ", World.ByTag("Holding")
        .Select(u => $"{u.entity["HoldingID"]}:{u.entity[UnitKeys.HeroID]}").Order(StringComparer.Ordinal));

    /// <summary>The hero ids of the live hero units of the world, sorted.</summary>
    public string HeroUnits() => string.Join(" ", World.ByTag("Hero")
        .Select(u => u.entity[UnitKeys.HeroID].ToString()).Order(StringComparer.Ordinal));

    public void Step(int frames = 1) => _f.Bed.Step(frames);

    public void Dispose() => _f.Dispose();

    /// <summary>Records every boost added and removed, in order.</summary>
    public sealed class RecordingBoosts : GlobalBuff
    {
        /// <summary>
        /// The three kinds of call share one list, so a test can check that a removal came before
        /// an addition.
        /// </summary>
        public List<string> Calls { get; } = [];

        public Dictionary<string, KVEntity> Added { get; } = [];

        public override KVEntity GetSumBonus(string category) => KVEntity.Empty;

        public override double GetRateBonus(string category) => 100;

        public override void AddBuff(string buffID, string contentType, KVEntity boost)
        {
            Calls.Add($"add {buffID} {contentType}");
            // Keeps the boost as it was at the call. A second add under the same id replaces the
            // first, and RemoveBuff leaves the entry here.
            Added[buffID] = boost.Clone();
        }

        public override void RemoveBuff(string buffID) => Calls.Add($"remove {buffID}");

        public override void UpdateGlobalBuffActive(string mode) => Calls.Add($"active {mode}");
    }
}
