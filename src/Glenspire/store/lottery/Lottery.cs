using Glenspire.Engine;
using Glenspire.Entity;

namespace Glenspire.Store.Lottery;

/// <summary>
/// The registry of lottery kinds: small stateless rule objects whose whole state lives in an entity the caller owns
/// (as a rule a node of the account, so it is saved with it). The game's start-up registers the kinds; the registry
/// belongs to the current runtime. A draw's true is the text "True", its false the empty entity. Nothing here reports
/// an error: an unregistered kind draws the empty entity, a missing bound or weight reads as 0.
/// </summary>
public abstract class Lottery
{
    /// <summary>The state key naming the kind that owns a state.</summary>
    public const string LotteryType = "LotteryType";

    private static Registry S => GameRuntime.Current.State<Registry>();

    /// <summary>A seed for a newly made generator, from the runtime's random source (itself seeded at start).</summary>
    protected static int FreshSeed() => GameRuntime.Current.Random.Range(0, int.MaxValue);

    /// <summary>The result of a successful draw: the text "True".</summary>
    protected static KVEntity Success => "True";

    /// <summary>Replaces the registry with these kinds, each under its class name; a name may occur once.</summary>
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

    /// <summary>
    /// One draw for a state that may not have a kind yet: a state without "LotteryType" is stamped with
    /// <paramref name="type"/> and initialised when that kind is registered, and left as it was (the draw empty) when
    /// it is not. A state that already names its kind keeps it, whatever <paramref name="type"/> says.
    /// </summary>
    public static KVEntity Try(string type, KVEntity state, KVEntity context)
    {
        if (state[LotteryType].ToString().Length == 0)
        {
            if (!IsRegistered(type))
                return KVEntity.Empty;
            SetLottery(type, state);
        }
        return Try(state, context);
    }

    /// <summary>One draw of the kind the state names; false (the empty entity) when it names none that is registered.</summary>
    public static KVEntity Try(KVEntity state, KVEntity context)
    {
        string type = state[LotteryType].ToString();
        if (type.Length == 0 || !S.Lotteries.TryGetValue(type, out var lottery))
            return KVEntity.Empty;
        return lottery.TryLottery(state, context);
    }

    /// <summary>One draw: <paramref name="baseContext"/> is the state, updated in place; <paramref name="customContext"/> the draw's input.</summary>
    public abstract KVEntity TryLottery(KVEntity baseContext, KVEntity customContext);

    /// <summary>Writes the kind's fresh state into a state entity.</summary>
    public abstract void Init(KVEntity context);

    private sealed class Registry
    {
        public IReadOnlyDictionary<string, Lottery> Lotteries { get; set; } = new Dictionary<string, Lottery>();
    }
}
