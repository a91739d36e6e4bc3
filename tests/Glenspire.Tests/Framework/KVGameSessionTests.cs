/*
 * Checks how KVGame's session tree, its cache of dotted paths and the callbacks watching those
 * paths behave together. KVGame is reached through static members, so the constructor makes a new
 * GameRuntime before each test case, and cases rely on starting with no cached paths. A typical
 * test writes into the tree, runs a pass of SessionCacheUpdate, then compares call counts. Watch
 * registers counting callbacks, Pass advances the cache by one tick, and ClearCalls zeroes the
 * counts between phases. Registering a callback already calls it once, so tests clear the counts
 * before measuring what a pass delivers.
 */
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Testing;

namespace Glenspire.Tests.Framework;

public sealed class KVGameSessionTests
{
    /// <summary>
    /// Seconds per pass. The expiry tests depend on it: 25 passes make 1.75 s, under the two-second
    /// limit, and 35 make 2.45 s, over it.
    /// </summary>
    private const float Tick = 0.07f;
    /// <summary>
    /// Calls heard per watched path since the last ClearCalls; filled by the callbacks that Watch
    /// registers.
    /// </summary>
    private readonly Dictionary<string, int> _calls = [];

    /// <summary>
    /// xUnit constructs the class anew for each test case, so this runs before each one, theory
    /// rows included.
    /// </summary>
    public KVGameSessionTests() => _ = new GameRuntime();

    /// <summary>
    /// Leaves each path's count at 1, not 0, because AddNotify calls the callback at once.
    /// </summary>
    private void Watch(params string[] paths)
    {
        foreach (var path in paths)
        {
            // The entry must exist before AddNotify: the immediate call increments it, and reading
            // a missing dictionary key throws.
            _calls[path] = 0;
            KVGame.AddNotify(path, () => _calls[path]++);
        }
    }

    private void ClearCalls()
    {
        // The keys are copied first, so the loop does not enumerate the dictionary it is writing
        // to.
        foreach (var key in _calls.Keys.ToList())
            _calls[key] = 0;
    }

    private static void Pass() => KVGame.SessionCacheUpdate(Tick);

    [Fact]
    public void ReadingADeepMissingPathCreatesItsAncestorsAndWritingIntoItNotifiesAllThree()
    {
        // The read returns a falsy placeholder, yet it caches the path and both ancestors, parents
        // first.
        var placeholder = KVGame.SessionGet("A.B.C");
        Assert.False(placeholder);
        Assert.Equal(["A", "A.B", "A.B.C"], KVGame.sessionCacheKeys);

        Watch("A", "A.B", "A.B.C");
        // These single calls come from registration. The pass that follows adds none, since
        // nothing was written.
        Assert.All(_calls.Values, c => Assert.Equal(1, c));
        ClearCalls();
        Pass();
        Assert.All(_calls.Values, c => Assert.Equal(0, c));

        // Writing into the placeholder builds the missing chain in the real tree, which the next
        // line reads directly, past the cache. The pass then reports the change at all three
        // levels, as each went from absent to present.
        placeholder["X"] = 1;
        Assert.Equal(1, Utility.Get(KVGame.session, "A.B.C.X").GetInt());
        Pass();
        Assert.Equal(1, _calls["A"]);
        Assert.Equal(1, _calls["A.B"]);
        Assert.Equal(1, _calls["A.B.C"]);
    }

    /// <summary>
    /// Records the value read inside each callback, so the list shows both how often the watch
    /// fired and what it saw. Expected: 4 after A goes and C arrives, 0 once B is deleted, 6 when B
    /// returns behind D, 7 from the replaced container, 8 from the last write, and nothing from the
    /// extra pass.
    /// </summary>
    [Fact]
    public void AWatchedKeyIsFollowedWhereverItsContainerMovesIt()
    {
        KVGame.SessionSet("Player.A", 1);
        KVGame.SessionSet("Player.B", 2);
        var seen = new List<int>();
        KVGame.AddNotify("Player.B", () => seen.Add(KVGame.SessionGet("Player.B").GetInt()));
        Pass();
        Pass();
        seen.Clear();
        var live = KVGame.session["Player"];

        // Steps that move the key to another slot, or take it away and back, each followed by a pass.
        live["A"] = false;
        live["C"] = 3;
        live["B"] = 4;
        Pass();
        live["B"] = false;
        Pass();
        live["D"] = 5;
        live["B"] = 6;
        Pass();
        KVGame.session["Player"] = JsonLoader.Parse("""{ "X": 1, "Y": 2, "B": 7 }""");
        Pass();
        // Goes through the session again because Player was just replaced, and the variable above
        // still holds the earlier container.
        KVGame.session["Player"]["B"] = 8;
        Pass();
        Pass();

        Assert.Equal([4, 0, 6, 7, 8], seen);
        Assert.Equal(8, KVGame.SessionGet("Player.B").GetInt());
    }

    /// <summary>
    /// A pass visits paths in creation order, so what a callback writes reaches only entries still
    /// ahead of it. Name was cached before Player.Gold and Rank after it, so Rank hears the write
    /// in the same pass and Name at the next one.
    /// </summary>
    [Fact]
    public void KeysUnderAnAbsentPathHearWhatACallbackWritesThereInTheSamePass()
    {
        // In creation order: two keys under the absent "Clan.View", a watched value between them whose callback
        // writes both keys, then a third key under the same absent path.
        var heard = new List<string>();
        KVGame.AddNotify("Clan.View.Name", () => heard.Add("Name=" + KVGame.SessionGet("Clan.View.Name")));
        KVGame.SessionSet("Player.Gold", 1);
        KVGame.AddNotify("Player.Gold", () =>
        {
            // The guard keeps the immediate call at registration, when Gold is 1, from writing the
            // Clan keys too early.
            if (KVGame.SessionGet("Player.Gold").GetInt() == 2)
            {
                KVGame.SessionSet("Clan.View.Name", "Glen");
                KVGame.SessionSet("Clan.View.Rank", 3);
            }
        });
        KVGame.AddNotify("Clan.View.Rank", () => heard.Add("Rank=" + KVGame.SessionGet("Clan.View.Rank")));
        Pass();
        Pass();
        heard.Clear();

        KVGame.SessionSet("Player.Gold", 2);
        Pass();
        Assert.Equal(["Rank=3"], heard);
        Pass();
        // Only the first two entries are compared, so further calls in this pass would not fail
        // the test.
        Assert.Equal(["Rank=3", "Name=Glen"], heard[..2]);
    }

    [Fact]
    public void AddNotifyCallsAtOnceAndAgainAtTheFirstPassAfterAChange()
    {
        KVGame.SessionSet("Player.Gold", 10);
        Watch("Player.Gold");
        Assert.Equal(1, _calls["Player.Gold"]);
        // Settles the cache before counts are cleared, so the next pass measures a state with no
        // pending change.
        Pass();
        ClearCalls();
        Pass();
        Assert.Equal(0, _calls["Player.Gold"]);

        KVGame.SessionSet("Player.Gold", 11);
        // The write itself calls nobody; the callback waits for the pass.
        Assert.Equal(0, _calls["Player.Gold"]);
        Pass();
        Assert.Equal(1, _calls["Player.Gold"]);
        Pass();
        Assert.Equal(1, _calls["Player.Gold"]);
    }

    /// <summary>
    /// A value is compared with what the last pass saw, so 10 to 11 and back to 10 is silent for
    /// Gold. The container still counts one call, because a child was replaced in between, even
    /// though the end state is equal. Two writes before one pass also give it one call, not two.
    /// </summary>
    [Theory]
    [InlineData(11, 1)]
    [InlineData(10, 0)]
    public void AValueNotifiesOnlyWhenItDiffersAtThePassWhileItsContainerHearsEveryReplacement(int finalGold, int goldCalls)
    {
        KVGame.SessionSet("Player.Gold", 10);
        KVGame.SessionSet("Player.Gems", 5);
        Watch("Player", "Player.Gold", "Player.Gems");
        Pass();
        ClearCalls();

        KVGame.SessionSet("Player.Gold", 11);
        KVGame.SessionSet("Player.Gold", finalGold);
        Pass();
        Assert.Equal(goldCalls, _calls["Player.Gold"]);
        Assert.Equal(1, _calls["Player"]);
        Assert.Equal(0, _calls["Player.Gems"]);
        Assert.Equal(finalGold, KVGame.SessionGet("Player.Gold").GetInt());
    }

    /// <summary>
    /// Covers a new key inside Player and a new key at the top level. The second pass proves that
    /// the addition is not reported again, and the existing Gold stays silent because only its
    /// container changed.
    /// </summary>
    [Theory]
    [InlineData("Player", "Player.Gems")]
    [InlineData("", "Shop")]
    public void AddingAChildNotifiesTheContainerOnlyOnce(string container, string added)
    {
        KVGame.SessionSet("Player.Gold", 10);
        Watch(container, "Player.Gold");
        Pass();
        ClearCalls();
        KVGame.SessionSet(added, 3);
        Pass();
        Pass();
        Assert.Equal(1, _calls[container]);
        Assert.Equal(0, _calls["Player.Gold"]);
    }

    /// <summary>
    /// The three paths differ in what surrounds them: a top-level key, a key in an existing
    /// container, and a key whose parent does not exist yet. Each step changes the kind or the
    /// value at the path and must be heard exactly once.
    /// </summary>
    [Theory]
    [InlineData("Gold")]
    [InlineData("Player.Gold")]
    [InlineData("Bag.Gold")]
    public void AWatchedPathTurningFromContainerToNothingToValueAndBackIsHeardOnceAtEachStep(string path)
    {
        KVGame.SessionSet("Player.Gems", 1);
        Watch(path);
        Pass();
        ClearCalls();

        var coins = KVEntity.Empty;
        coins["Coins"] = 7;
        var steps = new (KVEntity? Value, string Seen)[]
        {
            (coins, "Coins 7"), (null, "missing"), (5, "5"), (6, "6"), (coins, "Coins 7"), (5, "5"), (null, "missing"),
        };
        // Two passes follow each write: the first delivers the call, and the second would push the
        // count to 2 if the change were reported again.
        foreach (var (value, seen) in steps)
        {
            KVGame.SessionSet(path, value);
            Pass();
            Pass();
            Assert.Equal((seen, 1), (Show(KVGame.SessionGet(path)), _calls[path]));
            ClearCalls();
        }

        // The falsy check must come first, so a deleted path reads as missing instead of reaching
        // the value and container branches.
        static string Show(KVEntity entity) =>
            !entity ? "missing" : entity.IsValue ? entity.GetString() : $"Coins {entity["Coins"].GetInt()}";
    }

    /// <summary>
    /// Storing an equal value counts as no change even for the container, unlike the 10, 11, 10
    /// sequence, where different values were really stored.
    /// </summary>
    [Fact]
    public void WritingTheStoredValueAgainNotifiesNobody()
    {
        KVGame.SessionSet("Player.Gold", 10);
        Watch("Player", "Player.Gold");
        Pass();
        ClearCalls();
        KVGame.SessionSet("Player.Gold", 10);
        Pass();
        Assert.All(_calls.Values, c => Assert.Equal(0, c));
    }

    /// <summary>
    /// A row built outside the session and assigned into it must settle, including its Boss key set
    /// to false. If false looked new on each pass, the three quiet passes would show counts above
    /// 0.
    /// </summary>
    [Fact]
    public void ARowBuiltFromAnEmptyEntityNotifiesOnlyWhenItChanges()
    {
        var row = KVEntity.Empty;
        row["Name"] = 48;
        row["Boss"] = false;
        KVGame.session["Stages"]["48"] = row;
        Watch("Stages.48", "Stages.48.Name", "Stages.48.Boss");
        Pass();
        ClearCalls();
        for (var i = 0; i < 3; i++)
            Pass();
        Assert.All(_calls.Values, c => Assert.Equal(0, c));

        KVGame.session["Stages"]["48"]["Boss"] = true;
        Pass();
        Pass();
        // Only the changed key and its container hear the write; the sibling Name keeps its count
        // of 0.
        Assert.Equal(1, _calls["Stages.48"]);
        Assert.Equal(1, _calls["Stages.48.Boss"]);
        Assert.Equal(0, _calls["Stages.48.Name"]);
        Assert.True(KVGame.SessionGet("Stages.48.Boss"));
        Assert.Equal(48, KVGame.SessionGet("Stages.48.Name").GetInt());

        // Counts are not cleared before this replacement, so the row ends at 2 (Boss, then the new
        // row) and Name at 1 (48 to 49).
        var next = KVEntity.Empty;
        next["Name"] = 49;
        KVGame.session["Stages"]["48"] = next;
        Pass();
        Assert.Equal(49, KVGame.SessionGet("Stages.48.Name").GetInt());
        Assert.Equal(2, _calls["Stages.48"]);
        Assert.Equal(1, _calls["Stages.48.Name"]);
    }

    /// <summary>
    /// Writing true creates the key and writing false deletes it. The count runs on across both
    /// steps, so 1 and then 2 mean one call for each.
    /// </summary>
    [Fact]
    public void AMissingPathNotifiesOnceWhenCreatedAndOnceWhenDeleted()
    {
        KVGame.SessionSet("Player.Gold", 1);
        Watch("Player.Flag");
        Pass();
        ClearCalls();
        for (var i = 0; i < 5; i++)
            Pass();
        Assert.Equal(0, _calls["Player.Flag"]);

        KVGame.SessionSet("Player.Flag", true);
        Pass();
        Pass();
        Assert.Equal(1, _calls["Player.Flag"]);

        KVGame.SessionSet("Player.Flag", false);
        Pass();
        Pass();
        Assert.Equal(2, _calls["Player.Flag"]);
    }

    /// <summary>
    /// The number is what Player.Box hears at the first pass after the write. A value or a
    /// container at the key counts and a sibling does not. A container written and deleted before
    /// the pass still counts once, although the key is absent both before and after.
    /// </summary>
    [Theory]
    [InlineData("none", 0)]
    [InlineData("value", 1)]
    [InlineData("container", 1)]
    [InlineData("sibling", 0)]
    [InlineData("written through and deleted", 1)]
    public void AWatchedAbsentKeyStaysQuietPassAfterPassUntilSomethingIsWrittenAtIt(string write, int heardAtThePass)
    {
        // Makes Player exist, so that only Box and what lies under it are absent.
        KVGame.SessionSet("Player.Gold", 1);
        Watch("Player.Box", "Player.Box.X");
        var handed = KVGame.SessionGet("Player.Box");
        for (var i = 0; i < 3; i++)
            Pass();
        ClearCalls();

        if (write == "written through and deleted")
        {
            // The placeholder handed out before stands for the container written through it, which then goes.
            handed["X"] = 1;
            KVGame.SessionSet("Player.Box", false);
        }
        else
        {
            WriteAtPlayerBox(write);
        }
        Pass();
        Assert.Equal(heardAtThePass, _calls["Player.Box"]);
        ClearCalls();
        // After the one report the key must be quiet again, whether it now exists or not.
        for (var i = 0; i < 3; i++)
            Pass();
        Assert.Equal(0, _calls["Player.Box"]);
    }

    /// <summary>
    /// Alias links to Player, so writes made at Player.Box must be heard at Alias.Box. Writing
    /// false at the absent key changes nothing and is not heard.
    /// </summary>
    [Theory]
    [InlineData("none", 0)]
    [InlineData("value", 1)]
    [InlineData("container", 1)]
    [InlineData("sibling", 0)]
    [InlineData("false", 0)]
    public void AWatchedAbsentKeyThroughALinkHearsOnlyWhatIsWrittenAtItsSource(string write, int heardAtThePass)
    {
        KVGame.SessionSet("Player.Gold", 1);
        KVGame.session["Alias"] = KVGame.session["Player"].Link()!;
        Watch("Alias.Box");
        for (var i = 0; i < 3; i++)
            Pass();
        ClearCalls();

        WriteAtPlayerBox(write);
        Pass();
        Assert.Equal(heardAtThePass, _calls["Alias.Box"]);
        // Reads the tree through the link, past the cache: the key exists only after the two
        // writes that store something there.
        Assert.Equal(write is "value" or "container", Utility.Get(KVGame.session, "Alias.Box").IsExist());
        ClearCalls();
        for (var i = 0; i < 3; i++)
            Pass();
        Assert.Equal(0, _calls["Alias.Box"]);
    }

    /// <summary>Writes at or beside "Player.Box" as a watched absent key's tests name it: nothing, a value, a container under it, a sibling, or false.</summary>
    private static void WriteAtPlayerBox(string write)
    {
        // The name "none" matches no case, so nothing is written and the following pass must be
        // silent.
        switch (write)
        {
            case "value":
                KVGame.SessionSet("Player.Box", 3);
                break;
            case "container":
                KVGame.SessionSet("Player.Box.X", 3);
                break;
            case "sibling":
                KVGame.SessionSet("Player.Other", 3);
                break;
            case "false":
                KVGame.SessionSet("Player.Box", false);
                break;
        }
    }

    /// <summary>
    /// Gold is 10 both before and after, yet it is heard, because the container holding it was
    /// replaced. Equal values are silent only while they are written into the same container.
    /// </summary>
    [Fact]
    public void AReplacedContainerReachesEveryWatchedPathBelowIt()
    {
        KVGame.SessionSet("Player.Gold", 10);
        Watch("Player", "Player.Gold");
        Pass();
        ClearCalls();

        var fresh = KVEntity.Empty;
        fresh["Gold"] = 10;
        KVGame.SessionSet("Player", fresh);
        Pass();
        Assert.Equal(1, _calls["Player"]);
        Assert.Equal(1, _calls["Player.Gold"]);
    }

    /// <summary>
    /// Gold was read before the pass and so is cached: it answers 10 until the next pass although
    /// the tree holds 11. Gems has not been read by its path yet, so its first read goes to the
    /// tree and gets 2.
    /// </summary>
    [Fact]
    public void BetweenPassesACachedPathAnswersWhatThePassSawAndANewPathReadsTheTree()
    {
        KVGame.SessionSet("Player.Gold", 10);
        KVGame.SessionSet("Player.Gems", 1);
        KVGame.SessionGet("Player.Gold");
        Pass();

        KVGame.SessionSet("Player.Gold", 11);
        KVGame.SessionSet("Player.Gems", 2);
        Assert.Equal(10, KVGame.SessionGet("Player.Gold").GetInt());
        Assert.Equal(2, KVGame.SessionGet("Player.Gems").GetInt());
        Pass();
        Assert.Equal(11, KVGame.SessionGet("Player.Gold").GetInt());
    }

    /// <summary>
    /// After 25 passes (1.75 s) the path is still cached; after 35 (2.45 s) it is gone along with
    /// its ancestor Player, while the watched Other stays.
    /// </summary>
    [Fact]
    public void AnUnwatchedPathUnusedForTwoSecondsIsDropped()
    {
        KVGame.SessionSet("Player.Gold", 10);
        KVGame.SessionGet("Player.Gold");
        Watch("Other");
        for (var i = 0; i < 25; i++)
            Pass();
        Assert.Contains("Player.Gold", KVGame.sessionCacheKeys);

        for (var i = 0; i < 10; i++)
            Pass();
        Assert.DoesNotContain("Player.Gold", KVGame.sessionCacheKeys);
        Assert.DoesNotContain("Player", KVGame.sessionCacheKeys);
        Assert.Contains("Other", KVGame.sessionCacheKeys);

        // Dropping a path empties only the cache, not the tree. The value is still 10, and the
        // path is cached again behind Other with its ancestor first.
        Assert.Equal(10, KVGame.SessionGet("Player.Gold").GetInt());
        Assert.Equal(["Other", "Player", "Player.Gold"], KVGame.sessionCacheKeys);
    }

    /// <summary>
    /// Sixty passes make 4.2 s, well over the limit. The two ancestors have no callback of their
    /// own and survive only because a watched path lies below them.
    /// </summary>
    [Fact]
    public void AWatchedPathKeepsItsAncestorsAlive()
    {
        Watch("Player.Stats.Level");
        for (var i = 0; i < 60; i++)
            Pass();
        Assert.Equal(["Player", "Player.Stats", "Player.Stats.Level"], KVGame.sessionCacheKeys);
    }

    /// <summary>
    /// The same callback is registered twice and removed once, so one registration must remain and
    /// count a single call. Removal matches by delegate equality, since each use of the local
    /// function may create its own delegate.
    /// </summary>
    [Fact]
    public void RemoveNotifyTakesTheLastRegistrationAndLogsAnUncachedPath()
    {
        var count = 0;
        void Callback() => count++;
        KVGame.AddNotify("Player.Gold", Callback);
        KVGame.AddNotify("Player.Gold", Callback);
        KVGame.RemoveNotify("Player.Gold", Callback);
        count = 0;
        KVGame.SessionSet("Player.Gold", 3);
        Pass();
        Assert.Equal(1, count);

        // Removing from a path that was not cached logs an error and must not create a cache entry
        // as a side effect.
        using var log = LogCapture.Start();
        KVGame.RemoveNotify("Never.Cached", Callback);
        Assert.Equal(1, log.Count("Error", "Cannot RemoveNotify : Never.Cached"));
        Assert.DoesNotContain("Never.Cached", KVGame.sessionCacheKeys);
    }

    /// <summary>
    /// Each letter is one callback. Of duplicates, the latest goes first: "abacd" without "a" gives
    /// "abcd", where dropping the first would give "bacd". The last row also removes "x", which was
    /// not registered, and that has no effect.
    /// </summary>
    [Theory]
    [InlineData("abacd", "a", "abcd")]
    [InlineData("abacd", "d", "abac")]
    [InlineData("abacd", "aa", "bcd")]
    [InlineData("abacd", "b", "aacd")]
    [InlineData("ab", "a", "b")]
    [InlineData("a", "a", "")]
    [InlineData("abcdefghij", "eaj", "bcdfghi")]
    [InlineData("abc", "cbax", "")]
    public void APathsCallbacksRunInTheOrderAddedAndARemovalKeepsTheOthersInOrder(string added, string removed, string heard)
    {
        var log = new System.Text.StringBuilder();
        var callbacks = "abcdefghijx".ToDictionary(c => c, c => (Action)(() => log.Append(c)));
        foreach (var c in added)
            KVGame.AddNotify("Player.Gold", callbacks[c]);
        foreach (var c in removed)
            KVGame.RemoveNotify("Player.Gold", callbacks[c]);
        // Discards the letters logged by the immediate calls at registration, leaving only the
        // order in which the pass calls them.
        log.Clear();
        KVGame.SessionSet("Player.Gold", 3);
        Pass();
        Assert.Equal(heard, log.ToString());
        // Once the last callback is removed, the path no longer counts as watched.
        Assert.Equal(heard.Length > 0, KVGame.IsWatched("Player.Gold"));
    }

    /// <summary>
    /// The key passed beside the path may match its last segment, name something else, repeat the
    /// whole path or be null. The path alone decides what is watched, so all rows expect the same
    /// counts.
    /// </summary>
    [Theory]
    [InlineData("Player.Gold", "Gold", false)]
    [InlineData("Player.Gold", "Gold", true)]
    [InlineData("Player.Gold", "Silver", false)]
    [InlineData("Player.Gold", "Player.Gold", false)]
    [InlineData("Player.Bag.Gold", "Gold", false)]
    [InlineData("Player.Bag.Gold", "Bag", false)]
    [InlineData("Player.Gold", null, false)]
    [InlineData("Player.Gold", null, true)]
    public void AWatchNamedWithItsLastKeyHearsAndWritesThatPathAsOneNamedByThePathAlone(string path, string? lastKey, bool present)
    {
        // Puts a container at the path beforehand, so the watch starts on an existing node and not
        // on a placeholder.
        if (present)
            Utility.Set(KVGame.session, path + ".Old", 1);
        var heard = 0;
        KVGame.AddNotify(path, lastKey, () => heard++);
        Assert.Equal(1, heard);
        Assert.Equal(path, KVGame.sessionCacheKeys.Last());

        // A write into what the path reads as (its placeholder while absent) lands at the path itself.
        KVGame.SessionGet(path)["Coins"] = 7;
        Assert.Equal(7, Utility.Get(KVGame.session, path + ".Coins").GetInt());
        Pass();
        // The count runs on from the immediate call: 2 for the write, 3 for the removal by null, 4
        // for the value 5, and no more from the final pass.
        Assert.Equal(2, heard);
        Utility.Set(KVGame.session, path, null);
        Pass();
        Assert.Equal(3, heard);
        Utility.Set(KVGame.session, path, 5);
        Pass();
        Assert.Equal(4, heard);
        Pass();
        Assert.Equal(4, heard);
    }

    /// <summary>
    /// ReadAfresh brings one cached path up to date between passes without using up the
    /// notification still owed to watchers below it.
    /// </summary>
    [Fact]
    public void APathReadAfreshAnswersTheNodeWrittenThereSinceThePassAndThePassStillHearsIt()
    {
        KVGame.SessionSet("Views.A.Level", 1);
        Watch("Views.A.Level");
        var before = KVGame.SessionGet("Views.A");
        Pass();
        ClearCalls();
        KVGame.session["Views"]["A"] = false;
        KVGame.SessionSet("Views.A.Level", 2);
        // The tree already holds a new container here, but the cached path still answers the one
        // that the last pass saw.
        Assert.Same(before, KVGame.SessionGet("Views.A"));

        KVGame.ReadAfresh("Views.A");
        // On a path that is not cached, this must not add an entry.
        KVGame.ReadAfresh("Views.Uncached");

        Assert.Equal(2, KVGame.SessionGet("Views.A")["Level"].GetInt());
        Assert.DoesNotContain("Views.Uncached", KVGame.sessionCacheKeys);
        Pass();
        Assert.Equal(1, _calls["Views.A.Level"]);
        Assert.Equal(2, KVGame.SessionGet("Views.A")["Level"].GetInt());
    }

    /// <summary>
    /// AddNotify returns its cache entry, which a caller may hand back later. It is reused only if
    /// no newer entry took its path meanwhile: in the third row a read has created one, so the kept
    /// entry is passed over. In the last row nothing is handed back.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    public void AWatchGivenItsEarlierEntryBackHearsAsAFreshWatchDoes(bool dropped, bool readMeanwhile, bool giveBack)
    {
        KVGame.SessionSet("Hero.View.Level", 1);
        var heard = 0;
        Action callback = () => heard++;
        var kept = KVGame.AddNotify("Hero.View.Level", "Level", callback, null);
        if (dropped)
            KVGame.AddUpdateInfo("Hero.View.Level", "Ticker", 1f);
        KVGame.RemoveNotify("Hero.View.Level", callback);
        if (dropped)
        {
            // Two updates of 3 s each exceed the two-second limit, so the unwatched paths leave
            // the cache, and the periodic refresh does not hold them.
            KVGame.SessionCacheUpdate(3f);
            KVGame.SessionCacheUpdate(3f);
            Assert.Empty(KVGame.sessionCacheKeys);
        }
        if (readMeanwhile)
            KVGame.SessionGet("Hero.View.Level");
        // Changed while nobody watches. A returned entry must not answer the old 1, nor report
        // this change again after its immediate call.
        KVGame.SessionSet("Hero.View.Level", 2);
        Pass();
        heard = 0;

        var entry = KVGame.AddNotify("Hero.View.Level", "Level", callback, giveBack ? kept : null);

        Assert.Equal(giveBack && !readMeanwhile, ReferenceEquals(kept, entry));
        Assert.Equal(["Hero", "Hero.View", "Hero.View.Level"], KVGame.sessionCacheKeys);
        Assert.True(KVGame.IsWatched("Hero.View.Level"));
        Assert.Equal(2, KVGame.SessionGet("Hero.View.Level").GetInt());
        Assert.Equal(1, heard);
        Pass();
        // Ten seconds is far beyond the one-second Ticker period, so a count still at 1 shows that
        // a returned entry does not bring its earlier refresh along.
        KVGame.SessionCacheUpdate(10f);
        Assert.Equal(1, heard);
        KVGame.SessionSet("Hero.View.Level", 3);
        Pass();
        Assert.Equal(2, heard);
        KVGame.session["Hero"]["View"] = false;
        Pass();
        Assert.Equal(3, heard);
        Assert.False(KVGame.SessionGet("Hero.View.Level"));
    }

    /// <summary>
    /// Registration makes the count 1. Round r then brings it to 2 + 2r after the write and 3 + 2r
    /// after the deletion, so round 0 gives 2 and 3.
    /// </summary>
    [Fact]
    public void AWatchedKeyOfTheSessionDeletedAndWrittenAgainEveryPassIsHeardEachTimeAndThePassesMakeNothing()
    {
        // The session as a game starts it: an entity that became the tree when it was first written.
        KVGame.session["Player"]["Level"] = 1;
        var heard = 0;
        KVGame.AddNotify("Events", () => heard++);
        var passes = new List<long>();
        var seen = new List<string>();
        for (int round = 0; round < 6; round++)
        {
            KVGame.session["Events"]["Hit"] = round;
            long start = GC.GetAllocatedBytesForCurrentThread();
            Pass();
            // The difference is taken before Add runs, so growth of the list is not counted. The
            // window holds the pass alone, not the write before it or the strings built after it.
            passes.Add(GC.GetAllocatedBytesForCurrentThread() - start);
            seen.Add($"{heard}:{KVGame.SessionGet("Events")["Hit"].GetInt()}");
            KVInPlace.Clear(KVGame.session, "Events");
            start = GC.GetAllocatedBytesForCurrentThread();
            Pass();
            passes.Add(GC.GetAllocatedBytesForCurrentThread() - start);
            seen.Add($"{heard}:{KVGame.session.IsExistChild("Events")}");
        }

        Assert.Equal(Enumerable.Range(0, 6).SelectMany(r => new[] { $"{2 + (2 * r)}:{r}", $"{3 + (2 * r)}:False" }), seen);
        // The first four measurements, two rounds, may allocate as warm-up; the remaining eight
        // must be exactly zero.
        Assert.All(passes.Skip(4), bytes => Assert.Equal(0, bytes));
    }

    [Fact]
    public void WatchedNodesDeletedAreHeardGoneByAPassThatMakesNothing()
    {
        // A summon's view, watched by a screen: its container and two of its keys, one holding a branch.
        KVGame.session["Views"]["A"] = JsonLoader.Parse("""{ "Level": 3, "Stats": { "ATK": 5 } }""")!;
        // Settles three watches at different depths, so the measured pass has only the deletion to
        // handle.
        Watch("Views.A", "Views.A.Level", "Views.A.Stats");
        Pass();
        Pass();
        ClearCalls();

        // The summon leaves: its view goes, and the next pass finds nothing at the three paths.
        KVInPlace.Clear(KVGame.session["Views"], "A");
        long start = GC.GetAllocatedBytesForCurrentThread();
        Pass();
        // Read before any assertion runs, because assertions may allocate on this thread too.
        long made = GC.GetAllocatedBytesForCurrentThread() - start;

        Assert.All(_calls.Values, c => Assert.Equal(1, c));
        Assert.False(KVGame.SessionGet("Views.A.Level"));
        Assert.False(KVGame.SessionGet("Views.A.Stats").IsExist());
        Assert.True(made == 0, $"the pass made {made} B");
        // A view written again at the place is heard as the new one.
        ClearCalls();
        KVGame.session["Views"]["A"]["Level"] = 4;
        Pass();
        Assert.Equal(1, _calls["Views.A.Level"]);
        Assert.Equal(4, KVGame.SessionGet("Views.A.Level").GetInt());
    }

    /// <summary>
    /// Repeats one cycle four times: watch an absent key, write it, delete it, stop watching, let
    /// the cache empty. The texts collected per stay must match, so a reused entry behaves like a
    /// first one.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AWatchOfAnAbsentKeyGivenBackAgainAndAgainHearsAsAFreshWatchAndMakesNothingUnlessItsPlaceholderWasHandedOut(bool handedOut)
    {
        var heard = 0;
        Action callback = () => heard++;
        SessionCache? kept = null;
        KVEntity? handed = null;
        KVEntity? firstView = null;
        var bytes = new List<long>();
        var stays = new List<string>();
        for (int stay = 0; stay < 4; stay++)
        {
            // Every stay watches a new view, which lacks the key; the view goes at the end of the stay.
            KVGame.session["Views"]["A"] = JsonLoader.Parse("""{ "Name": "A" }""")!;
            // Keeps the view of the first stay only, to be compared at the end with the parent of
            // the handed-out placeholder.
            firstView ??= KVGame.session["Views"]["A"];
            var seen = new List<string>();
            heard = 0;
            long start = GC.GetAllocatedBytesForCurrentThread();
            kept = KVGame.AddNotify("Views.A.Level", "Level", callback, kept);
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - start);
            seen.Add($"{heard}:{Utility.Get(KVGame.session, "Views.A.Level").IsExist()}");
            Pass();
            Pass();
            seen.Add($"{heard}:{Utility.Get(KVGame.session, "Views.A.Level").IsExist()}");
            KVGame.SessionSet("Views.A.Level", 2);
            Pass();
            seen.Add($"{heard}:{Utility.Get(KVGame.session, "Views.A.Level")}");
            KVInPlace.Clear(KVGame.session["Views"]["A"], "Level");
            Pass();
            seen.Add($"{heard}:{Utility.Get(KVGame.session, "Views.A.Level").IsExist()}");
            // Reading the absent key gives its placeholder to outside code, so the kept entry can
            // no longer reuse it for another view.
            if (handedOut && stay == 0)
                handed = KVGame.SessionGet("Views.A.Level");

            KVGame.RemoveNotify("Views.A.Level", callback);
            KVInPlace.Clear(KVGame.session, "Views");
            // Empties the cache, so the next stay has to bring the kept entry back instead of
            // finding it still cached.
            KVGame.SessionCacheUpdate(3f);
            KVGame.SessionCacheUpdate(3f);
            Assert.Empty(KVGame.sessionCacheKeys);
            seen.Add($"{heard}");
            stays.Add(string.Join(" ", seen));
        }

        Assert.Equal([stays[0]], stays.Distinct());
        Assert.StartsWith("1:False", stays[0]);
        // The placeholder the key reads as serves every later stay, unless a reader was handed it: that one stays the
        // reader's, standing where it was read, and the next stay makes its own.
        Assert.Equal(handedOut, bytes[1] > 0);
        // The first stay's bytes are not checked, and the second may allocate only when the
        // placeholder was handed out. From the third on, nothing may be allocated in either case.
        Assert.Equal([0L, 0L], bytes[2..]);
        if (handedOut)
            Assert.True(handed is KVContainerDangle { Parent: { } under } && ReferenceEquals(under, firstView));
    }

    /// <summary>
    /// Player.Stats is 1.96 s old when a path below it is read. Twenty passes later it would be
    /// 3.36 s old and gone on its own, but the younger child holds it. After 35 passes without use
    /// the child expires at 2.45 s, and the whole chain goes.
    /// </summary>
    [Fact]
    public void ANewPathUnderACachedOneKeepsItAliveAsLongAsItself()
    {
        KVGame.SessionGet("Player.Stats");
        for (var i = 0; i < 28; i++)
            Pass();
        KVGame.SessionGet("Player.Stats.Level");
        for (var i = 0; i < 20; i++)
            Pass();
        Assert.Equal(["Player", "Player.Stats", "Player.Stats.Level"], KVGame.sessionCacheKeys);
        for (var i = 0; i < 15; i++)
            Pass();
        Assert.Empty(KVGame.sessionCacheKeys);
    }

    /// <summary>
    /// Of the periods 60 and 1 the smaller is kept, under the id "second", so removing "first" does
    /// not stop it. Then 1.5 s of updates give one call, although the value does not change.
    /// </summary>
    [Fact]
    public void PeriodicRefreshKeepsTheSmallestTickAndOnlyItsOwnIdRemovesIt()
    {
        KVGame.SessionSet("Shop.Timer", 5);
        Watch("Shop.Timer");
        ClearCalls();
        KVGame.AddUpdateInfo("Shop.Timer", "first", 60);
        KVGame.AddUpdateInfo("Shop.Timer", "second", 1);
        KVGame.RemoveUpdateInfo("Shop.Timer", "first");

        for (var i = 0; i < 15; i++)
            KVGame.SessionCacheUpdate(0.1f);
        Assert.Equal(1, _calls["Shop.Timer"]);

        KVGame.RemoveUpdateInfo("Shop.Timer", "second");
        // Three more seconds would bring further calls if the period were still active.
        for (var i = 0; i < 30; i++)
            KVGame.SessionCacheUpdate(0.1f);
        Assert.Equal(1, _calls["Shop.Timer"]);

        using var log = LogCapture.Start();
        KVGame.RemoveUpdateInfo("No.Path", "x");
        Assert.Equal(1, log.Count("Error", "Cannot RemoveUpdate : No.Path"));
    }

    /// <summary>
    /// The period belongs to Shop.Timer but the watch to the path below it. Three updates add up to
    /// 0.3 s, just over the 0.25 s period, so the tick falls due once.
    /// </summary>
    [Fact]
    public void APeriodicTickAlsoNotifiesTheWatchedPathsBelow()
    {
        KVGame.SessionSet("Shop.Timer.Left", 5);
        Watch("Shop.Timer.Left");
        ClearCalls();
        KVGame.AddUpdateInfo("Shop.Timer", "clock", 0.25f);
        for (var i = 0; i < 3; i++)
            KVGame.SessionCacheUpdate(0.1f);
        Assert.Equal(1, _calls["Shop.Timer.Left"]);
    }

    /// <summary>
    /// After InitSession the cache still knows the old paths, and the next pass moves them to the
    /// new tree. Gems is absent there, so it is heard once and reads as 0.
    /// </summary>
    [Fact]
    public void ANewSessionIsPickedUpByTheCacheAtTheNextPass()
    {
        KVGame.SessionSet("Player.Gold", 10);
        KVGame.SessionSet("Player.Gems", 4);
        Watch("Player.Gold", "Player.Gems");
        Pass();
        ClearCalls();

        KVGame.InitSession();
        KVGame.SessionSet("Player.Gold", 10);
        Pass();
        Assert.Equal(1, _calls["Player.Gems"]);
        Assert.Equal(0, KVGame.SessionGet("Player.Gems").GetInt());
        Assert.Equal(10, KVGame.SessionGet("Player.Gold").GetInt());
    }

    /// <summary>
    /// The callback caches a new path while the pass is still walking the cache, which the walk
    /// must tolerate. The values 1 and 2 come from registration and from the pass.
    /// </summary>
    [Fact]
    public void CallbacksMayReadAndWatchDuringThePass()
    {
        KVGame.SessionSet("Player.Gold", 1);
        var seen = new List<int>();
        KVGame.AddNotify("Player.Gold", () =>
        {
            seen.Add(KVGame.SessionGet("Player.Gold").GetInt());
            KVGame.SessionGet("Player.Late");
        });
        KVGame.SessionSet("Player.Gold", 2);
        Pass();
        Assert.Equal([1, 2], seen);
        Assert.Contains("Player.Late", KVGame.sessionCacheKeys);
    }

    /// <summary>
    /// Popup is cached before Player.Gold, so it has already been visited when Gold's callback
    /// writes below it. The change is not lost: the next pass delivers it.
    /// </summary>
    [Fact]
    public void APathCreatedByACallbackAfterItsRefreshNotifiesAtTheNextPass()
    {
        KVGame.SessionSet("Player.Gold", 1);
        Watch("Popup");
        KVGame.AddNotify("Player.Gold", () =>
        {
            if (KVGame.SessionGet("Player.Gold").GetInt() == 2)
                KVGame.SessionSet("Popup.Open", true);
        });
        Pass();
        ClearCalls();

        KVGame.SessionSet("Player.Gold", 2);
        Pass();
        Assert.Equal(0, _calls["Popup"]);
        Pass();
        Assert.Equal(1, _calls["Popup"]);
        Assert.True(KVGame.SessionGet("Popup.Open"));
    }

    /// <summary>
    /// Editing the source entity after the call must not reach the session, so the stored level
    /// stays 3. The missing Heroes container is created on the way.
    /// </summary>
    [Fact]
    public void SessionSetStoresACloneAndCreatesTheChain()
    {
        var value = KVEntity.Empty;
        value["Level"] = 3;
        KVGame.SessionSet("Heroes.H1", value);
        value["Level"] = 4;
        Assert.Equal(3, Utility.Get(KVGame.session, "Heroes.H1.Level").GetInt());
    }
}
