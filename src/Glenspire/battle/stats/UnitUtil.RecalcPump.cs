using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;

namespace Glenspire.Battle.Stats;

public static partial class UnitUtil
{
    public sealed partial class RecalcHero
    {
        /// <summary>Seconds of "Frame" time between two lazy passes.</summary>
        public const float LazyPeriod = 5f;

        /// <summary>
        /// The recalculation pump, run once per hero manager tick. It works off the flags that the change
        /// notifications set: first the account-wide gold, medal and game-speed publications, then per hero, in a fixed
        /// order, its costs, critical attack, critical ratio, attack, attack speed, range and damage per second, and
        /// once at the end the global damage per second. Heroes that are neither deployed, levelling nor shown in the
        /// information window wait for the lazy pass, which comes every 5 s of the "Frame" clock (never while it is
        /// paused) and brings every session "Recalc" request raised since the last one. Session "Recalc" is deleted
        /// after every pass.
        /// </summary>
        public static void Update()
        {
            var state = StatEngineState.Current;
            float t = state.DeltaTime - KVTime.Get(KVTime.Frame).DeltaTime;
            state.DeltaTime = t;
            bool lazy = t < 0;
            if (lazy)
                state.DeltaTime = LazyPeriod;

            var session = KVGame.session;
            // Most passes carry no request: the missing containers are read without a placeholder each. A step may
            // raise a request while the pass runs, so the container is looked up again at each use, as a
            // placeholder would find what was written under it since.
            KVEntity Requests() => EntityRead.Child(session, HeroStatKeys.Recalc) ?? state.Nothing;
            var recalc = Requests();
            // The requests are carried over by their keys, written in place: no node is made for either side.
            if (recalc.IsExist())
                state.LazyRequests.RaiseAll(session, recalc);

            var paths = state.WalkPaths;
            paths.Clear();
            paths.AddRange(state.Units.Keys);
            var shownId = EntityRead.Child(session, HeroStatKeys.HeroInfo) is { } info ? EntityRead.Child(info, UnitKeys.HeroID) : null;

            var marks = FirstWalk(paths, lazy, shownId);
            bool goldStep = marks.Gold || Has(Requests(), GoldCostReduceRate) || Has(Requests(), "QueenGoldCostReduceRateValue");
            if (goldStep)
                RecalcGoldCostReduce();
            bool medalStep = marks.Medal || Has(Requests(), MedalCostReduceRate);
            if (medalStep)
                RecalcMedalDiscount();
            recalc = Requests();
            bool speedStep = marks.Speed || Has(recalc, HeroStatKeys.GameSpeedBonus) || Has(recalc, GameSpeed2X)
                || Has(recalc, GameSpeed3X) || Has(recalc, GameSpeed5X);
            if (speedStep)
                RecalcGameSpeedBonus();

            bool global = false;
            var steps = new PassSteps(lazy, goldStep, medalStep, speedStep, Requests(), EntityRead.Child(session, HeroStatKeys.LazyRecalc) ?? state.Nothing, shownId);
            foreach (var path in paths)
            {
                var hero = KVGame.SessionGet(path);
                if (!IsHero(hero))
                    continue;
                if (!steps.Recalc.IsExist())
                    steps = steps with { Recalc = Requests() };
                global |= SecondWalk(hero, steps);
            }
            paths.Clear();

            if (global)
                RecalcGlobalDPS();
            if (lazy)
                state.LazyRequests.Clear(session);
            state.Requests.Clear(session);
            if (Has(session, HeroStatKeys.HeroInfo))
                IHeroProgression.Current.UpdateHeroDetail(session[HeroStatKeys.HeroInfo], false);
        }

        /// <summary>A hero nobody sees: not deployed, not levelling and not the one in the information window.</summary>
        private static bool IsHidden(KVEntity hero, KVEntity? shownId) =>
            !Has(hero, "LevelUp") && !Has(hero, UnitKeys.Handle) && hero[UnitKeys.HeroID] != shownId;

        private static (bool Speed, bool Gold, bool Medal) FirstWalk(List<string> paths, bool lazy, KVEntity? shownId)
        {
            bool speed = false, gold = false, medal = false;
            var session = KVGame.session;
            foreach (var path in paths)
            {
                var hero = KVGame.SessionGet(path);
                if (!IsHero(hero))
                    continue;
                if (TakeFlag(hero, "RecalcGameSpeedBonus"))
                    speed = true;
                if (!lazy && IsHidden(hero, shownId))
                    continue;
                if (TakeFlag(hero, "RecalcGoldCost"))
                    gold = true;
                // This flag stays set: a deployed Librarian publishes its discount whenever its level or rate moves.
                if (Has(hero, "RecalcUnderLevelCostReduceRate"))
                {
                    var published = Read(session, HeroStatKeys.UnderLevelCostReduceRate);
                    if (Has(hero, UnitKeys.Handle))
                    {
                        if (Utility.IsNullOrFalse(published)
                            || published["Rate"] != hero[HeroStatKeys.UnderLevelCostReduceRate]
                            || published[HeroStatKeys.Level] != hero[HeroStatKeys.Level])
                        {
                            session[HeroStatKeys.UnderLevelCostReduceRate]["Rate"] = hero[HeroStatKeys.UnderLevelCostReduceRate];
                            session[HeroStatKeys.UnderLevelCostReduceRate][HeroStatKeys.Level] = hero[HeroStatKeys.Level];
                            gold = true;
                        }
                    }
                    else if (!Utility.IsNullOrFalse(published))
                    {
                        session[HeroStatKeys.UnderLevelCostReduceRate] = false;
                        gold = true;
                    }
                }
                if (TakeFlag(hero, "RecalcMedalCost"))
                    medal = true;
            }
            return (speed, gold, medal);
        }

        /// <summary>One hero's share of the second walk; true when it asks for the global damage per second.</summary>
        private static bool SecondWalk(KVEntity hero, in PassSteps steps)
        {
            if (steps.Medal)
                RecalcMedalCost(hero);
            bool tap = IsTapHero(hero);
            if (Has(hero, "RecalcSingleGoldCost") || steps.Gold || (tap && Has(steps.Recalc, ClickerCostReduceRate)))
            {
                RecalcGoldCost(hero);
                Delete(hero, "RecalcSingleGoldCost");
            }

            KVEntity c;
            if (steps.Lazy)
            {
                c = TakeFlag(hero, "Lazy") ? steps.LazyRecalc : steps.Recalc;
            }
            else if (IsHidden(hero, steps.ShownId))
            {
                KVInPlace.SetFlag(hero, "Lazy", true);
                return false;
            }
            else
            {
                c = steps.Recalc;
            }

            var triggers = new Triggers(hero, c, steps, tap);
            if (triggers.CriticalATK)
            {
                RecalcCriticalATK(hero);
                Delete(hero, "RecalcCriticalATK");
            }
            if (triggers.CriticalRatio)
            {
                RecalcCriticalRatio(hero);
                Delete(hero, "RecalcCriticalRatio");
            }
            if (triggers.ATK)
            {
                RecalcATK(hero);
                Delete(hero, "RecalcATK");
            }
            if (triggers.ATKSpeed)
            {
                RecalcATKSpeed(hero);
                Delete(hero, "RecalcATKSpeedRate");
            }
            if (triggers.Range)
            {
                RecalcRange(hero);
                Delete(hero, "RecalcRangeValue");
            }
            bool attackChanged = triggers.ATK || triggers.CriticalATK || triggers.CriticalRatio;
            if (Has(hero, "RecalcDPS") || attackChanged)
            {
                RecalcDPS(hero);
                Delete(hero, "RecalcDPS");
            }
            bool global = false;
            if (Has(hero, "RecalcGlobalDPS") || attackChanged || Has(c, "CriticalDamage"))
            {
                Delete(hero, "RecalcGlobalDPS");
                global = true;
            }
            Delete(hero, "LevelUp");
            return global;
        }

        private static bool TakeFlag(KVEntity hero, string flag)
        {
            if (!hero.IsExistChild(flag))
                return false;
            Delete(hero, flag);
            return true;
        }

        /// <summary>What the account-wide steps of this pass decided, and the request containers of the pass.</summary>
        private readonly record struct PassSteps(
            bool Lazy, bool Gold, bool Medal, bool Speed, KVEntity Recalc, KVEntity LazyRecalc, KVEntity? ShownId);

        /// <summary>Which recalculations one hero needs in this pass, all read before any of them runs.</summary>
        private readonly ref struct Triggers
        {
            public readonly bool ATK;
            public readonly bool CriticalATK;
            public readonly bool CriticalRatio;
            public readonly bool ATKSpeed;
            public readonly bool Range;

            public Triggers(KVEntity hero, KVEntity c, in PassSteps steps, bool tap)
            {
                // Most passes carry no request at all: then only the hero's own flags count, and no key text is built.
                bool any = c.IsExist();
                string atkType = any ? Text(hero, HeroStatKeys.ATKType) : "";
                string type = any ? Text(hero, HeroStatKeys.Type) : "";
                ATK = Has(hero, "RecalcATK")
                    || any && (Has(c, HeroStatKeys.ATKRate) || Has(c, Key(atkType, HeroStatKeys.ATKRate))
                        || (tap && (Has(c, "ClickATKRate") || Has(c, "DPSToClickRateValue")))
                        || (KVInPlace.Text(hero, UnitKeys.Tag) == HeroStatKeys.Summon && Has(c, "SummonATKRate"))
                        || Has(c, "Holding1And2ATKRate") || Has(c, "Holding7And8ATKRate")
                        || Has(c, "MajorATKTypeATKRate") || Has(c, "MinorATKTypeATKRate"))
                    || (steps.Speed && Has(hero, "ATKPerGameSpeedRate"));
                CriticalATK = Has(hero, "RecalcCriticalATK")
                    || any && (Has(c, "CriticalATKBonus") || Has(c, Key(atkType, "CriticalATKBonus"))
                        || Has(c, Key(type, "CriticalATKBonus")) || Has(c, "CriticalATKRate"))
                    || (steps.Recalc.IsExist() && Has(steps.Recalc, Key(Text(hero, HeroStatKeys.ATKType), "CriticalATKRate")));
                CriticalRatio = Has(hero, "RecalcCriticalRatio")
                    || any && (Has(c, "CriticalRatioBonus") || Has(c, Key(atkType, "CriticalRatioBonus")) || Has(c, Key(type, "CriticalRatioBonus")));
                ATKSpeed = Has(hero, HeroStatKeys.ATKSpeedBase)
                    && (Has(hero, "RecalcATKSpeedRate")
                        || any && (Has(c, HeroStatKeys.ATKSpeedRate) || Has(c, Key(atkType, HeroStatKeys.ATKSpeedRate))
                            || Has(c, Key(type, HeroStatKeys.ATKSpeedRate)) || Has(c, "ATKSpeedBonus")
                            || Has(c, Key(atkType, "ATKSpeedBonus")) || Has(c, Key(type, "ATKSpeedBonus"))
                            || Has(c, "MajorATKTypeATKSpeedBonus") || Has(c, "MinorATKTypeATKSpeedBonus")));
                Range = Has(hero, "RecalcRangeValue")
                    || any && (Has(c, "RangeValue") || Has(c, Key(atkType, "RangeValue")));
            }
        }
    }
}
