/*
 * Covers the bound button: sending its command with the block's entity, the click debounce and
 * sound, and greying out while its condition fails. Most tests build a Shop block with buttons A
 * and B, set Shop.Gold in the session and run a frame so the buttons pick it up. The debounce time
 * and the grey materials are static on KVUIButton, hence shared by all buttons. Presses run no
 * frame themselves, so two in a row happen at the same engine time.
 */
using Glenspire.Engine.Objects;
using Glenspire.Engine.Rendering;
using Glenspire.Engine.UI;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Sound;
using Glenspire.Testing;
using Glenspire.UI;

namespace Glenspire.Tests.UI;

public sealed class KVUIButtonTests : IDisposable
{
    private readonly UITestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The settings are pasted into the KVUIButton object after its command, so a non-empty one
    /// must begin with a comma. A carries an image and a text as children to show that greying
    /// reaches below the button itself; B belongs to the same block but has no children.
    /// </summary>
    private GameObject Buttons(string settingsA = "", string settingsB = "") => _bed.Build($$"""
        {
          "components": [{ "type": "Canvas" }],
          "children": [{
            "name": "Shop",
            "components": [{ "type": "KVUIEntity", "bind": "Shop" }],
            "children": [
              { "name": "A", "components": [{ "type": "Image" }, { "type": "Button" }, { "type": "KVUIButton", "command": "UIBindOpen" {{settingsA}} }],
                "children": [{ "name": "Icon", "components": [{ "type": "Image" }] }, { "name": "Label", "components": [{ "type": "Text" }] }] },
              { "name": "B", "components": [{ "type": "Image" }, { "type": "Button" }, { "type": "KVUIButton", "command": "UIBindOpen" {{settingsB}} }] }
            ]
          }]
        }
        """);

    private void Press(GameObject screen, string name)
    {
        UITestBed.Click(UITestBed.Find(screen, "Shop/" + name));
    }

    /// <summary>
    /// 0.05 seconds apart the second press is dropped, while exactly 0.1 already passes, so the
    /// limit itself counts as long enough.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 1)]
    [InlineData(0.1f, 2)]
    [InlineData(0.25f, 2)]
    public void PressesOnAnyButtonShareTheClickDebounce(float apart, int sent)
    {
        // Gives the block an entity in the session, which each command must then carry as the same
        // instance, not a copy.
        UITestBed.Set("Shop.Name", "Corner store");
        var screen = Buttons();
        _bed.Frame();
        Press(screen, "A");
        _bed.Frame(1, apart);
        Press(screen, "B");
        Assert.Equal(sent, _bed.Game.Commands.Count);
        Assert.All(_bed.Game.Commands, c => Assert.Same(UITestBed.Get("Shop"), c.Entity));
    }

    [Fact]
    public void ARejectedPressPlaysNoSound()
    {
        var screen = Buttons();
        _bed.Frame();
        Press(screen, "A");
        Assert.Single(_bed.Audio.Of("UI/SE_UI_click"));
        // Steps the sound side between the presses while the engine clock stands still, so a
        // missing second sound is due to the rejected press.
        KVSound.Step(KVSound.SoundTick);
        Press(screen, "B");
        Assert.Single(_bed.Audio.Of("UI/SE_UI_click"));
        Assert.Single(_bed.Game.Commands);
    }

    [Fact]
    public void AFastButtonNeitherBlocksNorIsBlocked()
    {
        var screen = Buttons(settingsB: """, "fastClick": true""");
        _bed.Frame();
        // No time passes between the three presses. A goes through right after B, so a fast press
        // starts no debounce; B goes through right after A, so it also ignores one that is
        // running.
        Press(screen, "B");
        Press(screen, "A");
        Press(screen, "B");
        Assert.Equal(3, _bed.Game.Commands.Count);
    }

    [Fact]
    public void TheDebounceFollowsTheEngineClockNotTheDeviceClock()
    {
        var screen = Buttons();
        _bed.Frame();
        Press(screen, "A");
        // A clock set back by an hour must not block the buttons.
        KVSystem.Now = KVSystem.Now.AddHours(-1);
        _bed.Frame(1, 0.1f);
        Press(screen, "B");
        Assert.Equal(2, _bed.Game.Commands.Count);
    }

    [Fact]
    public void AButtonGreysOutWhileItsConditionFailsAndComesBack()
    {
        UITestBed.Set("Shop.Gold", 50);
        // Gold has to be at least 100: 50 fails, and exactly 100 passes because the comparison
        // includes equality.
        var screen = Buttons("""
            , "useGrayScale": true,
              "comparison": { "useCheckValue": true, "checkValue": "Gold", "useCompValue": true, "compValue": "100", "compType": "MoreAndEqual" }
            """);
        var a = UITestBed.Find(screen, "Shop/A");
        var graphics = new Graphic[] { a.GetComponent<Image>()!, UITestBed.Find(a, "Icon").GetComponent<Image>()!, UITestBed.Find(a, "Label").GetComponent<Text>()! };
        _bed.Frame();
        Assert.False(a.GetComponent<Button>()!.Interactable);
        Assert.All(graphics, g => Assert.True(UIMaterials.IsGray(g.Material)));
        Press(screen, "A");
        Assert.Empty(_bed.Game.Commands);

        UITestBed.Set("Shop.Gold", 100);
        _bed.Frame();
        Assert.True(a.GetComponent<Button>()!.Interactable);
        // Restoring sets the material back to null, which these graphics had from the start.
        Assert.All(graphics, g => Assert.Null(g.Material));
        Press(screen, "A");
        Assert.Single(_bed.Game.Commands);
    }

    [Fact]
    public void TextsTakeTheTextGreyAndGraphicsAddedBeforeTheFirstGreyingAreGreyedToo()
    {
        var textGray = new Material("UIGrayText");
        // The static material is kept here and put back in the finally block, since a changed one
        // would leak into later tests.
        var imageGray = KVUIButton.grayTextMaterial;
        KVUIButton.grayTextMaterial = textGray;
        try
        {
            UITestBed.Set("Shop.Gold", 1);
            var screen = Buttons("""
                , "useGrayScale": true, "comparison": { "useCheckValue": true, "checkValue": "Gold" }
                """);
            _bed.Frame();
            var a = UITestBed.Find(screen, "Shop/A");
            // Added after the button's first frame but before it is first greyed, so the graphics
            // must not be collected earlier than that first greying.
            var badge = _bed.Runtime.CreateObject("Badge", a).AddComponent<Image>();
            UITestBed.Set("Shop.Gold", false);
            _bed.Frame();
            Assert.Same(KVUIButton.grayMaterial, badge.Material);
            Assert.Same(KVUIButton.grayMaterial, UITestBed.Find(a, "Icon").GetComponent<Image>()!.Material);
            Assert.Same(textGray, UITestBed.Find(a, "Label").GetComponent<Text>()!.Material);

            UITestBed.Set("Shop.Gold", 1);
            _bed.Frame();
            Assert.Null(badge.Material);
            Assert.Null(UITestBed.Find(a, "Label").GetComponent<Text>()!.Material);
        }
        finally
        {
            KVUIButton.grayTextMaterial = imageGray;
        }
    }

    [Fact]
    public void AnOwnMaterialStaysWhileUsableAndIsLostOnceGreyedAndRestored()
    {
        UITestBed.Set("Shop.Gold", 500);
        var screen = Buttons("""
            , "useGrayScale": true, "comparison": { "useCheckValue": true, "checkValue": "Gold" }
            """);
        var image = UITestBed.Find(screen, "Shop/A").GetComponent<Image>()!;
        var shiny = new Material("Shiny");
        image.Material = shiny;
        _bed.Frame();
        Assert.Same(shiny, image.Material);
        UITestBed.Set("Shop.Gold", false);
        _bed.Frame();
        Assert.Same(KVUIButton.grayMaterial, image.Material);
        UITestBed.Set("Shop.Gold", 1);
        _bed.Frame();
        // The way back from grey clears the material instead of returning to Shiny. A graphic with
        // a material of its own therefore loses it after one round of greying.
        Assert.Null(image.Material);
    }

    [Fact]
    public void AButtonWithoutATargetGraphicIsNeverGreyed()
    {
        UITestBed.Set("Shop.Gold", 1);
        var screen = Buttons("""
            , "useGrayScale": true, "comparison": { "useCheckValue": true, "checkValue": "Gold" }
            """);
        _bed.Frame();
        var a = UITestBed.Find(screen, "Shop/A");
        // Removed only after a usable frame. The failing condition still disables the button, but
        // without a target graphic neither its own image nor the child icon turns grey.
        a.GetComponent<Button>()!.TargetGraphic = null;

        UITestBed.Set("Shop.Gold", false);
        _bed.Frame();

        Assert.False(a.GetComponent<Button>()!.Interactable);
        Assert.Null(a.GetComponent<Image>()!.Material);
        Assert.Null(UITestBed.Find(a, "Icon").GetComponent<Image>()!.Material);
    }

    [Fact]
    public void AButtonOutsideAnyBlockLogsOnceAndDoesNothing()
    {
        // Announced before the first frame, so that the error logged by the lone button is
        // expected by the bed.
        _bed.Log.ExpectErrorStartingWith("Button without a block");
        var screen = _bed.Build("""
            { "components": [{ "type": "Canvas" }],
              "children": [{ "name": "Lone", "components": [{ "type": "Image" }, { "type": "Button" }, { "type": "KVUIButton", "command": "UIBindOpen" }] }] }
            """);
        _bed.Frame();
        var lone = UITestBed.Find(screen, "Lone");
        UITestBed.Click(lone);
        // 0.6 seconds go by, so the debounce cannot be the reason why the second click does
        // nothing.
        _bed.Frame(3, 0.2f);
        UITestBed.Click(lone);
        Assert.Empty(_bed.Game.Commands);
        Assert.Empty(_bed.Audio.Voices);
        Assert.Single(_bed.Log.Errors, e => e.Contains("Button without a block"));
        // Still at negative infinity, so neither click was recorded and neither could block
        // another button.
        Assert.Equal(double.NegativeInfinity, KVUIButton.clickedTime);
    }
}
