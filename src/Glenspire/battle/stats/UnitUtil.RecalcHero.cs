using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Battle.Stats;

public static partial class UnitUtil
{
    /// <summary>
    /// Registers the hero at the session path for recalculation: every key its stats depend on gets a change
    /// notification that only sets a recalculation flag on the hero (or a session "Recalc" request for all heroes),
    /// which the pump (<see cref="RecalcHero.Update"/>) then works off. Each notification runs once at registration,
    /// so a new hero starts with all its flags set. Only "HeroID", "BattleAI" and "Type" of the entity are read.
    /// The flags go to the hero the path holds now, also where the path held another one at the last session pass (a
    /// pooled summon's next view, written under the path of its last one). An empty path registers nothing.
    /// </summary>
    public static void InitHero(KVEntity heroEntity, string path)
    {
        if (string.IsNullOrEmpty(path))
            return;
        KVGame.ReadAfresh(path);
        if (!RecalcHero.Resume(path, heroEntity))
            RecalcHero.Get(path).Register(heroEntity);
    }

    /// <summary>Removes every notification that <see cref="InitHero"/> registered for the path; the hero's flags stay.</summary>
    public static void FinalHero(KVEntity? heroEntity, string path) => RecalcHero.Remove(path);

    /// <summary>
    /// Removes every notification of the path as <see cref="FinalHero"/> does, but keeps the record with its watched
    /// paths and callbacks: the path's next <see cref="InitHero"/> of a hero of the same id, battle AI and type adds
    /// those very callbacks again, in their order, instead of making them anew. Nothing for an unregistered path.
    /// </summary>
    public static void ParkHero(KVEntity? heroEntity, string path) => RecalcHero.Park(path);

    /// <summary>
    /// One registered hero of the recalculation: its session path and every change callback it registered, by the
    /// watched path. The callbacks only set flags; the static <see cref="Update"/> recomputes.
    /// </summary>
    public sealed partial class RecalcHero
    {
        // Every registration in its order, with the session's entry of the watched path; a hero makes some forty of them,
        // so the list starts with that room.
        private readonly List<Registration> _registered = new(40);

        // What the rows of the last registration were chosen by: a parked record takes them up again only for a hero
        // that would choose the same rows.
        private string _heroId = "";
        private string _battleAI = "";
        private bool _tap;

        private RecalcHero(string path) => this.path = path;

        /// <summary>The hero's session path ("HeroesView." + its id for the player's own heroes).</summary>
        public string path { get; }

        /// <summary>The callbacks registered on a watched path, in registration order (a copy).</summary>
        public List<Action> CallbacksOn(string watched)
        {
            var found = new List<Action>();
            foreach (var (path, _, callback, _) in _registered)
            {
                if (path == watched)
                    found.Add(callback);
            }
            return found;
        }

        /// <summary>The record of the path, made and registered when there is none.</summary>
        public static RecalcHero Get(string path)
        {
            var units = StatEngineState.Current.Units;
            if (!units.TryGetValue(path, out var record))
            {
                record = new RecalcHero(path);
                units.Add(path, record);
            }
            return record;
        }

        /// <summary>Unregisters the path: removes all its callbacks and its record; nothing for an unknown path.</summary>
        public static void Remove(string path)
        {
            var units = StatEngineState.Current.Units;
            if (!units.TryGetValue(path, out var record))
                return;
            record.RemoveAllNotify();
            units.Remove(path);
        }

        /// <summary>
        /// Unregisters the path but keeps its record, parked, for the path's next registration (see
        /// <see cref="ParkHero"/>): its callbacks leave every notification, so it hears nothing, and the recalculation
        /// pump no longer walks it.
        /// </summary>
        public static void Park(string path)
        {
            var state = StatEngineState.Current;
            if (!state.Units.Remove(path, out var record))
                return;
            foreach (var (watched, _, callback, _) in record._registered)
                KVGame.RemoveNotify(watched, callback);
            state.Parked[path] = record;
        }

        // Takes a parked record of the path up again: the same callbacks are added back in their order (each runs once,
        // as at a first registration) when the hero chooses the same rows, else the rows are made anew. False when the
        // path is registered already or has no parked record.
        internal static bool Resume(string path, KVEntity hero)
        {
            var state = StatEngineState.Current;
            if (state.Units.ContainsKey(path) || !state.Parked.Remove(path, out var record))
                return false;
            state.Units.Add(path, record);
            if (record._heroId == Text(hero, UnitKeys.HeroID) && record._battleAI == Text(hero, HeroStatKeys.BattleAI)
                && record._tap == IsTapHero(hero))
            {
                // The entries the paths had last time serve again for those that left the cache meanwhile.
                var registered = record._registered;
                for (int i = 0; i < registered.Count; i++)
                {
                    var (watched, heroKey, callback, entry) = registered[i];
                    registered[i] = new Registration(watched, heroKey, callback, KVGame.AddNotify(watched, heroKey, callback, entry));
                }
                return true;
            }
            record._registered.Clear();
            record.Register(hero);
            return true;
        }

        /// <summary>Adds the callback to the session path's change notification (it runs once at once) and remembers it.</summary>
        public void AddNotify(string watched, Action callback) => AddNotify(watched, null, callback);

        private void AddNotify(string watched, string? heroKey, Action callback)
        {
            _registered.Add(new Registration(watched, heroKey, callback, KVGame.AddNotify(watched, heroKey, callback, null)));
        }

        /// <summary>
        /// Removes every callback this record registered and forgets them. Each removal takes the path's last equal
        /// callback, and a callback equals only this record's callbacks of the same method, so the order of the
        /// removals leaves every path's list as removing path by path would.
        /// </summary>
        public void RemoveAllNotify()
        {
            foreach (var (watched, _, callback, _) in _registered)
                KVGame.RemoveNotify(watched, callback);
            _registered.Clear();
        }

        public void RequireRecalcATK() => Flag("RecalcATK");

        public void RequireRecalcCriticalATK() => Flag("RecalcCriticalATK");

        public void RequireRecalcCriticalRatio() => Flag("RecalcCriticalRatio");

        public void RequireRecalcATKSpeed() => Flag("RecalcATKSpeedRate");

        public void RequireRecalcATKType()
        {
            RequireRecalcATK();
            RequireRecalcCriticalATK();
            RequireRecalcCriticalRatio();
            RequireRecalcATKSpeed();
        }

        public void RequireRecalcRangeValue() => Flag("RecalcRangeValue");

        public void RequireRecalcGoldCost() => Flag("RecalcGoldCost");

        public void RequireRecalcSingleGoldCost() => Flag("RecalcSingleGoldCost");

        public void RequireRecalcUnderLevelCostReduceRate() => Flag("RecalcUnderLevelCostReduceRate");

        public void RequireRecalcMedalCost() => Flag("RecalcMedalCost");

        public void RequireRecalcGameSpeedBonus() => Flag("RecalcGameSpeedBonus");

        public void RequireRecalcDPS()
        {
            Flag("RecalcDPS");
            RequireRecalcGlobalDPS();
        }

        public void RequireRecalcGlobalDPS() => Flag("RecalcGlobalDPS");

        /// <summary>Asks every registered hero to recompute its attack (session "Recalc"."ATKRate").</summary>
        public void RequireRecalcAllATK() => Request(HeroStatKeys.ATKRate);

        /// <summary>Asks for the monster hit-point reductions to be published again (session "Recalc" of both rates).</summary>
        public void RequireRecalcHPReduce()
        {
            Request("MonsterHPReduceRate");
            Request("BossHPReduceRate");
        }

        // The request is written in place, as the flags are: a request raised again while one stands makes nothing.
        private static void Request(string key) => StatEngineState.Current.Requests.Raise(KVGame.session, key);

        // A hero whose entity is gone gets no flags: writing through the path would make a hero view of flags only.
        // The flag is written in place: a new summon raises every one of its flags once at its registration.
        private void Flag(string flag)
        {
            var hero = KVGame.SessionGet(path);
            if (IsHero(hero))
                KVInPlace.SetFlag(hero, flag, true);
        }

        private void Watch(Action callback, params ReadOnlySpan<string> heroKeys)
        {
            foreach (var key in heroKeys)
                AddNotify(Utility.CombinePath(path, key), key, callback);
        }

        /// <summary>The notification rows of one hero, in their order; the tap hero stops after its own rows.</summary>
        internal void Register(KVEntity hero)
        {
            string heroId = hero[UnitKeys.HeroID].ToString();
            string battleAI = hero[HeroStatKeys.BattleAI].ToString();
            _heroId = heroId;
            _battleAI = battleAI;
            _tap = IsTapHero(hero);
            Watch(RequireRecalcGoldCost, "GoldCostReduceRate", UnitKeys.Handle, "BadgeMaxLevelAddValue");
            Watch(RequireRecalcMedalCost, "MedalCostReduceRate", UnitKeys.Handle);
            Watch(RequireRecalcGameSpeedBonus, HeroStatKeys.GameSpeedBonus, "UndeployGameSpeedRateValue", UnitKeys.Handle);
            AddNotify("PlayMode.Mode", RequireRecalcATK);
            Watch(RequireRecalcATK, HeroStatKeys.Level, "HeroLevelAddBase");
            Watch(RequireRecalcATKType, HeroStatKeys.ATKType);
            Watch(RequireRecalcATK, HeroStatKeys.ATKRate, "ATKBonus", HeroStatKeys.Rank, "MaxPromoteATKBonus", "AddATKRaw");
            Watch(RequireRecalcCriticalATK, "CriticalATKBonus", "CriticalATKRate");
            Watch(RequireRecalcCriticalRatio, "CriticalRatioBonus", "CriticalRatioRate");
            Watch(RequireRecalcATKSpeed, HeroStatKeys.ATKSpeedRate, "ATKSpeedBonus");
            Watch(RequireRecalcRangeValue, "RangeValue", "TowerRangeValue", "MinRangeValue");
            if (heroId == "Cannoneer")
                Watch(RequireRecalcRangeValue, "AllRange2X");
            if (battleAI.StartsWith("Turret", StringComparison.Ordinal))
                Watch(RequireRecalcRangeValue, "TurretRangeValue", "TurretBuffAddRangeValue", "TurretSlowAddRangeValue");
            if (battleAI == "Legionnaire")
                Watch(RequireRecalcATK, "SummonATKPerSummonCountRateValue", "SummonsCount");
            Watch(RequireRecalcSingleGoldCost, "SingleGoldCostReduceRate");
            if (_tap)
            {
                Watch(RequireRecalcATK, "ATKPerLevel", "ClickerATKRate");
                AddNotify(HeroStatKeys.GlobalDPS, RequireRecalcATK);
                return;
            }
            Watch(RequireRecalcDPS, HeroStatKeys.ATK, HeroStatKeys.ATKSpeed);
            Watch(RequireRecalcATK, "NormalATKRate");
            Watch(RequireRecalcDPS, HeroStatKeys.CriticalRatio);
            Watch(RequireRecalcGlobalDPS, UnitKeys.Handle);
            Watch(RequireRecalcAllATK, "UndeployATKBonus", "UndeployMeleeATKRate", "UndeployRangedATKRate", "UndeployMagicATKRate");
            if (heroId == "Queen")
            {
                Watch(RequireRecalcGoldCost, "QueenGoldCostReduceRateValue");
                Watch(RequireRecalcMedalCost, "MedalCostReduceRateValue");
                Watch(RequireRecalcAllATK, "LogisticsBuffATKRate", "BuffATKBonus", UnitKeys.Handle);
            }
            if (heroId is "Necromancer" or "Shaman")
                Watch(RequireRecalcHPReduce, UnitKeys.Handle, "MonsterHPReduceRate", "BossHPReduceRate");
            RegisterFamily(heroId);
        }

        /// <summary>One change callback on a watched path, the last key's constant it was named with, and the path's entry.</summary>
        private readonly record struct Registration(string Watched, string? HeroKey, Action Callback, SessionCache Entry);

        /// <summary>The one group of rows of the hero's own family, when it has one.</summary>
        private void RegisterFamily(string heroId)
        {
            switch (heroId)
            {
                case "Librarian":
                    Watch(RequireRecalcUnderLevelCostReduceRate, HeroStatKeys.UnderLevelCostReduceRate, HeroStatKeys.Level, UnitKeys.Handle);
                    break;
                case "Pirate":
                    Watch(RequireRecalcATK, "FlagATKRateValue", "FlagATKRate");
                    AddNotify("Flags", RequireRecalcATK);
                    break;
                case "Enchanter":
                    AddNotify("Idolized", RequireRecalcATK);
                    AddNotify("Idolized", RequireRecalcATKSpeed);
                    break;
                case "Ninja":
                    Watch(RequireRecalcATK, HeroStatKeys.Summons);
                    Watch(RequireRecalcCriticalATK, HeroStatKeys.Summons);
                    break;
                case "Berserker":
                    Watch(RequireRecalcATK, "OverCriticalMaxATKRateValue", "OverCriticalMaxATKRate", HeroStatKeys.CriticalRatio);
                    break;
                case "Warlock":
                    Watch(RequireRecalcATK, "CurrentActiveACharge");
                    break;
                case "Tinker":
                    Watch(RequireRecalcATKSpeed, "SummonATKSpeedRate");
                    Watch(RequireRecalcRangeValue, "TurretBuffAddRangeValue", "TurretSlowAddRangeValue");
                    break;
                case "Bard":
                    Watch(RequireRecalcATK, "ATKPerGameSpeedRate");
                    break;
                case "Archer":
                    Watch(RequireRecalcATK, "ATKSpeedLimit");
                    Watch(RequireRecalcATKSpeed, "ATKSpeedLimit");
                    break;
                case "Valkyrie":
                    Watch(RequireRecalcHPReduce, UnitKeys.Handle, "GoldHPReduceRate");
                    Watch(RequireRecalcSingleGoldCost, "GoldHPReduceRate");
                    break;
            }
        }
    }
}
