using Glenspire.Entity;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Progression.Boosts;
using Glenspire.Shell;
using Glenspire.Testing;
using Glenspire.Tests.Framework;

namespace Glenspire.Tests.Progression.Boosts;

/// <summary>
/// A game with the boost manager, a recorder of what the recalculation tells the features, inline data (the
/// tests' spaces over a few global values) and a clock fixed at <see cref="TextData.Now"/> that the test moves.
/// </summary>
internal sealed class BoostBed : IDisposable
{
    public BoostBed(string spaces = "", int stepLength = 50)
    {
        string globals = $"\"HardModeStartStage\": 1000, \"HardModeStageStep\": {stepLength}, \"PartyCount\": 4";
        Game = new HeadlessGame(new GameBootOptions
        {
            Data = new InlineData("{ \"GlobalVariable\": {" + globals + "}" + (spaces.Length > 0 ? ", " + spaces : "") + " }"),
            Clock = Clock,
            Managers = [new GlobalBuffManager(), Followers],
        });
    }

    public HeadlessGame Game { get; }

    public TextData.FixedClock Clock { get; } = new() { Time = TextData.Now };

    public Follower Followers { get; } = new();

    public static KVEntity Session => KVGame.session;

    /// <summary>A boost entry from JSON, added under the id with the content type.</summary>
    public static void Add(string id, string json, string content = "Item") => GlobalBuffManager.AddBuff(id, JsonLoader.Parse(json)!, content);

    public static KVEntity Entry(string type, string id) => GlobalBuffManager.GetBuffs(type)[id];

    public void Later(double seconds) => Clock.Time = Clock.Time.AddSeconds(seconds);

    public void Dispose() => Game.Dispose();

    /// <summary>Records each family and type the recalculation tells the followers of.</summary>
    internal sealed class Follower : PZManager, IBoostFollower
    {
        public List<string> Told { get; } = [];

        public void OnBoostRecalculated(BoostFamily family, string type) => Told.Add($"{family} {type}");

        protected override void OnInit(KVManagerParam param)
        {
        }

        protected override void UpdateManager()
        {
        }
    }
}
