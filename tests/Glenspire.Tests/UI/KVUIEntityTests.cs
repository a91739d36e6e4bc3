/*
 * Exercises a bound UI block and the transitions that can sit beside it, a colour fade and an
 * animation clip, on small screens run by a UITestBed. Tests write keys with UITestBed.Set,
 * advance the bed with Frame, then read the block's child, the image alpha and the commands the
 * bed has recorded. A written key needs a Frame before its effect shows, so the order of these
 * steps matters. Popup builds the block from JSON for the fade tests, while AnimatedChest
 * assembles one in code for the clip tests.
 */
using Glenspire.Engine.Animation;
using Glenspire.Engine.Objects;
using Glenspire.Engine.UI;
using Glenspire.Framework.Time;
using Glenspire.UI;

namespace Glenspire.Tests.UI;

public sealed class KVUIEntityTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no two tests share a bed, and
    /// Dispose ends it afterwards.
    /// </summary>
    private readonly UITestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The fade text is spliced in right after the KVUIEntity entry, so it must be empty or begin
    /// with a comma. The flag is written out by hand because a C# bool would print as True, which
    /// JSON does not accept.
    /// </summary>
    private GameObject Popup(string bind, string fade, bool useOnOff = true) => _bed.Build($$"""
        {
          "components": [{ "type": "Canvas" }],
          "children": [{
            "name": "Popup",
            "components": [
              { "type": "Image" },
              { "type": "KVUIEntity", "bind": "{{bind}}", "useOnOff": {{(useOnOff ? "true" : "false")}} }
              {{fade}}
            ],
            "children": [{ "name": "Body", "components": [{ "type": "Text", "Content": "Hello" }] }]
          }]
        }
        """);

    private const string Fade = """
        , { "type": "KVUIFade", "fadeInSpeed": 2, "fadeOutSpeed": 2, "timeID": "Frame",
            "onCommand": "UIBindNoticeShown", "offCommand": "UIBindNoticeHidden" }
        """;

    /// <summary>
    /// Looks at the child because the block hides what is below it and keeps its own object active.
    /// </summary>
    private static bool Shown(GameObject screen) => UITestBed.Find(screen, "Popup/Body").ActiveSelf;

    private static float Alpha(GameObject screen) => UITestBed.Find(screen, "Popup").GetComponent<Image>()!.Color.A;

    [Fact]
    public void ABlockWithoutConditionOrTransitionIsShownAndStaysShown()
    {
        var screen = Popup("Popup", "", useOnOff: false);
        _bed.Frame(3);
        Assert.True(Shown(screen));
        Assert.True(UITestBed.Find(screen, "Popup").GetComponent<Image>()!.Enabled);
    }

    [Fact]
    public void ABlockShowsAndHidesAtOnceByItsCondition()
    {
        var screen = Popup("Notice.Open", "");
        Assert.False(Shown(screen));
        Assert.False(UITestBed.Find(screen, "Popup").GetComponent<Image>()!.Enabled);
        Assert.True(UITestBed.Find(screen, "Popup").ActiveSelf);

        UITestBed.Set("Notice.Open", true);
        _bed.Frame();
        Assert.True(Shown(screen));
        UITestBed.Set("Notice.Open", false);
        _bed.Frame();
        Assert.False(Shown(screen));
    }

    [Fact]
    public void AFadeTakesJustOverHalfASecondAndSendsItsCommandsWithTheBlockEntity()
    {
        // Only a child key is written, which is enough for the condition on Notice.Open to hold.
        UITestBed.Set("Notice.Open.Text", "hi");
        var screen = Popup("Notice.Open", Fade);
        // The first report asks for on while the fade is reset to off, so it first completes an off pass.
        _bed.Frame();
        Assert.Equal(["UIBindNoticeHidden"], _bed.Game.Names);
        _bed.Frame();
        Assert.True(Shown(screen));
        // At speed 2 a full fade lasts 1 / 2 = 0.5 seconds; these frames stop near 0.9, before the
        // on command may go out.
        _bed.Frame(8);
        Assert.InRange(Alpha(screen), 0.85f, 0.95f);
        Assert.DoesNotContain("UIBindNoticeShown", _bed.Game.Names);
        _bed.Frame(2);
        Assert.Equal(1f, Alpha(screen));
        var shown = Assert.Single(_bed.Game.Commands, c => c.Name == "UIBindNoticeShown");
        Assert.Same(UITestBed.Get("Notice.Open"), shown.Entity);

        UITestBed.Set("Notice.Open", false);
        _bed.Frame();
        Assert.True(Shown(screen));
        _bed.Frame(12);
        Assert.False(Shown(screen));
        // One comes from the off pass at the start, the other from this fade out.
        Assert.Equal(2, _bed.Game.Names.Count(n => n == "UIBindNoticeHidden"));
    }

    [Fact]
    public void APausedClockHoldsTheFade()
    {
        var screen = Popup("Popup", Fade, useOnOff: false);
        // The fade reads the clock named by its timeID, so frames pass here without raising the
        // alpha.
        KVTime.Get(KVTime.Frame).Pause("Test");
        _bed.Frame(20);
        Assert.Equal(0f, Alpha(screen));
        KVTime.Get(KVTime.Frame).Resume("Test");
        _bed.Frame(12);
        Assert.Equal(1f, Alpha(screen));
    }

    [Fact]
    public void ARequestDuringATransitionIsCaughtWhenItEnds()
    {
        UITestBed.Set("Notice.Open", true);
        var screen = Popup("Notice.Open", Fade);
        _bed.Frame(15);
        Assert.Equal(1f, Alpha(screen));

        UITestBed.Set("Notice.Open", false);
        // Three frames leave the off fade unfinished, so the new request has to wait; the next 25
        // cover the rest of it and a whole fade in.
        _bed.Frame(3);
        UITestBed.Set("Notice.Open", true);
        _bed.Frame(25);
        Assert.Equal(2, _bed.Game.Names.Count(n => n == "UIBindNoticeShown"));
        Assert.True(Shown(screen));
    }

    [Fact]
    public void RemoveSelfDeletesTheKeyAfterTheOnCommandAndTheBlockThenFadesOut()
    {
        UITestBed.Set("Notice.Toast", "Saved");
        var screen = Popup("Notice.Toast", Fade.Replace("\"timeID\"", "\"removeSelf\": true, \"timeID\""));
        _bed.Frame(14);
        var shown = Assert.Single(_bed.Game.Commands, c => c.Name == "UIBindNoticeShown");
        // The command's entity still reads Saved although the key is gone by now.
        Assert.Equal("Saved", shown.Entity.ToString());
        Assert.False(UITestBed.Get("Notice.Toast"));
        // Nothing writes the key again: its removal alone makes the condition fail and starts the
        // fade out.
        _bed.Frame(14);
        Assert.False(Shown(screen));
    }

    [Fact]
    public void RemoveSelfLeavesAOnePiecePathAlone()
    {
        // A path of one piece, without a dot, is exempt from removal, so the key survives the on
        // command.
        UITestBed.Set("Toast", "Saved");
        Popup("Toast", Fade.Replace("\"timeID\"", "\"removeSelf\": true, \"timeID\""));
        _bed.Frame(14);
        Assert.Contains("UIBindNoticeShown", _bed.Game.Names);
        Assert.True(UITestBed.Get("Toast"));
    }

    [Fact]
    public void DisablingTheObjectMidFadeEndsTheFadeAndSendsItsCommand()
    {
        UITestBed.Set("Notice.Open", true);
        var screen = Popup("Notice.Open", Fade);
        _bed.Frame(4);
        Assert.DoesNotContain("UIBindNoticeShown", _bed.Game.Names);
        UITestBed.Find(screen, "Popup").SetActive(false);
        // No frame runs in between, so SetActive itself must finish the fade and send the command.
        Assert.Contains("UIBindNoticeShown", _bed.Game.Names);
    }

    [Fact]
    public void DisablingTheObjectMidOffFadeHidesTheBlockAndSendsTheOffCommand()
    {
        UITestBed.Set("Notice.Open", true);
        var screen = Popup("Notice.Open", Fade);
        _bed.Frame(15);
        Assert.True(Shown(screen));
        // Drops the commands of the opening passes, so the final check sees just what disabling
        // sends.
        _bed.Game.Commands.Clear();

        UITestBed.Set("Notice.Open", false);
        _bed.Frame(2);
        Assert.True(Shown(screen));
        UITestBed.Find(screen, "Popup").SetActive(false);
        Assert.False(Shown(screen));
        Assert.Equal(["UIBindNoticeHidden"], _bed.Game.Names);
    }

    /// <summary>
    /// The chest stays inactive while its parts are added and set, so they are first enabled with
    /// their fields filled in. No off clip is named, which makes the off pass an empty one.
    /// </summary>
    private (GameObject Chest, LegacyAnimation Player) AnimatedChest(string? timeID)
    {
        var chest = _bed.Runtime.CreateObject("Chest");
        chest.SetActive(false);
        _bed.Runtime.CreateObject("Lid", chest);
        var player = chest.AddComponent<LegacyAnimation>();
        player.AddClip(new AnimationClip("Open", 0.3f, false, []));
        var block = chest.AddComponent<KVUIEntity>();
        block.bind = "Chest.Open";
        block.useOnOff = true;
        var anim = chest.AddComponent<KVUIAnim>();
        anim.onAnim = "Open";
        anim.onCommand = "UIBindNoticeShown";
        anim.timeID = timeID;
        chest.SetActive(true);
        return (chest, player);
    }

    [Fact]
    public void AClipTransitionEndsWhenItsClipStopsAndAnEmptyClipEndsOnItsSecondFrame()
    {
        UITestBed.Set("Chest.Open", true);
        var (chest, player) = AnimatedChest(timeID: null);
        // The opening off pass has no clip and is over within these two frames, which is why the
        // lid is already shown.
        _bed.Frame(2);
        Assert.True(chest.FindChild("Lid")!.ActiveSelf);
        _bed.Frame();
        Assert.True(player.IsPlayingClip("Open"));
        Assert.DoesNotContain("UIBindNoticeShown", _bed.Game.Names);
        _bed.Frame(8);
        Assert.False(player.IsPlaying);
        Assert.Contains("UIBindNoticeShown", _bed.Game.Names);
    }

    [Fact]
    public void AClipTransitionPlaysAtItsClocksSpeed()
    {
        UITestBed.Set("Chest.Open", true);
        var (_, player) = AnimatedChest(timeID: KVTime.Game);
        KVTime.Get(KVTime.Game).Pause("Test");
        // At normal speed the 0.3 second clip would be over long before 20 frames, as the test
        // above shows with 11.
        _bed.Frame(20);
        Assert.True(player.IsPlayingClip("Open"));
        Assert.Equal(0f, player["Open"]!.Speed);
        KVTime.Get(KVTime.Game).Resume("Test");
        _bed.Frame(10);
        Assert.Contains("UIBindNoticeShown", _bed.Game.Names);
    }

    [Fact]
    public void AFadeWithoutConditionPlaysEveryTimeTheBlockIsEnabled()
    {
        var screen = Popup("Popup", Fade, useOnOff: false);
        _bed.Frame(12);
        Assert.Equal(1f, Alpha(screen));
        var popup = UITestBed.Find(screen, "Popup");
        popup.SetActive(false);
        popup.SetActive(true);
        // Enabling alone puts the alpha back to 0, before any frame.
        Assert.Equal(0f, Alpha(screen));
        _bed.Frame(12);
        Assert.Equal(1f, Alpha(screen));
        Assert.Equal(2, _bed.Game.Names.Count(n => n == "UIBindNoticeShown"));
    }
}
