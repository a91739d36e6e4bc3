/*
 * Checks what a unit shows besides itself: attached parts, pooled effects, buff visuals and chat
 * lines. Each test registers empty templates by path, starts a unit with just the components it
 * needs, then drives it through attach calls, events or buffs given as inline JSON. Results are
 * read back from the object tree, the live KVEffect components or the unit's entity, which is
 * where announcements for the interface are written. Stepping the bed lets timed effects run out
 * and removals take hold.
 */
using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Testing;

namespace Glenspire.Tests.Battle.World;

public sealed class UnitPartsTests : IDisposable
{
    private readonly UnitTestBed _bed = new();

    public UnitPartsTests()
    {
        _bed.Runtime.Templates.Register("Parts/Hat", _ => { });
        _bed.Runtime.Templates.Register("Parts/Sword", _ => { });
    }

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void DefaultPartsAttachAtStartAndOutliveTheUnitsEnd()
    {
        var unit = _bed.MakeUnit("Hero");
        var head = _bed.Runtime.CreateObject("Head", _bed.Runtime.CreateObject("Body", unit.GameObject));
        // Default parts are read from the entity when the unit starts, so this has to be written
        // before AddUnit.
        unit.entity[UnitKeys.Attach]["hat"] = Json("""{ "Part": "Parts/Hat", "Target": "Head", "Y": 1 }""");
        _bed.World.AddUnit(unit);
        unit.AttachObject("sword", Json("""{ "Part": "Parts/Sword", "Scale": 2, "Rotation": { "Y": 90 } }"""));
        // The id is already taken, so this call must change nothing; the Single check below would
        // otherwise find a Hat beside the Sword under the unit's root.
        unit.AttachObject("sword", Json("""{ "Part": "Parts/Hat" }"""));

        var hat = head.FindChild("Hat")!;
        var sword = unit.GameObject.FindChild("Sword")!;
        Assert.Equal(new Vector3(0, 1, 0), hat.Transform.LocalPosition);
        Assert.Equal(new Vector3(2), sword.Transform.LocalScale);
        // A rotation of 90 degrees about Y turns the forward axis from Z to X.
        Assert.Equal(1f, sword.Transform.Forward.X, 4);
        Assert.Single(unit.GameObject.Children, c => c.Name == "Hat" || c.Name == "Sword");

        _bed.World.RemoveUnit(unit);
        _bed.Step();

        // The default part survives the unit's end, still attached, while the part added by a call
        // is destroyed.
        Assert.True(unit.IsAttached("hat"));
        Assert.False(hat.IsDestroyed);
        Assert.False(unit.IsAttached("sword"));
        Assert.True(sword.IsDestroyed);
    }

    [Fact]
    public void APartWithoutTemplateIsLoggedOnceAndLeavesTheIdFree()
    {
        var unit = _bed.StartUnit("Hero");
        using var log = LogCapture.Start();

        unit.AttachObject("gem", Json("""{ "Part": "Parts/NoSuchGem" }"""));
        // The second failure must stay silent, and neither may reserve the id, or the Hat below
        // could not take it.
        unit.AttachObject("gem", Json("""{ "Part": "Parts/NoSuchGem" }"""));
        Assert.False(unit.IsAttached("gem"));
        unit.AttachObject("gem", Json("""{ "Part": "Parts/Hat" }"""));

        Assert.Single(log.Lines, l => l.Text.Contains("Parts/NoSuchGem", StringComparison.Ordinal));
        Assert.True(unit.IsAttached("gem"));
        Assert.Null(unit.DetachObject("nothing"));
    }

    [Fact]
    public void TheEffectEventShowsItsPooledTemplateAtTheUnitForItsDuration()
    {
        _bed.Runtime.Templates.Register("Effects/Flash", _ => { });
        var unit = _bed.StartUnit("Hero", typeof(ActionBase));
        unit.position = new Vector3(4, 0, 1);
        using var log = LogCapture.Start();

        unit.Event("Effect", Json("""{ "Resource": "Effects/Flash", "Y": 2, "Scale": 3, "Duration": 0.25 }"""));
        unit.Event("Effect", Json("""{ "Resource": "Effects/NoSuchFlash" }"""));
        unit.Event("Effect", Json("""{ "Resource": "Effects/NoSuchFlash" }"""));

        // An effect object is found by its full template path, whereas an attached part is named
        // by the last segment only.
        var flash = _bed.Runtime.FindObject("Effects/Flash")!;
        Assert.Equal(new Vector3(4, 2, 1), flash.Transform.Position);
        Assert.Equal(new Vector3(3), flash.Transform.LocalScale);
        Assert.Single(log.Lines, l => l.Text.Contains("Effects/NoSuchFlash", StringComparison.Ordinal));
        // At 0.1 s per frame, two frames make 0.2 s, short of the 0.25 s duration, and four make
        // 0.4 s, past it. The object is then switched off.
        _bed.Step(2);
        Assert.True(flash.ActiveSelf);
        _bed.Step(2);
        Assert.False(flash.ActiveSelf);
    }

    [Fact]
    public void BuffUserAnnouncesIconsAndScalesTheUnitWhileTheBuffLasts()
    {
        _bed.Runtime.Templates.Register("Effects/Warp_Start", _ => { });
        var unit = _bed.StartUnit("Hero", typeof(BuffUser), typeof(HeroUnit));
        var given = Json("""{ "Icon": "Icons/Rage", "BuffScale": 1.5, "Duration": 2 }""");

        // The buff class is passed by name, so it has to be among the classes the bed hands to
        // UnitBuff.Init.
        unit.AddBuff("rage", nameof(RecordBuff), given);

        var announce = unit.entity["BuffEvents"]["rage"];
        Assert.Equal("Icons/Rage", announce[UnitKeys.Icon].ToString());
        // The announcement carries 3 although the buff was given 2, so it is not a plain copy of
        // the buff's duration.
        Assert.Equal(3, announce[UnitKeys.Duration].GetDouble());
        Assert.Equal(unit.entity[UnitKeys.Handle].GetInt(), announce[UnitKeys.Handle].GetInt());
        Assert.Equal("Icons/Rage", unit.entity[UnitKeys.BuffsPanel]["rage"][UnitKeys.Icon].ToString());
        Assert.Equal(new Vector3(1.5f), unit.Transform.LocalScale);

        // Giving the same buff again must not multiply the scale a second time, which would make
        // it 2.25.
        unit.AddBuff("rage", nameof(RecordBuff), given);
        Assert.Equal(new Vector3(1.5f), unit.Transform.LocalScale);

        unit.RemoveBuff("rage");
        _bed.Step();
        Assert.Equal(Vector3.One, unit.Transform.LocalScale);
    }

    [Fact]
    public void BuffEffectsStayBoundWhileTheBuffLastsAndARefreshFlashesOnce()
    {
        _bed.Runtime.Templates.Register("Effects/Aura", _ => { });
        _bed.Runtime.Templates.Register("Effects/Flash", _ => { });
        var unit = _bed.StartUnit("Hero", typeof(BuffUser));
        unit.GameObject.Layer = "Hero";
        unit.position = new Vector3(5, 0, 2);
        var given = Json("""{ "BuffEffect": "Effects/Aura", "BuffEffectContext": { "Y": 3 }, "BuffStartEffect": "Effects/Flash" }""");

        unit.AddBuff("aura", nameof(RecordBuff), given);
        var aura = Assert.Single(_bed.Runtime.FindComponents<KVEffect>(), e => e.Name == "Effects/Aura");
        // The context's Y of 3 is an offset from the unit's position, and it is kept when the unit
        // moves to X 8 below.
        Assert.Equal(new Vector3(5, 3, 2), aura.Transform.Position);
        Assert.Equal("Hero", aura.GameObject.Layer);
        unit.position = new Vector3(8, 0, 2);
        _bed.Step();
        Assert.Equal(new Vector3(8, 3, 2), aura.Transform.Position);

        // A second AddBuff under the same id is a refresh: the bound aura must not be doubled, and
        // exactly one flash may be present.
        unit.AddBuff("aura", nameof(RecordBuff), given);
        var flash = Assert.Single(_bed.Runtime.FindComponents<KVEffect>(), e => e.Name == "Effects/Flash");
        Assert.Single(_bed.Runtime.FindComponents<KVEffect>(), e => e.Name == "Effects/Aura");

        unit.RemoveBuff("aura");
        // Eleven frames are 1.1 s, enough for both the released aura and the flash to end; the
        // shared effect count must then be back to 0.
        _bed.Step(11);
        Assert.False(aura.IsLive);
        Assert.False(flash.IsLive);
        Assert.Equal(0, KVEffect.EffectsCount);
    }

    [Fact]
    public void ChatterShowsTheChatLineUnlessTheSessionSaysNochat()
    {
        var unit = _bed.StartUnit("Hero", typeof(Chatter));

        unit.Event("SkillChat", Json("""{ "Name": "STR_Chat_Go", "Icon": "Icons/Go" }"""));
        Assert.Equal("STR_Chat_Go", unit.entity["SkillChat"].ToString());
        Assert.Equal("Icons/Go", unit.entity["SkillIcon"].ToString());
        // The event gave no delay, so 1.5 is the default.
        Assert.Equal(1.5, unit.entity["SkillChatDelay"].GetDouble());

        KVGame.session["Nochat"] = true;
        unit.Event("SkillChat", Json("""{ "Name": "STR_Chat_Other" }"""));
        // With Nochat set the event is dropped, leaving the earlier line in place instead of
        // clearing it.
        Assert.Equal("STR_Chat_Go", unit.entity["SkillChat"].ToString());
    }

    private static KVEntity Json(string text) => JsonLoader.Parse(text)!;
}
