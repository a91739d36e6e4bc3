using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Text;
using Glenspire.Framework.Time;

namespace Glenspire.Progression.Boosts;

/// <summary>
/// The account-wide boost manager, on the "Frame" clock. At its start it installs its <see cref="GlobalBuffClient"/>
/// as the game's boost provider. Every boost is an entry of session "GlobalBuffs".&lt;Type&gt;.&lt;id&gt;, added and
/// ended only through <see cref="AddBuff"/> and <see cref="RemoveBuff"/>. An entry counts in sums and products while
/// its "Active" is set; a gated one ("CheckActive") copies its flag of session "GlobalBuffActive" at each update; a
/// timed one ("Duration") ends once it has run longer than that. Each tick refreshes the hero and hard-mode boosts,
/// then updates every entry: ended ones go, and the type of an ended or re-gated entry is recalculated
/// (<see cref="RecalcBuff"/>) into session "GlobalBoost".
/// </summary>
[KVOrder(7)]
public partial class GlobalBuffManager : PZManager
{
    /// <summary>The session space of the boosts by type and id.</summary>
    public const string Buffs = "GlobalBuffs";

    /// <summary>The session flags that switch gated ("CheckActive") boosts.</summary>
    public const string ActiveFlags = "GlobalBuffActive";

    /// <summary>The session space of the derived value of each boost type.</summary>
    public const string Boosts = "GlobalBoost";

    /// <summary>The notices of boosts with an icon (all but the speed-ups), keyed type + "_" + id.</summary>
    public const string BuffNotices = "BuffNotices";

    /// <summary>The notices of the speed-ups with an icon, one per type.</summary>
    public const string SpeedNotices = "SpeedNotices";

    /// <summary>Keys of a boost entry.</summary>
    public const string ContentType = "ContentType";

    /// <inheritdoc cref="ContentType"/>
    public const string Active = "Active";

    /// <inheritdoc cref="ContentType"/>
    public const string CheckActive = "CheckActive";

    /// <inheritdoc cref="ContentType"/>
    public const string End = "End";

    /// <inheritdoc cref="ContentType"/>
    public const string Changed = "Changed";

    /// <summary>The content type of the hard-mode step boosts, which end when hard mode does.</summary>
    public const string HardMode = "HardMode";

    /// <summary>Session "GlobalBuffs": every boost entry by type and id.</summary>
    public static KVEntity buffs => KVGame.session[Buffs];

    /// <summary>
    /// The sum (entity addition) of "Bonus" over the active entries of the type. When there are none it is the game's
    /// one shared missing entity, not a new placeholder: the stat pump asks for a dozen types that mostly have no
    /// entries at every recalculation. Every caller only reads the answer or writes it as a value (a missing one
    /// deletes the key written); none writes into it.
    /// </summary>
    public static KVEntity GetSumBonus(string category)
    {
        KVEntity? sum = null;
        if (Group(category) is not { } group)
            return StatEngineState.Current.Nothing;
        foreach (var buff in new KVLiveChildren(group))
        {
            if (IsActive(buff))
                sum = sum is null ? EntityRead.Child(buff, "Bonus") : sum + EntityRead.Child(buff, "Bonus");
        }
        return sum is { } found && found.IsExist() ? found : StatEngineState.Current.Nothing;
    }

    /// <summary>100 times the factor ("Bonus" × 0.01) of each active entry of the type; 100 when there are none.</summary>
    public static double GetRateBonus(string category)
    {
        double rate = 100;
        // Asked often, for types that mostly have no entries: read without making placeholders.
        if (Group(category) is not { } group)
            return rate;
        foreach (var buff in new KVLiveChildren(group))
        {
            if (IsActive(buff))
                rate *= (EntityRead.Child(buff, "Bonus")?.GetDouble() ?? 0) * 0.01;
        }
        return rate;
    }

    /// <summary>
    /// Stores a copy of the boost with "ContentType" and "Active" under session "GlobalBuffs".&lt;its "Type"&gt;.&lt;id&gt;,
    /// replacing one of that id in that type, and recalculates the type. A timed boost starts "RunTime" seconds ago
    /// ("ActiveDate"); a gated one takes its flag's value as "Active" ("Changed" when that differs). A boost without
    /// a "Type" is not added (with a warning when it carries a "Bonus").
    /// </summary>
    public static void AddBuff(string buffID, KVEntity buff, string contentType)
    {
        string type = buff["Type"].ToString();
        if (type.Length == 0 || string.IsNullOrEmpty(buffID))
        {
            // A boost with no value either (a leader whose row grants nothing) has nothing to lose.
            if (buff["Bonus"].IsExist())
                KVShared.Log.Warn("Boost [{0}] has no \"Type\": not added", buffID ?? "");
            return;
        }
        var copy = buff.Clone();
        copy[ContentType] = contentType;
        if (copy["Duration"])
            copy["ActiveDate"] = KVDateTimeUtil.ToKVDate(KVSystem.Now.AddSeconds(-copy["RunTime"].GetDouble()));
        copy[Active] = true;
        if (copy[CheckActive])
            Gate(copy);
        KVGame.session[Buffs][type][buffID] = copy;
        RecalcBuff(type);
    }

    /// <summary>
    /// Marks every entry of that id, in every type, ended: it keeps counting until the next update removes it and
    /// recalculates its type.
    /// </summary>
    public static void RemoveBuff(string buffID)
    {
        if (string.IsNullOrEmpty(buffID) || EntityRead.Child(KVGame.session, Buffs) is not { IsValue: false } all)
            return;
        foreach (var group in new KVLiveChildren(all))
        {
            if (!group.IsValue && EntityRead.Child(group, buffID) is { IsValue: false } entry && entry.IsExist())
                entry[End] = true;
        }
    }

    /// <summary>Session "GlobalBuffs".&lt;type&gt;: the entries of one type keyed by id.</summary>
    public static KVEntity GetBuffs(string type) => KVGame.session[Buffs][type];

    /// <summary>
    /// Ages and gates one entry: its notice is (re)linked when it has an "Icon"; a timed one gets "RunTime" and
    /// "ActiveTime" and ends once "RunTime" is past "Duration"; a gated one copies its flag ("Changed" when that
    /// flips it); a hard-mode one ends when the session has no "HardMode". True when the entry is ended.
    /// </summary>
    public static bool UpdateBuff(KVEntity buff)
    {
        // Asked every tick for every entry: the usually absent keys are read without making placeholders.
        if (EntityRead.Has(buff, "Icon"))
            LinkNotice(buff);
        if (EntityRead.Has(buff, "Duration"))
        {
            if (!buff["ActiveDate"])
                buff["ActiveDate"] = KVDateTimeUtil.ToKVDate(DateTime.MinValue);
            double runTime = (KVSystem.Now - KVDateTimeUtil.ToDateTime(buff["ActiveDate"])).TotalSeconds;
            double duration = buff["Duration"].GetDouble();
            buff["RunTime"] = runTime;
            buff["ActiveTime"] = duration - runTime;
            if (runTime > duration)
                buff[End] = true;
        }
        if (EntityRead.Has(buff, CheckActive))
            Gate(buff);
        if (EntityRead.Text(buff, ContentType) == HardMode && !EntityRead.Has(KVGame.session, HardMode))
            buff[End] = true;
        return EntityRead.Has(buff, End);
    }

    /// <summary>
    /// Updates every entry (<see cref="UpdateBuff"/>): an ended one loses its notice and is removed; a type with an
    /// ended or re-gated entry is recalculated once its ended entries are gone.
    /// </summary>
    public static void UpdateStatic() => UpdateStatic(Running?._walk ?? new Walk());

    private static void UpdateStatic(Walk walk)
    {
        if (EntityRead.Child(KVGame.session, Buffs) is not { IsValue: false } all || !all.IsExist())
            return;
        // A recalculation may add boosts of its own: walk a fixed list of the groups and their entries.
        var groups = walk.Fill(walk.Groups, all);
        for (int g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            if (group.IsValue)
                continue;
            bool dirty = false;
            bool ended = false;
            var entries = walk.Fill(walk.Entries, group);
            for (int e = 0; e < entries.Count; e++)
            {
                var buff = entries[e];
                if (buff.IsValue)
                    continue;
                if (UpdateBuff(buff))
                {
                    if (EntityRead.Has(buff, "Icon"))
                        NoticeOf(buff).Notices[NoticeOf(buff).Key] = false;
                    dirty = ended = true;
                }
                if (EntityRead.Has(buff, Changed))
                {
                    buff[Changed] = false;
                    dirty = true;
                }
            }
            if (ended)
                KVLinqUtil.RemoveIf(group, buff => !buff.IsValue && buff[End]);
            if (dirty)
                RecalcBuff(group.ID!);
        }
        groups.Clear();
        walk.Entries.Clear();
    }

    protected override void OnInit(KVManagerParam param)
    {
        param.timeID = KVTime.Frame;
        GlobalBuff.Init(new GlobalBuffClient());
    }

    protected override void UpdateManager()
    {
        UpdateHeroGlobalBuff(_walk);
        UpdateHardModeBuff();
        UpdateStatic(_walk);
    }

    /// <summary>The running manager, whose walk lists the static updates reuse; null before the managers start.</summary>
    private static GlobalBuffManager? Running => KVManager.Find<GlobalBuffManager>();

    /// <summary>The lists and ids the tick reuses, so a tick in which nothing changes allocates nothing.</summary>
    private readonly Walk _walk = new();

    private sealed class Walk
    {
        public List<KVEntity> Groups { get; } = [];

        public List<KVEntity> Entries { get; } = [];

        public List<KVEntity> Views { get; } = [];

        private readonly JoinedTexts _ids = new();

        /// <summary>The children of <paramref name="container"/> copied into <paramref name="list"/> (emptied first).</summary>
        public List<KVEntity> Fill(List<KVEntity> list, KVEntity container)
        {
            list.Clear();
            foreach (var child in new KVLiveChildren(container))
                list.Add(child);
            return list;
        }

        /// <summary>The boost id of a hero's stat: the hero's id followed by the stat's.</summary>
        public string Id(string hero, string stat) => _ids.Get(hero, stat);
    }

    /// <summary>The entries of one type, without making placeholders; null when it has none.</summary>
    private static KVEntity? Group(string type) =>
        EntityRead.Child(KVGame.session, Buffs) is { IsValue: false } all && EntityRead.Child(all, type) is { IsValue: false } group && group.IsExist()
            ? group
            : null;

    private static bool IsActive(KVEntity buff) => !buff.IsValue && EntityRead.Has(buff, Active);

    /// <summary>"Active" = the entry's flag ("Changed" when that flips it; an absent flag leaves it inactive).</summary>
    private static void Gate(KVEntity buff)
    {
        bool flag = EntityRead.Child(KVGame.session, ActiveFlags) is { IsValue: false } flags && EntityRead.Has(flags, buff[CheckActive].ToString());
        if (flag != (bool)buff[Active])
            buff[Changed] = true;
        buff[Active] = flag;
    }

    private static (KVEntity Notices, string Key) NoticeOf(KVEntity buff)
    {
        string type = buff["Type"].ToString();
        return type is "GameSpeed2X" or "GameSpeed3X"
            ? (KVGame.session[SpeedNotices], type)
            : (KVGame.session[BuffNotices], type + "_" + buff.ID);
    }

    /// <summary>The entry's notice is a link to it (kept when it already is one).</summary>
    private static void LinkNotice(KVEntity buff)
    {
        var (notices, key) = NoticeOf(buff);
        if (EntityRead.Child(notices, key) is KVContainerLink { Original: var original } && ReferenceEquals(original, buff))
            return;
        notices[key] = buff.Link() ?? KVEntity.Empty;
    }
}
