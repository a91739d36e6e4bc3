/*
 * Checks the two battle overlays, the floating damage numbers and the monsters' HP bars, in a
 * small world with one orthographic camera. Damage numbers are fed by session events and HP bars
 * by the units' entities; in both cases nothing shows until a frame is stepped, so the tests
 * change the data, step, then read the overlay. Hidden numbers and bars are kept for reuse, and
 * several tests check that a reused one shows its new content. The camera must exist before the
 * first step, as the overlays place things on the screen through it.
 */
using System.Numerics;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Engine.Rendering;
using Glenspire.Engine.UI;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Tests.Battle.World;
using Glenspire.UI.Battle;

namespace Glenspire.Tests.UI.Battle;

public sealed class BattleOverlayTests : IDisposable
{
    /// <summary>
    /// A frame is 0.1 seconds, so the ten frames stepped in several tests are one second, after
    /// which the numbers shown are gone.
    /// </summary>
    private readonly UnitTestBed _bed = new(frameTime: 0.1f);

    public BattleOverlayTests()
    {
        var cam = _bed.Runtime.CreateObject("SceneCam");
        cam.Transform.Position = new Vector3(0, 0, -100);
        var camera = cam.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 50;
        // The factory's world is static, so each test points it at the world of its own bed.
        UnitFactory.World = _bed.World;
    }

    public void Dispose() => _bed.Dispose();

    private static KVEntity Json(string json) => JsonLoader.Parse(json)!;

    /// <summary>
    /// Hidden numbers stay in the scene for reuse, so only the active ones are on the screen. The
    /// list is a snapshot: texts found here can still be asked about after later steps.
    /// </summary>
    private List<Text> Numbers() =>
        _bed.Runtime.FindComponents<Text>().Where(t => t.GameObject.Name == "DamageNumber" && t.GameObject.ActiveInHierarchy).ToList();

    [Fact]
    public void DamageNumbersShowTheNewHitsSizedAndColouredByKindAndFadeAway()
    {
        // Raised before the overlay exists, so this hit must not appear: five events are sent in
        // all, and TotalShown ends at 4.
        KVGame.SessionEvent("DamageNormal", Json("""{ "Damage": 5, "DamageSize": 1 }"""));
        var numbers = _bed.Runtime.CreateObject("Numbers").AddComponent<DamageNumbers>();

        KVGame.SessionEvent("DamageNormal", Json("""{ "Damage": 42, "DamageSize": 1, "X": 10 }"""));
        KVGame.SessionEvent("DamageSpecial", Json("""{ "Damage": 1234, "DamageSize": 1.5, "Critical": "True" }"""));
        KVGame.SessionEvent("DamageSpecial", Json("""{ "Damage": 8, "DamageSize": 1.6, "Compatibility": "Light" }"""));
        KVGame.SessionEvent("DamageStatus", Json("""{ "Status": "Immune", "DamageSize": 1.3 }"""));
        _bed.Step();

        var texts = Numbers();
        Assert.Equal(["42", "1.23K", "8", "Immune"], numbers.ShownTexts);
        // The base size of 24 is multiplied by DamageSize and cut to a whole number: 24 * 1.5 =
        // 36, 24 * 1.6 = 38.4 gives 38, and 24 * 1.3 = 31.2 gives 31.
        Assert.Equal([24, 36, 38, 31], NumbersBySize(texts));
        var critical = texts.Single(t => t.Content == "1.23K");
        Assert.True(critical.Color.B < 0.5f && critical.Color.R > 0.9f);
        var normal = texts.Single(t => t.Content == "42");
        var start = UILayout.PivotScreenPosition(normal.GameObject);

        // After three frames the number has risen and begun to fade. Seven more make a full
        // second, and it is hidden.
        _bed.Step(3);
        Assert.True(UILayout.PivotScreenPosition(normal.GameObject).Y > start.Y);
        Assert.True(normal.Color.A < 1);
        _bed.Step(7);
        Assert.Equal(0, numbers.ShownCount);
        Assert.Equal(4, numbers.TotalShown);
    }

    /// <summary>
    /// Looks each text up by its content, so the sizes come out in a fixed order whatever order the
    /// scene search returns.
    /// </summary>
    private static int[] NumbersBySize(List<Text> texts) =>
        new[] { "42", "1.23K", "8", "Immune" }.Select(c => texts.Single(t => t.Content == c).FontSize).ToArray();

    /// <summary>
    /// The 95 events sent before the overlay exists are not shown, but they move the session's
    /// counter on, so the ten that follow carry it from 95 to 105. Of those ten, valued 10 to 19,
    /// all are counted, and the cap of 8 leaves the newest, 12 to 19.
    /// </summary>
    [Fact]
    public void DamageNumbersFollowTheSessionsCounterAcrossItsWrapAndKeepTheirCap()
    {
        for (int i = 0; i < 95; i++)
            KVGame.SessionEvent("DamageNormal", Json("""{ "Damage": 1 }"""));
        var numbers = _bed.Runtime.CreateObject("Numbers").AddComponent<DamageNumbers>();
        numbers.MaxShown = 8;

        for (int i = 0; i < 10; i++)
            KVGame.SessionEvent("DamageNormal", Json($$"""{ "Damage": {{i + 10}} }"""));
        _bed.Step();

        Assert.Equal(10, numbers.TotalShown);
        Assert.Equal(["12", "13", "14", "15", "16", "17", "18", "19"], numbers.ShownTexts);
        Assert.Equal(8, Numbers().Count);
    }

    [Fact]
    public void AnAmountShownAgainTakesTheHiddenNumberThatShowedItAndKeepsItsLayout()
    {
        var numbers = _bed.Runtime.CreateObject("Numbers").AddComponent<DamageNumbers>();
        KVGame.SessionEvent("DamageNormal", Json("""{ "Damage": 7 }"""));
        KVGame.SessionEvent("DamageNormal", Json("""{ "Damage": 42, "DamageSize": 1.5 }"""));
        KVGame.SessionEvent("DamageNormal", Json("""{ "Damage": 42 }"""));
        _bed.Step();
        // Keyed by content and size because two of the numbers read 42, one at 36 and one at 24.
        // The later 42 comes at the default size and must get the text and layout of the second,
        // not just any hidden 42.
        var layouts = Numbers().ToDictionary(t => (t.Content, t.FontSize), t => (Text: t, Layout: t.Layout()));
        _bed.Step(10);
        Assert.Equal(0, numbers.ShownCount);

        // The numbers are hidden newest first, so the one hidden last showed the 7: it is not the one taken.
        KVGame.SessionEvent("DamageNormal", Json("""{ "Damage": 42 }"""));
        _bed.Step();

        var again = Assert.Single(Numbers());
        Assert.Same(layouts[("42", 24)].Text, again);
        Assert.Same(layouts[("42", 24)].Layout, again.Layout());
        Assert.Equal(["42"], numbers.ShownTexts);
    }

    /// <summary>
    /// Each of the 24 rounds shows four new amounts, from 100 up to 195, so each of the four
    /// numbers has more amounts to lay out than it has layouts to keep and must refill old ones.
    /// </summary>
    [Fact]
    public void ANumbersFirstAmountsAreLaidOutAgainInPlaceInTheLayoutsItKeeps()
    {
        var numbers = _bed.Runtime.CreateObject("Numbers").AddComponent<DamageNumbers>();
        numbers.MaxShown = 4;
        var rounds = new List<long>();
        // Compares by reference, to count the layout objects themselves and not their contents.
        var laidOut = new HashSet<TextLayout>(ReferenceEqualityComparer.Instance);
        // Each round four amounts none has shown, as a field's first minutes bring: more than a number keeps layouts for.
        for (int round = 0; round < 24; round++)
        {
            for (int i = 0; i < 4; i++)
                KVGame.SessionEvent("DamageNormal", Json($$"""{ "Damage": {{100 + (round * 4) + i}} }"""));
            _bed.Step();
            var shown = Numbers();
            Assert.Equal(4, shown.Count);
            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var text in shown)
                text.Layout();
            // The byte count is read before the list takes the value, so the list's own growth
            // stays out of the sum. The searches and checks of the round also fall outside the
            // measured loop.
            rounds.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            laidOut.UnionWith(shown.Select(text => text.Layout()));
            // A refilled layout must hold just one line with one run, reading the present amount
            // and nothing of the earlier one.
            Assert.All(shown, text => Assert.Equal(text.Content, Assert.Single(Assert.Single(text.Layout().Lines).Runs).Text));
            _bed.Step(10);
        }

        Assert.Equal(96, numbers.TotalShown);
        Assert.True(rounds.Sum() == 0, "bytes of each round's layouts: " + string.Join(", ", rounds));
        // The layouts drawn are the ones each number made with it, 16 a number.
        Assert.True(laidOut.Count <= 4 * 16, $"{laidOut.Count} layouts");
    }

    /// <summary>
    /// The hit of 7 arrives while the numbers are hidden and is passed over for good: once the
    /// option is switched back, only the 9 appears.
    /// </summary>
    [Fact]
    public void TheDamageOptionHidesTheNumbersAndSwitchedOffAgainShowsOnlyTheNewHits()
    {
        var numbers = _bed.Runtime.CreateObject("Numbers").AddComponent<DamageNumbers>();
        Glenspire.Shell.PZGameSaver.ToggleOption("Damage");
        KVGame.SessionEvent("DamageNormal", Json("""{ "Damage": 7 }"""));
        _bed.Step();
        Assert.Equal(0, numbers.TotalShown);

        Glenspire.Shell.PZGameSaver.ToggleOption("Damage");
        KVGame.SessionEvent("DamageNormal", Json("""{ "Damage": 9 }"""));
        _bed.Step();
        Assert.Equal(["9"], numbers.ShownTexts);
    }

    [Fact]
    public void HPBarsFollowTheLiveMonstersAndShowTheirShareOfHP()
    {
        var bars = _bed.Runtime.CreateObject("Bars").AddComponent<MonsterHPBars>();
        var full = _bed.StartUnit("Monster");
        full.entity["MaxHP"] = 100;
        full.entity["HP"] = 100;
        var hurt = _bed.StartUnit("Monster");
        hurt.entity["MaxHP"] = 100;
        hurt.entity["HP"] = 25;
        hurt.position = new Vector3(20, 0, 0);
        var hero = _bed.StartUnit("Hero");
        hero.entity["MaxHP"] = 10;

        _bed.Step();
        Assert.Equal(2, bars.ShownCount);
        Assert.Equal(1f, bars.FillOf(full.entity[UnitKeys.Handle].GetInt()));
        Assert.Equal(0.25f, bars.FillOf(hurt.entity[UnitKeys.Handle].GetInt()));

        // HP below zero is shown as an empty bar, not a negative share. A dead monster has no bar
        // at all, even at full HP, and FillOf then gives null.
        hurt.entity["HP"] = -5;
        full.entity["Dead"] = true;
        _bed.Step();
        Assert.Equal(0f, bars.FillOf(hurt.entity[UnitKeys.Handle].GetInt()));
        Assert.Null(bars.FillOf(full.entity[UnitKeys.Handle].GetInt()));

        // Read before the unit is removed, to ask afterwards for the bar that belonged to it.
        int handle = hurt.entity[UnitKeys.Handle].GetInt();
        _bed.World.RemoveUnit(hurt);
        _bed.Step();
        Assert.Equal(0, bars.ShownCount);
        Assert.Null(bars.FillOf(handle));

        // A bar given back is taken by the next monster and shows that monster's HP, as it changes.
        var next = _bed.StartUnit("Monster");
        next.entity["MaxHP"] = 200;
        next.entity["HP"] = 150;
        _bed.Step();
        Assert.Equal(0.75f, bars.FillOf(next.entity[UnitKeys.Handle].GetInt()));
        next.entity["HP"] = 50;
        _bed.Step();
        Assert.Equal(0.25f, bars.FillOf(next.entity[UnitKeys.Handle].GetInt()));
        // Without a maximum there is no share to show, so the bar goes although the monster lives.
        next.entity["MaxHP"] = null;
        _bed.Step();
        Assert.Equal(0, bars.ShownCount);
    }

    [Fact]
    public void AMonsterOfSeveralBarsShowsItsCurrentBar()
    {
        var bars = _bed.Runtime.CreateObject("Bars").AddComponent<MonsterHPBars>();
        var boss = _bed.StartUnit("Monster");
        // Copies the parsed fields into the boss under their own names. The bar shows 4 of the 10
        // HP in the current bar, 0.4; the count of three bars does not enter into the share.
        foreach (var child in Json("""{ "MultiHPBarHP": 10, "MaxHP": 10, "HP": 4, "HPBar": { "Count": 3, "Color": 1 } }"""))
            boss.entity[child.ID!] = child;

        _bed.Step();

        Assert.Equal(0.4f, bars.FillOf(boss.entity[UnitKeys.Handle].GetInt())!.Value, 5);
    }

    [Fact]
    public void HPBarsSitOverTheirMonstersAsTheMonstersTheCameraAndTheScreenMove()
    {
        var bars = _bed.Runtime.CreateObject("Bars").AddComponent<MonsterHPBars>();
        var near = _bed.StartUnit("Monster");
        var far = _bed.StartUnit("Monster");
        far.entity["TopOffset"]["Y"] = 3;
        foreach (var monster in new[] { near, far })
        {
            monster.entity["MaxHP"] = 100;
            monster.entity["HP"] = 60;
        }
        near.position = new Vector3(-10, 0, 0);
        far.position = new Vector3(15, 5, 0);
        var camera = _bed.Runtime.FindComponent<Camera>()!;

        _bed.Step();
        AssertOverTheirMonsters();
        // Moved is a running total of bar placements: 2 for the first frame, then one more for
        // each bar whose place on the screen changes in a frame.
        Assert.Equal(2, bars.Moved);

        // Bars whose monsters stand still on the screen are not moved; one whose monster moved is.
        _bed.Step();
        Assert.Equal(2, bars.Moved);
        near.position = new Vector3(-20, 0, 0);
        _bed.Step();
        Assert.Equal(3, bars.Moved);
        AssertOverTheirMonsters();

        // Position, top offset, camera and canvas scale change together, yet each bar is placed
        // once in the frame, so the total goes from 3 to 5.
        near.position = new Vector3(-30, -8, 0);
        near.entity["TopOffset"]["Y"] = 2;
        camera.Transform.Position = new Vector3(6, -4, -100);
        bars.GetComponent<Canvas>()!.ScaleFactor = 1.5f;
        _bed.Step();
        AssertOverTheirMonsters();
        Assert.Equal(5, bars.Moved);

        // A screen whose scale moves moves every bar, their monsters standing still.
        bars.GetComponent<Canvas>()!.ScaleFactor = 1f;
        _bed.Step();
        AssertOverTheirMonsters();
        Assert.Equal(7, bars.Moved);

        // A monster given a model root later, whose root then moves up and down (a hop), takes its bar along.
        _bed.Runtime.CreateObject("RootObject", far.GameObject);
        // The offset moves the model and not the unit's position, so only this bar is placed
        // again, once for each change of height.
        far.offset = new Vector3(0, 6, 0);
        _bed.Step();
        AssertOverTheirMonsters();
        Assert.Equal(8, bars.Moved);
        far.offset = new Vector3(0, 2, 0);
        _bed.Step();
        AssertOverTheirMonsters();
        Assert.Equal(9, bars.Moved);

        // Works out the expected place anew from the monster's position, its model offset, its top
        // offset and the bars' lift, projected by the camera as it stands now. PlaceOf is compared
        // in screen coordinates, so the same check holds at any canvas scale.
        void AssertOverTheirMonsters()
        {
            foreach (var monster in new[] { near, far })
            {
                var top = monster.position + new Vector3(0, monster.offset.Y + (float)monster.entity["TopOffset"]["Y"].GetDouble() + bars.Lift, 0);
                var screen = camera.WorldToScreenPoint(top);
                var place = bars.PlaceOf(monster.entity[UnitKeys.Handle].GetInt())!.Value;
                Assert.Equal(screen.X, place.X, 3);
                Assert.Equal(screen.Y, place.Y, 3);
            }
        }
    }
}
