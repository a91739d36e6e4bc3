/*
 * Checks what a hero unit does once it is in the battle world: entering and leaving, level-up
 * effects, the buff panel, per-stage keys, skill casts and chat bubbles. Knight() stores a view,
 * builds the unit and adds it; the tests then send events and step the bed in fixed 0.05 s frames,
 * reading results from the hero's entity and the session. Two clocks matter, because a cast pauses
 * the game clock while the hero runs on the frame clock. SkillGame stands in as the running game
 * and logs the cast's events with their frame numbers.
 */
using System.Globalization;
using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Testing;

namespace Glenspire.Tests.Battle.World;

public sealed class HeroUnitTests : IDisposable
{
    /// <summary>
    /// The skill action is long and plays to its end, so it is still the current action when the
    /// tests look for "SKILL". The bind names no Resource, and no model is registered for it.
    /// </summary>
    private const string Data = """
        {
          "GlobalVariable": { "TopOffsetBase": 30, "NormalToHugeNumber": 1 },
          "UnitBinds": { "Knight": { "Actions": { "Idle": "Hero_Idle", "Skill": "Hero_Skill" } } },
          "Actions": { "Hero_Idle": { "Length": 60 }, "Hero_Skill": { "Length": 240, "PlayToEnd": "True" } },
          "Heroes": { "Knight": { "ATKType": "Melee", "UnitBind": "Knight" } }
        }
        """;

    /// <summary>
    /// Seconds per frame, so 20 frames make one second. The frame counts in the timing tests are
    /// worked out from this value.
    /// </summary>
    private const float FrameTime = 0.05f;

    private readonly SkillGame _game = new();
    private readonly UnitTestBed _bed;

    public HeroUnitTests()
    {
        _bed = new UnitTestBed(Data, FrameTime, game: _game);
        foreach (var name in new[] { "Effects/Warp_Start", "Effects/Warp_End", "Effects/LevelUp" })
            _bed.Runtime.Templates.Register(name, _ => { });
        // Set after the bed exists, because the bed takes the game in its constructor while the
        // frame count is read through the bed.
        _game.Frames = () => _bed.Game.Frames;
    }

    public void Dispose() => _bed.Dispose();

    private static KVEntity Json(string text) => JsonLoader.Parse(text)!;

    private static KVTime GameClock => KVTime.Get(KVTime.Game);

    /// <summary>The hero "Knight" from its view, in the world.</summary>
    private Unit Knight(string view = """{ "HeroID": "Knight", "UnitBind": "Knight" }""")
    {
        KVGame.session["HeroesView"]["Knight"] = Json(view);
        var hero = UnitFactory.MakeHeroUnit("Knight", new Vector3(10, 0, 5), false);
        _bed.World.AddUnit(hero);
        return hero;
    }

    /// <summary>
    /// Stores the skill in the session and returns the stored entry, so a test can later see
    /// whether the cast removed its "Cast" flag.
    /// </summary>
    private static KVEntity SkillView(string id = "Whirl")
    {
        KVGame.session["SkillsView"][id] = Json($$"""{ "SkillID": "{{id}}", "HeroID": "Knight", "Cast": "True" }""");
        return KVGame.session["SkillsView"][id];
    }

    /// <summary>
    /// The hero is listed by handle under three session keys while it is in the world, and its view
    /// outlives it.
    /// </summary>
    [Fact]
    public void AHeroOwnsItselfWarpsInAndIsListedWhileInTheWorld()
    {
        var hero = Knight();
        string handle = hero.entity[UnitKeys.Handle].ToString();

        Assert.Equal(handle, hero.entity["HeroHandle"].ToString());
        Assert.Equal("Knight", KVGame.session["HeroUnits"][handle][UnitKeys.HeroID].ToString());
        Assert.Equal("Knight", KVGame.session["Chatters"][handle][UnitKeys.HeroID].ToString());
        Assert.Equal(handle, KVGame.session["BuffUsers"][handle][UnitKeys.Handle].ToString());
        Assert.True(_bed.Runtime.FindObject("Effects/Warp_Start")!.ActiveSelf);

        // Set by hand so that there is a parent link whose removal can be checked.
        hero.entity[UnitKeys.ParentHandle] = 7;
        _bed.World.RemoveUnit(hero);

        var view = KVGame.session["HeroesView"]["Knight"];
        Assert.False(view.IsExistChild("HeroHandle"));
        Assert.False(view.IsExistChild(UnitKeys.ParentHandle));
        // This was the only hero, so the whole list goes with its last entry.
        Assert.False(KVGame.session["HeroUnits"].IsExist());
        Assert.False(KVGame.session["Chatters"].IsExist());
        Assert.False(KVGame.session["BuffUsers"].IsExist());
        Assert.NotNull(_bed.Runtime.FindObject("Effects/Warp_End"));
    }

    /// <summary>
    /// The event asks for a loop, but the effect must drop that key and play once. It is bound to
    /// the hero's handle, which makes it follow.
    /// </summary>
    [Fact]
    public void ALevelUpShowsAOneShotEffectOneAndAHalfTimesItsSizeFollowingTheHero()
    {
        var hero = Knight();

        hero.Event("LevelUp", Json("""{ "HeroID": "Knight", "Loop": "True" }"""));

        var effect = Assert.Single(_bed.Runtime.FindComponents<Glenspire.Battle.World.Effects.KVEffect>(), e => e.Name == "Effects/LevelUp");
        Assert.Equal(1.5, effect.context["Scale"].GetDouble());
        Assert.False(effect.context["Loop"].IsExist());
        Assert.Equal(hero.entity[UnitKeys.Handle].GetInt(), effect.context[UnitKeys.Bind].GetInt());
    }

    /// <summary>
    /// The panel takes ten icons in slots 1 to 10, and a buff with StackCount goes in at the front
    /// even when it is full.
    /// </summary>
    [Fact]
    public void ThePanelShowsTenBuffsButNeverRefusesAStackingOneWhichComesFirst()
    {
        var hero = Knight();
        for (int i = 1; i <= 11; i++)
            hero.AddBuff("b" + i, nameof(RecordBuff), Json($$"""{ "Icon": "Icons/B{{i}}", "Duration": 30 }"""));
        // Without an icon a buff takes no place in the panel.
        hero.AddBuff("plain", nameof(RecordBuff), Json("""{ "Duration": 30 }"""));

        var panel = hero.entity[UnitKeys.BuffsPanel];
        Assert.Equal(Enumerable.Range(1, 10).Select(i => "b" + i), panel.Select(p => p.ID));
        Assert.Equal(Enumerable.Range(1, 10), panel.Select(p => p["ShowOrder"].GetInt()));
        // The panel entry links to the buff, so the order can be read from the hero's buff list as
        // well.
        Assert.Equal(5, hero.entity[UnitKeys.Buffs]["b5"]["ShowOrder"].GetInt());

        Assert.False(panel["b11"].IsExist());

        hero.RemoveBuff("b3");
        _bed.Step();
        Assert.False(panel["b3"].IsExist(), "the panel's link goes with the buff");
        hero.AddBuff("b12", nameof(RecordBuff), Json("""{ "Icon": "Icons/B12", "Duration": 30 }"""));
        // The new buff takes the freed slot 3 and the others keep their numbers. The refused b11
        // is not brought in when room appears.
        Assert.Equal(["b1:1", "b2:2", "b12:3", "b4:4", "b5:5", "b6:6", "b7:7", "b8:8", "b9:9", "b10:10"], Order(panel));

        hero.AddBuff("stack", nameof(RecordBuff), Json("""{ "Icon": "Icons/S", "StackCount": 1, "Duration": 30 }"""));
        // The stacking buff takes slot 1 and pushes the rest back by one, so the panel now holds
        // eleven entries and b10 moves from 10 to 11.
        Assert.Equal(["stack:1", "b1:2", "b2:3", "b12:4", "b4:5", "b5:6", "b6:7", "b7:8", "b8:9", "b9:10", "b10:11"], Order(panel));
    }

    /// <summary>
    /// Sorts by ShowOrder, so the result does not depend on the order in which the panel stores its
    /// children.
    /// </summary>
    private static IEnumerable<string> Order(KVEntity panel) =>
        panel.OrderBy(p => p["ShowOrder"].GetInt()).Select(p => $"{p.ID}:{p["ShowOrder"]}");

    /// <summary>
    /// A buff counts when it has a HeroID and no HideIcon. The ID need not be this hero's: the
    /// Witch's buff counts, which gives 2 of 4.
    /// </summary>
    [Fact]
    public void TheBuffCountCountsTheBuffsTheScreenShows()
    {
        var hero = Knight();
        hero.AddBuff("shown", nameof(RecordBuff), Json("""{ "Name": "N", "Icon": "I", "HeroID": "Knight", "Duration": 30 }"""));
        hero.AddBuff("noHero", nameof(RecordBuff), Json("""{ "Name": "N", "Icon": "I", "Duration": 30 }"""));
        hero.AddBuff("hidden", nameof(RecordBuff), Json("""{ "Name": "N", "Icon": "I", "HeroID": "Knight", "HideIcon": "True", "Duration": 30 }"""));
        hero.AddBuff("alsoShown", nameof(RecordBuff), Json("""{ "Name": "N", "Icon": "I", "HeroID": "Witch", "Duration": 30 }"""));

        _bed.Step();

        Assert.Equal(2, hero.entity["BuffsCount"].GetInt());
    }

    /// <summary>
    /// The view lists the keys to clear. The first frame removes them and marks the hero in session
    /// "StageHeroCheck"; while that mark stands, a new value is left alone.
    /// </summary>
    [Fact]
    public void TheKeysOfStageHeroCheckGoOncePerStage()
    {
        var hero = Knight("""{ "HeroID": "Knight", "UnitBind": "Knight", "Charged": 3, "Rage": "True", "Kept": 1, "StageHeroCheck": { "Charged": "True", "Rage": "True" } }""");

        _bed.Step();
        Assert.False(hero.entity["Charged"].IsExist());
        Assert.False(hero.entity["Rage"].IsExist());
        Assert.Equal(1, hero.entity["Kept"].GetInt());
        Assert.True(KVGame.session["StageHeroCheck"]["Knight"].IsExist());

        hero.entity["Charged"] = 5;
        _bed.Step(3);
        Assert.Equal(5, hero.entity["Charged"].GetInt());

        // Dropping the marks acts as a new stage, so the next frame clears "Charged" again.
        KVGame.session["StageHeroCheck"] = false;
        _bed.Step();
        Assert.False(hero.entity["Charged"].IsExist());
    }

    /// <summary>
    /// Follows a cast through its three phases: 0.25 s and 0.8 s of frame time with the battle
    /// paused, then 0.2 s of game time before "StartSkill" is called.
    /// </summary>
    [Fact]
    public void ACastFreezesTheBattleForItsFirstPhasesAndStartsTheSkillAfterTheLast()
    {
        var hero = Knight();
        // A far destination on the positive X side, so that both the stop and the turn towards
        // negative X can be seen.
        hero.dest = new Vector3(90, 0, 5);
        var view = SkillView();

        hero.Event("Skill", view);

        Assert.Equal(["Skill:Whirl@0"], _game.Seen);
        Assert.Equal("Whirl", KVGame.session["CurrentSkill"]["SkillID"].ToString());
        Assert.True(GameClock.IsPause("UseSkill"));
        // The hero moves to the frame clock; on the paused game clock its own animation would
        // stand still too.
        Assert.Equal(KVTime.Frame, hero.entity[UnitKeys.Time].ToString());
        Assert.Equal(hero.position, hero.dest);
        Assert.True(hero.Transform.Forward.X < -0.99f);

        // 0.25 s, then 0.8 s of frame time with the game clock standing still.
        int frames = _bed.Game.RunUntil(() => hero.currAction[UnitKeys.Tag].ToString() == "SKILL", 20);
        // 0.25 s at 0.05 s a frame is 5 frames, with one more allowed for rounding.
        Assert.InRange(frames, 5, 6);
        Assert.True(GameClock.IsPause("UseSkill"));
        _bed.Game.RunUntil(() => !GameClock.IsPause("UseSkill"), 30);
        // Counted from the cast: 0.25 s and 0.8 s make 1.05 s, or 21 frames.
        Assert.InRange(_bed.Game.Frames, 20, 23);
        Assert.Equal(KVTime.Game, hero.entity[UnitKeys.Time].ToString());
        Assert.True(KVGame.session["CurrentSkill"].IsExist());

        // 0.2 s of game time, at double game speed: 0.1 s.
        GameClock.SetSpeed("Test", 2f, false);
        // At double speed the last phase lasts 0.1 s of frame time, or 2 frames, where normal
        // speed would need 4.
        int phase2 = _bed.Game.Frames;
        _bed.Game.RunUntil(() => _game.Seen.Count == 3, 10);
        // The frame number is cut off, because the exact frame may shift by one.
        Assert.Equal("SkillPhase2:Whirl", _game.Seen[1].Split('@')[0]);
        Assert.Equal("StartSkill:Whirl", _game.Seen[2].Split('@')[0]);
        Assert.InRange(_bed.Game.Frames - phase2, 2, 3);
        Assert.False(KVGame.session["CurrentSkill"].IsExist());
    }

    /// <summary>
    /// A slowdown set before the cast must not replace the pause. After 15 frames, or 0.75 s, the
    /// 1.05 s freeze still holds, and the hero has reached its skill action at normal pace.
    /// </summary>
    [Fact]
    public void TheGameClockStaysFrozenWhileTheHeroCastsEvenWhenTheBattleIsSlowed()
    {
        var hero = Knight();
        GameClock.SetSpeed("Test", 0.1f, false);

        hero.Event("Skill", SkillView());
        _bed.Step(15);

        Assert.Equal(0f, GameClock.DeltaTime);
        Assert.Equal("SKILL", hero.currAction[UnitKeys.Tag].ToString());
    }

    /// <summary>
    /// At 0.05 s a frame the cases leave at 0.1 s, 0.5 s and 1.1 s: before the skill action starts,
    /// during the freeze, and after the cast's own pause has ended.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(10)]
    [InlineData(22)]
    public void AHeroThatLeavesDuringACastClosesItWithoutApplyingTheSkill(int framesIntoTheCast)
    {
        var hero = Knight();
        var other = "Other";
        // A second pause under another name shows that the clean-up resumes only the cast's own.
        GameClock.Pause(other);

        hero.Event("Skill", SkillView());
        _bed.Step(framesIntoTheCast);
        _bed.World.RemoveUnit(hero);
        _bed.Step(10);

        Assert.False(GameClock.IsPause("UseSkill"));
        Assert.True(GameClock.IsPause(other), "a pause the cast did not set stays");
        Assert.False(KVGame.session["CurrentSkill"].IsExist());
        Assert.False(KVGame.session["SkillsView"]["Whirl"]["Cast"].IsExist());
        // The view stays in the session, so the frame clock must not be left on it for the hero's
        // next unit.
        Assert.Equal(KVTime.Game, KVGame.session["HeroesView"]["Knight"][UnitKeys.Time].ToString());
        Assert.DoesNotContain(_game.Seen, s => s.StartsWith("StartSkill", StringComparison.Ordinal));
    }

    /// <summary>
    /// 1.5 s is 30 frames. The 40 paused frames do not count, so the bubbles are still there after
    /// 29 running frames and gone after 31. The skill icon is not cleared with them.
    /// </summary>
    [Fact]
    public void ChatBubblesLastOneAndAHalfSecondsOfGameTime()
    {
        var hero = Knight();

        hero.Event("Chat", Json("""{ "Chat": "STR_Hello" }"""));
        hero.Event("SkillChat", Json("""{ "Name": "STR_Cry", "Icon": "Icons/Cry" }"""));
        Assert.Equal("STR_Hello", hero.entity["Chat"].ToString());
        Assert.Equal("Icons/Cry", hero.entity["SkillIcon"].ToString());
        GameClock.Pause("Test");
        _bed.Step(40);
        GameClock.Resume("Test");
        _bed.Step(29);
        Assert.True(hero.entity["Chat"].IsExist());
        Assert.True(hero.entity["SkillChat"].IsExist());
        _bed.Step(2);

        Assert.False(hero.entity["Chat"].IsExist());
        Assert.False(hero.entity["SkillChat"].IsExist());
        Assert.Equal("Icons/Cry", hero.entity["SkillIcon"].ToString());
    }

    /// <summary>
    /// The flag is read when the event arrives, so it also silences a hero that was already in the
    /// world.
    /// </summary>
    [Fact]
    public void NochatSilencesBothBubbles()
    {
        var hero = Knight();
        KVGame.session["Nochat"] = true;

        hero.Event("Chat", Json("""{ "Chat": "STR_Hello" }"""));
        hero.Event("SkillChat", Json("""{ "Name": "STR_Cry" }"""));

        Assert.False(hero.entity["Chat"].IsExist());
        Assert.False(hero.entity["SkillChat"].IsExist());
    }

    /// <summary>Records the cast's session events and the command "StartSkill", with the frame each came in.</summary>
    private sealed class SkillGame : KVGame
    {
        /// <summary>
        /// Entries read name, skill ID and frame, such as "Skill:Whirl@0".
        /// </summary>
        public List<string> Seen { get; } = [];

        public Func<int> Frames { get; set; } = () => 0;

        [KVCommand]
        public void StartSkill(KVEntity skill) => Seen.Add($"StartSkill:{skill["SkillID"]}@{Frames().ToString(CultureInfo.InvariantCulture)}");

        protected override void Init() => InitSession();

        protected override void OnSessionEvent(string eventName, KVEntity context)
        {
            // Other session events are ignored, so a full cast leaves exactly three entries, the
            // number the cast test waits for.
            if (eventName is "Skill" or "SkillPhase2")
                Seen.Add($"{eventName}:{context["SkillID"]}@{Frames().ToString(CultureInfo.InvariantCulture)}");
        }
    }
}
