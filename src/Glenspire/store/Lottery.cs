using Glenspire.Engine;
using Glenspire.Entity;

namespace Glenspire.Store;

/// <summary>
/// The registry of lottery kinds: small stateless rule objects whose whole state lives in an entity the caller owns
/// (as a rule a node of the account, so it is saved with it). The game's start-up registers the kinds; the registry
/// belongs to the current runtime. This form sets a state up; the draws come with the rewards.
/// </summary>
public abstract class Lottery
{
    /// <summary>The state key naming the kind that owns a state.</summary>
    public const string LotteryType = "LotteryType";

    private static Registry S => GameRuntime.Current.State<Registry>();

    /// <summary>Replaces the registry with these kinds, each under its class name.</summary>
    public static void Init(IEnumerable<Lottery> lotteries)
    {
        var map = new Dictionary<string, Lottery>(StringComparer.Ordinal);
        foreach (var lottery in lotteries)
            map.Add(lottery.GetType().Name, lottery);
        S.Lotteries = map;
    }

    /// <summary>Whether a kind of that name is registered.</summary>
    public static bool IsRegistered(string type) => S.Lotteries.ContainsKey(type);

    /// <summary>
    /// Makes <paramref name="context"/> a fresh state of the registered kind <paramref name="type"/>: "LotteryType" is
    /// the kind's name, then the kind writes its own state. An unregistered name changes nothing.
    /// </summary>
    public static void SetLottery(string type, KVEntity context)
    {
        if (!S.Lotteries.TryGetValue(type, out var lottery))
            return;
        context[LotteryType] = type;
        lottery.Init(context);
    }

    /// <summary>Writes the kind's fresh state into a state entity.</summary>
    public abstract void Init(KVEntity context);

    private sealed class Registry
    {
        public IReadOnlyDictionary<string, Lottery> Lotteries { get; set; } = new Dictionary<string, Lottery>();
    }
}
