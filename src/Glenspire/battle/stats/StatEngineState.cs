using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Text;

namespace Glenspire.Battle.Stats;

/// <summary>
/// What the stat engine keeps between calls for one game: the heroes registered for recalculation by session
/// path and the parked records of those that left, the lazy countdown of the recalculation pump, and which data
/// warnings were already logged. It lives in the game's runtime, so a new runtime starts with an empty registry and
/// a countdown of 0.
/// </summary>
public sealed class StatEngineState
{
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    /// <summary>The registered heroes by session path; the pump's walking order is not significant.</summary>
    internal Dictionary<string, UnitUtil.RecalcHero> Units { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Records unregistered by <see cref="UnitUtil.ParkHero"/>, by session path, kept for that path's next registration;
    /// none of their callbacks is on any notification and the pump does not walk them.
    /// </summary>
    internal Dictionary<string, UnitUtil.RecalcHero> Parked { get; } = new(StringComparer.Ordinal);

    /// <summary>Seconds of "Frame" time left until the pump's next lazy pass; 0 at start.</summary>
    internal float DeltaTime { get; set; }

    /// <summary>The registered paths of one pump walk, reused so a pass allocates no list.</summary>
    internal List<string> WalkPaths { get; } = [];

    /// <summary>The ability columns one rebuild found on its hero, by table place; reused so a rebuild allocates no list.</summary>
    internal List<int> ScratchColumns { get; } = [];

    /// <summary>Session "Recalc", the requests of the next pass, placed again after each pass deletes it.</summary>
    internal KeptRequests Requests { get; } = new(HeroStatKeys.Recalc);

    /// <summary>Session "LazyRecalc", the requests gathered for the next lazy pass, placed again after each lazy pass deletes it.</summary>
    internal KeptRequests LazyRequests { get; } = new(HeroStatKeys.LazyRecalc);

    private KVEntity _nothing = KVEntity.Empty;

    /// <summary>
    /// A missing entity for reads that are only looked at (a request container the session does not hold, the sum of
    /// a boost type without active boosts), made once rather than as a placeholder each time; made again should
    /// anything ever have been written through it.
    /// </summary>
    internal KVEntity Nothing
    {
        get
        {
            if (_nothing.IsExist() || _nothing is not KVContainerDangle)
                _nothing = KVEntity.Empty;
            return _nothing;
        }
    }

    // The boost and stat keys made of a hero's attack type or the play mode and a fixed suffix: the pump asks for them
    // at every recalculation, and a handful of prefixes ever occur.
    private readonly JoinedTexts _keys = new();

    /// <summary><paramref name="prefix"/> + <paramref name="suffix"/>, made once per game and handed out again after that.</summary>
    internal string Key(string prefix, string suffix) => prefix.Length == 0 ? suffix : _keys.Get(prefix, suffix);

    private KVEntity? _awakenSets;
    private long _awakenSetsStamp;
    private readonly Dictionary<string, KVEntity[]> _awakenSetsByHero = new(StringComparer.Ordinal);

    /// <summary>
    /// The children of data "AwakenSets" whose id contains the hero id, in data order (rows and values alike; the
    /// caller skips values): found once a hero while the space's own children stay as they are (its
    /// <see cref="KVContainer.ContentStamp"/>), as every rebuild of a hero with awaken abilities asks for them.
    /// </summary>
    internal KVEntity[] AwakenSetsNaming(string heroID)
    {
        var space = KVSystem.GetEntities("AwakenSets");
        if (space is not KVContainer { IsDetached: false } live)
            return Naming(space, heroID);
        if (!ReferenceEquals(space, _awakenSets) || live.ContentStamp != _awakenSetsStamp)
        {
            _awakenSetsByHero.Clear();
            _awakenSets = space;
            _awakenSetsStamp = live.ContentStamp;
        }
        if (!_awakenSetsByHero.TryGetValue(heroID, out var sets))
        {
            sets = Naming(space, heroID);
            _awakenSetsByHero[heroID] = sets;
        }
        return sets;

        static KVEntity[] Naming(KVEntity space, string heroID)
        {
            var found = new List<KVEntity>();
            foreach (var set in space)
            {
                if (set.ID!.Contains(heroID, StringComparison.Ordinal))
                    found.Add(set);
            }
            return [.. found];
        }
    }

    /// <summary>The global values the base gold cost reads, as <see cref="UnitUtil.GetBaseCost"/> reads them.</summary>
    internal sealed class BaseCostValues
    {
        public double H, StepAdd, OverMaxBase, OverMul, ClickerBase, HeroBase;
        public int A, StepTier, OverMaxTier, OverMulTier;

        /// <summary>Reads them from the data, each the ordinary way.</summary>
        public void Fill()
        {
            H = KVSystem.GetGV(HeroStatKeys.NormalToHugeNumber).GetDouble();
            A = (int)KVSystem.GetGV("TierGoldBonusBase").GetDouble();
            StepTier = KVSystem.GetGV("TierGoldBonusTier").GetInt();
            StepAdd = KVSystem.GetGV("TierGoldBonusAdd").GetDouble();
            OverMaxTier = KVSystem.GetGV("OverMaxTier").GetInt();
            OverMaxBase = KVSystem.GetGV("OverMaxTierBase").GetDouble();
            OverMulTier = KVSystem.GetGV("OverMaxTierMulTier").GetInt();
            OverMul = KVSystem.GetGV("OverMaxTierMul").GetDouble();
            ClickerBase = KVSystem.GetGV("ClickerCostBase").GetDouble();
            HeroBase = KVSystem.GetGV("HeroCostBase").GetDouble();
        }
    }

    private static readonly string[] BaseCostKeys =
    [
        HeroStatKeys.NormalToHugeNumber, "TierGoldBonusBase", "TierGoldBonusTier", "TierGoldBonusAdd", "OverMaxTier",
        "OverMaxTierBase", "OverMaxTierMulTier", "OverMaxTierMul", "ClickerCostBase", "HeroCostBase",
    ];

    private readonly BaseCostValues _costValues = new();
    private bool _costFilled;
    private readonly AbilityValueGlobals _abilityGlobals = new();
    private bool _abilityFilled;
    private KVEntity? _globals;
    private long _globalsStamp;

    /// <summary>
    /// Data "GlobalVariable" when it is a live container, the values read from it forgotten once it is another
    /// container or anything was written to its children (its <see cref="KVContainer.ContentStamp"/>) since; else null.
    /// </summary>
    private KVContainer? Globals()
    {
        var space = KVSystem.GetEntities("GlobalVariable");
        if (space is not KVContainer { IsDetached: false } live)
            return null;
        if (!ReferenceEquals(space, _globals) || live.ContentStamp != _globalsStamp)
        {
            _costFilled = false;
            _abilityFilled = false;
            _globals = space;
            _globalsStamp = live.ContentStamp;
        }
        return live;
    }

    /// <summary>Whether each key holds a plain value or nothing: a branch where a number belongs logs each time it is read, so it is left to the ordinary reads.</summary>
    private static bool PlainValues(KVContainer space, ReadOnlySpan<string> keys)
    {
        foreach (var key in keys)
        {
            if (KVInPlace.Child(space, key) is { } child && child is not KVValue)
                return false;
        }
        return true;
    }

    /// <summary>
    /// The base cost's global values, read once while data "GlobalVariable" stays as it is (see <see cref="Globals"/>),
    /// as every rebuild prices a level or two; null when the space is no live container or one of the values is no
    /// plain value (read each time, as before).
    /// </summary>
    internal BaseCostValues? CostValues()
    {
        if (Globals() is not { } space)
            return null;
        if (!_costFilled)
        {
            if (!PlainValues(space, BaseCostKeys))
                return null;
            _costValues.Fill();
            _costFilled = true;
        }
        return _costValues;
    }

    /// <summary>The global values an ability's value at a level reads (<see cref="HeroUtil.GetAbilityValue"/>).</summary>
    internal sealed class AbilityValueGlobals
    {
        /// <summary>"MaxRankLevelOld".</summary>
        public double OldMaxRank;

        /// <summary>"BigAbility" as the data holds it; null when it holds nothing.</summary>
        public KVEntity? Big;
    }

    /// <summary>
    /// The global values of an ability's value, read once while data "GlobalVariable" stays as it is, as every rebuild
    /// works out the value of every ability; null as <see cref="CostValues"/> is.
    /// </summary>
    internal AbilityValueGlobals? AbilityGlobals()
    {
        if (Globals() is not { } space)
            return null;
        if (!_abilityFilled)
        {
            if (!PlainValues(space, ["MaxRankLevelOld"]))
                return null;
            _abilityGlobals.OldMaxRank = KVSystem.GetGV("MaxRankLevelOld").GetDouble();
            _abilityGlobals.Big = KVInPlace.Child(space, "BigAbility") is not null ? KVSystem.GetGV("BigAbility") : null;
            _abilityFilled = true;
        }
        return _abilityGlobals;
    }

    /// <summary>The state of the current runtime's game, made on first use.</summary>
    public static StatEngineState Current => GameRuntime.Current.State<StatEngineState>();

    /// <summary>Logs the warning the first time its key comes up in this game; later calls with that key stay silent.</summary>
    public void WarnOnce(string key, string format, params ReadOnlySpan<object?> args)
    {
        if (_warned.Add(key))
            KVShared.Log.Warn(format, args);
    }
}
