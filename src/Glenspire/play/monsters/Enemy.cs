using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using K = Glenspire.Battle.World.Units.Unit.K;

namespace Glenspire.Play.Monsters;

/// <summary>
/// The mover every monster carries. It walks the monster along its path ("MoveContext"."Path" of the battle world,
/// forward or, with "Reverse", from the last point back), keeps the progress numbers "PathValue" and
/// "ReversePathValue" by which heroes rank targets, makes a fresh spawn run in at speed 300 untargetable until its
/// progress index first reaches 3, raises the danger warning near the end and marks the monster "EndPath" at the
/// end, which fails a normal stage (a grind stage sends it back to the start). Holds ("LockAction", "CantMovable",
/// "KnockBack", "CantMove") stop it; after a knock-back it walks back to "NextPosition" first. It also answers being
/// targeted and taunted, knocks nearby heroes back on "Boom", scales the debuffs it takes by the boost
/// "DebuffDurationRate", lets a Paladin check its skills and takes the Librarian's encyclopedia debuff at spawn.
/// Everything lives in the unit entity, so a pooled unit starts afresh with each monster.
/// </summary>
public class Enemy : UnitUpdator, IKVWriteWatcher
{
    /// <summary>The slow-down of a taunted monster, kept per taunting unit under "SpeedModify".</summary>
    public const double TankedSpeed = 0.7;

    /// <summary>The speed of a fresh spawn running in.</summary>
    public const double EntrySpeed = 300;

    /// <summary>The progress index at which a fresh spawn has entered the field.</summary>
    public const int EntryIndex = 3;

    /// <summary>Progress numbers count this much per path point.</summary>
    public const double PointWeight = 10000000;

    /// <summary>Squared ground distance within which a path point counts as reached.</summary>
    public const float ArrivalDistanceSq = 4;

    /// <summary>The ground reach of "Boom" (heroes strictly closer are knocked back) and its push.</summary>
    public const float BoomRange = 60;

    /// <inheritdoc cref="BoomRange"/>
    public const double BoomPower = 150;

    /// <summary>How far a flying monster's model is raised.</summary>
    public const float AirHeight = 30;

    private const string MoveContext = "MoveContext";
    private const string PathIndex = "PathIndex";
    private const string PathCount = "PathCount";
    private const string PathDirection = "PathDirection";
    private const string Started = "Started";
    private const string LockSkillEffect = "LockSkillEffect";
    private const string StartReason = "Start";

    private readonly KVKeySlots _lockMark = new([LockSkillEffect]);

    private static readonly string[] XYZNames = [UnitKeys.X, UnitKeys.Y, UnitKeys.Z];

    // Whether the three marked containers were watched since they were last found as marked (each told of its next
    // write or detaching, see IKVWriteWatcher), in the unit entity below and while it had those keys: while all of it
    // holds, its slots store those containers still (one replaced is detached, so told), nothing was written to them
    // and an offset absent then is absent still, so the walk reaches neither them nor the slots that store them.
    private bool _watched;
    private KVContainer? _watchedIn;
    private long _watchedKeys;
    private string _path = "";
    private int _pathCount, _pathIndex, _pathDirection;
    private bool _reverse;
    // The offsets as last read, declared before the marks below: the runtime lays out a class's struct fields after its
    // other fields in the order they are declared, and a frame that finds the containers unchanged while watched reads
    // these and not the marks, so they lie with the fields above in fewer lines of memory.
    private Vector3 _pathOffsetValue, _baseOffsetValue;
    // What the walk last read of its "MoveContext" and offsets, kept until something is written to them (by any path:
    // each container's own stamp tells), so a frame of a walking monster does not go through them again.
    private KVSeen _moveSeen, _pathOffsetSeen, _baseOffsetSeen;

    // What a walking monster's frame does not read, in a struct of its own: the runtime lays it out after the fields
    // above, so what the frame reads of this object (its unit, the skill lock's slots, the path, the marks and vectors)
    // lies together in fewer lines of memory.
    private Rare _rare = new() { MoveKeys = new(M.Names), PathOffset = new(XYZNames), BaseOffset = new(XYZNames) };

    /// <summary>The fields of <see cref="_rare"/>.</summary>
    private struct Rare
    {
        // Where the keys the walk reads sit in its "MoveContext" and its offsets, as the unit keeps them for the unit
        // entity: read again only after something was written to them.
        public KVKeySlots MoveKeys, PathOffset, BaseOffset;
        // The last handle written as text (a cache of the entity's "Handle", not state of its own).
        public string? HandleText;
        public double HandleNumber;
    }

    protected override void OnStart()
    {
        if (unit is not { } self)
            return;
        _moveSeen.Forget();
        _pathOffsetSeen.Forget();
        _baseOffsetSeen.Forget();
        _watched = false;
        _watchedIn = null;
        var e = entity;
        var move = e[MoveContext];
        EntityWrite.Copy(e, "DefaultSpeed", e, UnitKeys.MoveSpeed);
        move[PathDirection] = 1;
        string path = move["Path"].ToString();
        int count = Paths?.GetPathCount(path) ?? 0;
        move[PathCount] = count;
        if (move["Escape"])
        {
            bool reverse = BattleRandom.Range(0, 100) < 50;
            move["Reverse"] = reverse;
            int n = Paths?.GetNearestPathIndex(Vector3.Zero, path) ?? 0;
            move[PathIndex] = reverse ? count - n : n;
        }
        if (!move.IsExistChild(PathIndex))
            SetCantTarget();
        KVVectorMath.MakeXYZToEntity(e["BaseOffset"], self.offset);
        SpareTargetLink(e);
        KVGame.SessionEvent("AddEnemy", e);
        if (KVInPlace.Has(e, "Boss"))
            KVEffect.MakeEffect("Effects/Warp_Start_Enemy", KVEntity.Empty, self);
        EncyclopediaDebuff(self);
    }

    // The walk's own slots are read only after something was written to its "MoveContext" or offsets (see KVSeen), and
    // the containers themselves only while they are not watched: asked for ahead are those containers' nodes while they
    // are not, and the slots of the skill lock's mark, read every frame of a monster with buffs (and only then).
    internal override void Prefetch(int level)
    {
        if (unit is not { } self)
            return;
        var keys = self.Keys;
        if (level == 0)
        {
            // The walk writes its progress into "MoveContext" at each point it reaches, so that one is asked for anyway.
            keys.PrefetchChild(K.MoveContext);
            if (!_watched)
            {
                keys.PrefetchChild(K.BaseOffset);
                keys.PrefetchChild(K.PathOffset);
            }
        }
        if (keys.IsAbsent(self.entity, K.Buffs))
            return;
        if (level == 0)
            CachePrefetch.Object(_lockMark, Unit.SlotsBytes);
        else
            _lockMark.Prefetch();
    }

    protected override void OnUpdateBehavior()
    {
        if (unit is not { } self)
            return;
        var e = entity;
        var keys = self.Keys;
        SkillLockMark(self, e, keys, _lockMark);
        if (keys.Has(e, K.LockAction))
        {
            SetAction("STUN");
            return;
        }
        bool baseRead = UpdateAnim(self, e, keys);
        if (keys.Has(e, K.CantMovable) && !CarriedByRestrict(e))
        {
            self.dest = self.position;
            return;
        }
        if (keys.Has(e, K.KnockBack))
            return;
        if (keys.Has(e, K.CantMove))
        {
            self.dest = self.position;
            return;
        }
        // "MoveContext" is read again only after something was written to it: until then only its stamp is reached.
        // While it is watched nothing of it is reached; else its stamp.
        KVEntity? move = null;
        if (!Quiet(e) && !_moveSeen.UnchangedAt(keys.Stored(e, K.MoveContext)))
            ReadMove(move = keys.Child(e, K.MoveContext) ?? e[MoveContext]);
        string path = _path;
        int count = _pathCount;
        bool reverse = _reverse;
        if (keys.Child(e, K.NextPosition) is { } next && next.IsExist())
        {
            WalkBack(self, e, next, path, count, reverse);
            return;
        }

        int index = _pathIndex;
        bool backward = keys.Has(e, K.ReverseMove);
        int progress = backward ? index - 1 : index;
        int t = reverse ? count - progress : progress;
        var pathOffset = Quiet(e)
            ? _pathOffsetValue
            : Offset(ref _pathOffsetSeen, ref _pathOffsetValue, _rare.PathOffset, keys, e, K.PathOffset);
        // All three were read this frame, or found unchanged: from here on a write to any of them is told.
        if (baseRead && !Quiet(e))
            _watched = Watch(keys, e);
        var dest = (PathsOf(self)?.GetPath(t, path) ?? Vector3.Zero) + pathOffset;
        self.dest = dest;
        float d = KVVectorMath.Distance2DSq(self.position, dest);
        keys.SetNumber(e, K.PathValue, index * PointWeight - d);
        keys.SetNumber(e, K.ReversePathValue, (count - index) * PointWeight + d);
        if (d >= ArrivalDistanceSq)
            return;

        int direction = _pathDirection;
        index = backward ? index - direction : index + direction;
        move ??= keys.Child(e, K.MoveContext) ?? e[MoveContext];
        bool quiet = Quiet(e);
        EntityWrite.Number(move, PathIndex, index);
        // Its own write, which told the walk: while its lines are at hand, "MoveContext" is read and watched again at once
        // (the offsets are watched still), so the next frame reaches none of them again.
        if (quiet)
        {
            ReadMove(move);
            _watched = _moveSeen.Watch(this);
        }
        if (!keys.Has(e, K.Started) && index >= EntryIndex)
            ReleaseCantTarget();
        Warnings(e, index, count);
        if (index >= count)
        {
            SetCantTarget();
            self.Event("EndPath");
        }
    }

    protected override void OnEnd()
    {
        _watched = false;
        _watchedIn = null;
        if (unit is not { } self)
            return;
        var e = entity;
        EntityWrite.Copy(e, UnitKeys.MoveSpeed, e, "DefaultSpeed");
        KVVectorMath.MakeXYZToEntity(e, self.position);
        string handle = e[UnitKeys.Handle].ToString();
        if (handle.Length > 0)
            self.Runtime.State<TargetTable>().Remove(KVGame.session, handle);
        self.offset = KVVectorMath.ExtractEntityXYZ(e["BaseOffset"]);
        Stages.StageManager.UpdateWarning(e, false);
    }

    /// <summary>
    /// The monster was chosen as a target: "Targeted" is set and, when session "Targets" has no entry under its
    /// handle, a link to its session entry is stored there.
    /// </summary>
    public void Target(KVEntity context)
    {
        var e = entity;
        EntityWrite.Int(e, "Targeted", 1);
        string handle = HandleText(e);
        if (handle.Length == 0 || handle == "0")
            return;
        if (unit is { } self)
            self.Runtime.State<TargetTable>().Add(KVGame.session, handle);
    }

    /// <summary>
    /// Makes, at the spawn, the link that <see cref="Target"/> stores at the monster's first targeting: a link not yet
    /// placed is the one the monster's session entry gives next, so that targeting makes nothing mid-battle. Nothing
    /// for a monster without a session entry.
    /// </summary>
    private void SpareTargetLink(KVEntity e)
    {
        string handle = HandleText(e);
        if (handle.Length == 0 || handle == "0")
            return;
        if (EntityRead.Child(KVGame.session, "WorldUnit") is { } units && EntityRead.Child(units, handle) is { } mirror)
            mirror.Link();
    }

    /// <summary>A unit taunts the monster: its handle goes under "Tanked" and slows the monster under "SpeedModify".</summary>
    public void Tanked(KVEntity context)
    {
        string handle = TauntingHandle(context);
        if (handle.Length == 0)
            return;
        var e = entity;
        e["Tanked"][handle] = context[UnitKeys.Handle];
        e[UnitKeys.SpeedModify][handle] = TankedSpeed;
    }

    /// <summary>The taunt of that unit ends: its entries under "Tanked" and "SpeedModify" go, and so does "CustomDirection".</summary>
    public void Untanked(KVEntity context)
    {
        string handle = TauntingHandle(context);
        var e = entity;
        if (handle.Length > 0)
        {
            e["Tanked"][handle] = false;
            e[UnitKeys.SpeedModify][handle] = false;
        }
        e[UnitKeys.CustomDirection] = false;
    }

    /// <summary>A buff newly stored on the monster: a set "Duration" of the event's context is scaled by the boost "DebuffDurationRate".</summary>
    public void BeforeAddBuff(KVEntity context) => SetBuffDuration(context);

    /// <summary>A buff refreshed on the monster: as <see cref="BeforeAddBuff"/>.</summary>
    public void BeforeRefreshBuff(KVEntity context) => SetBuffDuration(context);

    /// <summary>The "Boom" frame event: every hero strictly closer than 60 on the ground is knocked back, away from the monster.</summary>
    public void Boom(KVEntity context)
    {
        if (unit is not { } self)
            return;
        foreach (var hero in WorldUtil.UnitQuerys(WorldUtil.GetHeroes(world)))
        {
            if (KVVectorMath.Distance2D(hero.position, self.position) >= BoomRange)
                continue;
            var push = KVEntity.Empty;
            push["KnockBackPower"] = BoomPower;
            KVVectorMath.MakeXYZToEntity(push["Direction"], hero.position - self.position);
            hero.Event("KnockBack", push);
        }
    }

    /// <summary>A skill of the monster is about to fire: a Paladin in the world may lock it ("LockSkillLightning").</summary>
    public void CheckCustomSkill(KVEntity context)
    {
        if (unit is { } self && WorldUtil.GetWorldHeroUnit(world, "Paladin") is { } paladin)
            paladin.Event("LockSkillLightning", self.entityLink);
    }

    /// <summary>
    /// The end of the path: nothing in hard mode (the hard-mode buff counts the laps); on a grind stage the monster
    /// starts over at its first point (the last on a "Reverse" walk); "EndPath" is set either way.
    /// </summary>
    public void EndPath(KVEntity context)
    {
        var session = KVGame.session;
        if (EntityRead.Has(session, "HardMode") || unit is not { } self)
            return;
        var e = entity;
        if (EntityRead.Child(session, "Stage") is { } stage && EntityRead.Has(stage, "Grind"))
        {
            var move = e[MoveContext];
            EntityWrite.Int(move, PathIndex, 0);
            int start = EntityRead.Has(move, "Reverse") ? 9999 : 0;
            self.position = (Paths?.GetPath(start, move["Path"].ToString()) ?? Vector3.Zero) + KVVectorMath.ExtractEntityXYZ(e["PathOffset"]);
        }
        EntityWrite.Flag(e, "EndPath", true);
    }

    private static IWorldPaths? Paths => PZWorld.inst;

    /// <summary>
    /// <see cref="Paths"/> as the unit's own runtime holds it, for the walk's every frame: the runtime stepping a unit is
    /// the current one, and asking it directly spares the look-up of the current runtime.
    /// </summary>
    private static IWorldPaths? PathsOf(Unit self) => UnitFactory.WorldOf(self.StepRuntime) as PZWorld;

    /// <summary>The walking action and the model's height, with a swarm member's first step out of phase; whether "BaseOffset" was read.</summary>
    private bool UpdateAnim(Unit self, KVEntity e, KVKeySlots keys)
    {
        // The walk is started once; asking for it again every frame would only find it playing.
        // Asked of the playing action itself: between two actions the unit's stand-in for none would be made each time.
        if ((self.unitAction.Playing is { } playing ? self.unitAction.TagOf(playing) : "") != "MOVE")
            SetAction("MOVE");
        if (keys.Child(e, K.SwarmIndex) is { } swarm && swarm.IsExist())
        {
            var action = self.PlayingNow;
            if (action.IsExist())
                action[UnitKeys.CurrFrame] = swarm.GetInt() * 2;
            e["SwarmIndex"] = false;
        }
        if (keys.Has(e, K.RaidBoss))
            return false;
        var offset = Quiet(e)
            ? _baseOffsetValue
            : Offset(ref _baseOffsetSeen, ref _baseOffsetValue, _rare.BaseOffset, keys, e, K.BaseOffset);
        if (keys.Has(e, K.Air))
            offset.Y += AirHeight;
        // Written again, the model's root would hold the same.
        if (!KVVectorMath.SameBits(self.offset, offset))
            self.offset = offset;
        return true;
    }

    /// <summary>A write to a watched container of the walk: what the walk kept of them is read again at its next frame.</summary>
    void IKVWriteWatcher.Written() => _watched = false;

    /// <summary>Whether what the walk kept of its containers holds, told from the unit entity's key stamp alone (see <see cref="_watched"/>).</summary>
    private bool Quiet(KVEntity e) => _watched && ReferenceEquals(e, _watchedIn) && _watchedIn!.KeyStamp == _watchedKeys;

    /// <summary>
    /// Has the walk told of the next write to each of its containers, each found as marked (its stamp) or absent first;
    /// false when one is neither, or cannot be watched. A container watched here and not in the end is told all the
    /// same, which only makes the walk read it again.
    /// </summary>
    private bool Watch(KVKeySlots keys, KVEntity e)
    {
        if (e is not KVContainer { IsDetached: false } live
            || !Watch(in _moveSeen, keys, e, K.MoveContext, mayBeAbsent: false)
            || !Watch(in _pathOffsetSeen, keys, e, K.PathOffset, mayBeAbsent: true)
            || !Watch(in _baseOffsetSeen, keys, e, K.BaseOffset, mayBeAbsent: true))
            return false;
        _watchedIn = live;
        _watchedKeys = live.KeyStamp;
        return true;
    }

    private bool Watch(in KVSeen seen, KVKeySlots keys, KVEntity e, int key, bool mayBeAbsent) =>
        seen.IsMarked ? seen.UnchangedAt(keys.Stored(e, key)) && seen.Watch(this) : mayBeAbsent && keys.IsAbsent(e, key);

    /// <summary>The walk's keys of "MoveContext", read again only when something was written to it since the last read.</summary>
    private void ReadMove(KVEntity move)
    {
        if (_moveSeen.Unchanged(move))
            return;
        var moveKeys = _rare.MoveKeys;
        _path = moveKeys.Text(move, M.Path);
        _pathCount = moveKeys.Int(move, M.PathCount);
        _reverse = moveKeys.Has(move, M.Reverse);
        _pathIndex = moveKeys.Int(move, M.PathIndex);
        _pathDirection = moveKeys.Int(move, M.PathDirection);
        _moveSeen.Mark(move, moveKeys.ValuesOnly(move));
    }

    /// <summary>
    /// An offset child of the unit entity as a vector (see <see cref="XYZ"/>), read again only when something was written
    /// to it since the last read: until then only its stamp is reached.
    /// </summary>
    private static Vector3 Offset(ref KVSeen seen, ref Vector3 kept, KVKeySlots xyz, KVKeySlots keys, KVEntity e, int key)
    {
        if (!seen.UnchangedAt(keys.Stored(e, key)))
        {
            var v = keys.Child(e, key);
            kept = XYZ(xyz, v);
            seen.Mark(v, v is not null && xyz.ValuesOnly(v));
        }
        return kept;
    }

    /// <summary>The vector of "X", "Y", "Z" of an offset child (missing parts read 0; no child reads zero).</summary>
    private static Vector3 XYZ(KVKeySlots xyz, KVEntity? v) =>
        v is null ? Vector3.Zero : new Vector3((float)xyz.Number(v, 0), (float)xyz.Number(v, 1), (float)xyz.Number(v, 2));

    /// <summary>Whether a knock-back of the Onmyoji carries the monster although its only holds are "Restrict".</summary>
    private static bool CarriedByRestrict(KVEntity e)
    {
        if (EntityRead.Child(e, "KnockBackHeroID") is not { } by || by.ToString() != "Onmyoji")
            return false;
        foreach (var hold in EntityRead.Children(e, "CantMovable"))
        {
            if (hold.ID != "Restrict" && hold.IsExist())
                return false;
        }
        return true;
    }

    /// <summary>Back to the rejoin point after a knock-back, the progress numbers counted from the nearest path point.</summary>
    private void WalkBack(Unit self, KVEntity e, KVEntity next, string path, int count, bool reverse)
    {
        var point = KVVectorMath.ExtractEntityXYZ(next);
        self.dest = point;
        float d = KVVectorMath.Distance2DSq(self.position, point);
        if (d < 1)
            e["NextPosition"] = false;
        int i = Paths?.GetNearestPathIndex(self.position, path) ?? 0;
        // Along a "Reverse" walk the nearest point's index counts from the path's end.
        if (reverse)
            i = count - i;
        EntityWrite.Number(e, "PathValue", i * PointWeight - d);
        EntityWrite.Number(e, "ReversePathValue", (count - i) * PointWeight + d);
    }

    /// <summary>The danger warning near the end of the path, and the tap hint for a new player.</summary>
    private void Warnings(KVEntity e, int index, int count)
    {
        var session = KVGame.session;
        var stage = session["Stage"];
        bool grind = EntityRead.Has(stage, "Grind");
        string handle = HandleText(e);
        if (EntityRead.Child(session, "PlayMode") is { } mode && EntityRead.Has(mode, "UseWarning") && !grind
            && !EntityRead.Has(session, "HardMode") && index >= (int)Math.Floor(count * 0.85))
            Stages.StageManager.UpdateWarning(handle.Length > 0 ? handle : Stages.StageKeys.StageRage, true);
        if (handle.Length == 0)
            return;
        bool hint = (EntityRead.Child(session, "Player") is { } player ? EntityRead.Number(player, "Session") : 0) <= 2
            && WorldUtil.GetWorldHeroUnit(PZWorld.inst, "Fighter") is not null
            && !grind && index >= (int)Math.Floor(count * 0.6);
        if (hint)
            stage["TouchWarning"][handle] = true;
        else if (EntityRead.Child(stage, "TouchWarning") is { } warnings)
            warnings[handle] = null;
    }

    /// <summary>The unit's "Handle" as text, made once per handle.</summary>
    private string HandleText(KVEntity e)
    {
        if (EntityRead.Child(e, UnitKeys.Handle) is not { } handle)
            return "";
        if (!handle.IsNumeric)
            return handle.ToString();
        double h = EntityRead.Number(e, UnitKeys.Handle);
        if (h != _rare.HandleNumber || _rare.HandleText is null)
        {
            _rare.HandleText = handle.ToString();
            _rare.HandleNumber = h;
        }
        return _rare.HandleText;
    }

    /// <summary>The mark of locked skills: the effect buff "LockSkillEffect" while "LockSkill" is set.</summary>
    private static void SkillLockMark(Unit self, KVEntity e, KVKeySlots keys, KVKeySlots lockMark)
    {
        bool locked = keys.Has(e, K.LockSkill);
        bool marked = keys.Child(e, K.Buffs) is { } buffs && lockMark.Has(buffs, 0);
        if (locked && !marked)
        {
            var mark = KVEntity.Empty;
            mark["BuffEffect"] = "Effects/Silence";
            var bind = mark["BuffEffectContext"];
            bind["Bind"] = e[UnitKeys.Handle];
            bind["BindTop"] = true;
            bind["NoBindRotate"] = true;
            bind["Priority"] = "High";
            self.AddBuff(LockSkillEffect, "FakeBuff", mark);
        }
        else if (!locked && marked)
        {
            self.RemoveBuff(LockSkillEffect);
        }
    }

    private void SetCantTarget()
    {
        var e = entity;
        if (EntityRead.Has(e, Started))
            return;
        EntityWrite.Number(e, UnitKeys.MoveSpeed, EntrySpeed);
        e["CantTarget"][StartReason] = true;
        e["CantTargetMissile"][StartReason] = true;
    }

    private void ReleaseCantTarget()
    {
        var e = entity;
        EntityWrite.Copy(e, UnitKeys.MoveSpeed, e, "DefaultSpeed");
        e["CantTarget"][StartReason] = false;
        e["CantTargetMissile"][StartReason] = false;
        EntityWrite.Flag(e, Started, true);
    }

    private static void SetBuffDuration(KVEntity context)
    {
        var duration = context[UnitKeys.Duration];
        if (duration)
            context[UnitKeys.Duration] = duration.GetDouble() * KVMath.ToKVRate(Battle.Stats.GlobalBuff.GetGlobalBoost("DebuffDurationRate", null, null));
    }

    /// <summary>The Librarian's encyclopedia debuff, when the Librarian stands in the world and has this monster's entry.</summary>
    private void EncyclopediaDebuff(Unit self)
    {
        if (WorldUtil.GetWorldHeroUnit(world, "Librarian") is not { } librarian)
            return;
        var e = entity;
        var lib = librarian.entity;
        if (!lib["MonsterEncyclopedia"][e["IndexID"].ToString()])
            return;
        var debuff = KVEntity.Empty;
        debuff["DamageRate"] = lib["PerfectSeizeDamageRate"];
        debuff["AllCompabilityDamageRate"] = lib["AllCompabilityDamageRate"];
        debuff[UnitKeys.Icon] = "Sprites/Icons/Relics/debuff_librarian_CompleteSieze";
        debuff["BuffEffect"] = "Effects/CompleteSieze";
        debuff["BuffEffectContext"]["Bind"] = e[UnitKeys.Handle];
        debuff["BuffEffectContext"]["BindTop"] = true;
        debuff[UnitKeys.IsDebuff] = true;
        self.AddBuff("PerfectSeize", "PerfectSeize", debuff);
    }

    /// <summary>The taunting unit's handle: the context's "Handle" (a plain value cannot travel as an event context).</summary>
    private static string TauntingHandle(KVEntity context)
    {
        var handle = context[UnitKeys.Handle];
        return handle.IsExist() ? handle.ToString() : "";
    }

    /// <summary>The keys of "MoveContext" read every frame, by their index in <see cref="Names"/>.</summary>
    private static class M
    {
        public const int Path = 0, PathCount = 1, Reverse = 2, PathIndex = 3, PathDirection = 4;

        public static readonly string[] Names = ["Path", Enemy.PathCount, "Reverse", Enemy.PathIndex, Enemy.PathDirection];
    }
}
