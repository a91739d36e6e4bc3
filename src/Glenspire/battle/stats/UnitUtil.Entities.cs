using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Battle.Stats;

public static partial class UnitUtil
{
    /// <summary>Whether the entity is a hero container the rules can write (not missing, not a plain value).</summary>
    private static bool IsHero(KVEntity? e) => !Utility.IsNullOrFalse(e) && !e!.IsValue;

    /// <summary>Whether the entity holds a child of that key (a stored 0 counts).</summary>
    private static bool Has(KVEntity e, string key) => e.IsExistChild(key);

    /// <summary>
    /// The child stored under the key, or null: one lookup, and no placeholder made for a missing key (the rebuild
    /// reads hundreds of keys).
    /// </summary>
    private static KVEntity? Child(KVEntity e, string key) => e.FindChild(key);

    /// <summary>
    /// The child under the key, or a shared missing entity when there is none, for a read whose result is only looked
    /// at (a rate, a number, a text), never written into or stored: what the placeholder of an ordinary read would give.
    /// It may go into the entity operators when what they answer (which can be an operand) is only looked at too.
    /// </summary>
    private static KVEntity Read(KVEntity e, string key) => Child(e, key) ?? StatEngineState.Current.Nothing;

    /// <summary>Deletes the key; a missing key stays missing (writing nothing deletes, and allocates no placeholder).</summary>
    private static void Delete(KVEntity e, string key) => e[key] = null!;

    /// <summary>The container children of the hero's list, in order; plain values are skipped.</summary>
    private static EntryWalk Entries(KVEntity hero, string list) => new(Child(hero, list));

    /// <summary>The container children of an entity, in order; plain values are skipped.</summary>
    private static EntryWalk Containers(KVEntity? list) => new(list);

    /// <summary>
    /// A walk over the entries of a list without a copy of its keys, and over a plain container's map in place (a
    /// summon's view reaches its lists through links, which walk their source's children), without an enumerator
    /// object: the stat rules write into the hero and into the entries, never add to or remove from the list walked.
    /// </summary>
    private readonly struct EntryWalk(KVEntity? list)
    {
        public Enumerator GetEnumerator() =>
            new(new KVLiveChildren(list is null || list.IsValue || !list.IsExist() ? null : KVChildLookup.Live(list) ?? list).GetEnumerator());

        public struct Enumerator(KVLiveChildren.Enumerator children) : IDisposable
        {
            private KVLiveChildren.Enumerator _children = children;

            public KVEntity Current { get; private set; } = null!;

            public bool MoveNext()
            {
                while (_children.MoveNext())
                {
                    var child = _children.Current;
                    if (!child.IsValue)
                    {
                        Current = child;
                        return true;
                    }
                }
                return false;
            }

            public readonly void Dispose() => _children.Dispose();
        }
    }

    private static bool IsTapHero(KVEntity hero) => Text(hero, HeroStatKeys.Type) == HeroStatKeys.Click;

    /// <summary>The text of the key's value, read in place (a text kept inline gets no value node); empty when it is missing.</summary>
    private static string Text(KVEntity e, string key) => KVInPlace.Text(e, key);

    /// <summary>The global value of that id (data space "GlobalVariable").</summary>
    private static KVEntity GV(string id) => KVSystem.GetGV(id);

    /// <summary>The account-wide boost of a type through the installed provider.</summary>
    private static double Boost(string type) => GlobalBuff.GetGlobalBoost(type, null, null);

    /// <summary>The sum of the active boosts of a type (missing when none).</summary>
    private static KVEntity Sum(string type) => GlobalBuff.Current.GetSumBonus(type);

    /// <summary>100 times the product of the active boosts of a type as factors (100 when none).</summary>
    private static double Prod(string type) => GlobalBuff.Current.GetRateBonus(type);

    /// <summary>A percentage entity as a factor: 1 when missing, else v × 0.01.</summary>
    private static double Rate(KVEntity e) => KVMath.ToKVRate(e);

    /// <summary>A percentage number as a factor: 1 for 0, else v × 0.01.</summary>
    private static double Rate(double v) => KVMath.ToKVRate(v);

    /// <summary>1 + v × 0.01 of an entity (1 when missing).</summary>
    private static double Bonus(KVEntity e) => KVMath.ToKVBonus(e);

    /// <summary>1 + v × 0.01 of a number.</summary>
    private static double Bonus(double v) => KVMath.ToKVBonus(v);

    /// <summary>v × 0.01 of an entity (0 when missing).</summary>
    private static double RateValue(KVEntity e) => KVMath.ToKVRateValue(e);

    /// <summary>The number of an entity as entity arithmetic reads a factor: missing or not a number gives 0.</summary>
    private static double Factor(KVEntity e) => e.IsExist() && e.IsNumeric ? e.GetDouble() : 0;

    /// <summary><see cref="Factor"/> of the entity's child under the key, a number kept inline read in place.</summary>
    private static double FactorOf(KVEntity e, string key) => KVInPlace.TryNumber(e, key, out double v) ? v : Factor(Read(e, key));

    /// <summary><see cref="Rate(KVEntity)"/> of the entity's child under the key (a stored 0 gives 0), a number kept inline read in place.</summary>
    private static double RateOf(KVEntity e, string key) => KVInPlace.TryNumber(e, key, out double v) ? v * 0.01 : Rate(Read(e, key));

    /// <summary>
    /// <see cref="Bonus(KVEntity)"/> of the entity sum of the child under the key and <paramref name="plus"/>, a number
    /// kept inline read in place where the sum is one of numbers.
    /// </summary>
    private static double BonusPlus(KVEntity e, string key, KVEntity plus)
    {
        if (!KVInPlace.TryNumber(e, key, out double own) || (plus.IsExist() && !plus.IsNumeric))
            return Bonus((Read(e, key) + plus)!);
        return Bonus(plus.IsExist() ? own + plus.GetDouble() : own);
    }

    /// <summary>
    /// <see cref="Factor"/> of the entity sum of the operands added in their order (a + b + ...), without the values the
    /// additions make: missing operands are passed over and the numbers added in order; 0 when none is present or when
    /// any present one is not a number (the sum then joins texts, which read 0). An operand read from an entity's key
    /// is added in place when it is a number kept inline, where reading the key would make its value node.
    /// </summary>
    private struct FactorSum
    {
        private double _sum;
        private bool _any;
        private bool _notNumber;

        public readonly double Value => _notNumber ? 0 : _sum;

        public void Add(KVEntity? e)
        {
            if (e is null || !e.IsExist())
                return;
            if (e.IsNumeric)
                Add(e.GetDouble());
            else
                _notNumber = true;
        }

        public void Add(double number)
        {
            _sum = _any ? _sum + number : number;
            _any = true;
        }

        public void AddChild(KVEntity e, string key)
        {
            if (KVInPlace.TryNumber(e, key, out double number))
                Add(number);
            else
                Add(Child(e, key));
        }
    }

    /// <summary>A key made of a prefix (an attack type, a mode id) and a fixed suffix, made once per game.</summary>
    private static string Key(string prefix, string suffix) => StatEngineState.Current.Key(prefix, suffix);

    private static KVEntity Session => KVGame.session;

    /// <summary>Session "PlayMode", or null; read without a placeholder, as every rebuild and attack reads it.</summary>
    private static KVEntity? PlayMode => KVInPlace.Child(KVGame.session, HeroStatKeys.PlayMode);

    private static string ModeId => PlayMode is { } mode ? KVInPlace.Text(mode, HeroStatKeys.Mode) : "";
}
