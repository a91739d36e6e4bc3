/*
 * Compares EntityWrite and EntityRead with KVEntity's own indexer and conversions. Make builds the
 * same data in four shapes, and a write test makes two separate trees, changes one the ordinary
 * way and the other through the frame path, then expects equal results. The indexer is thus the
 * reference: when its behaviour changes, the expected outcome changes with it. The last test
 * covers what the comparison leaves out, that an overlay keeps its writes away from its source.
 */
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Tests.Battle.World;

/// <summary>
/// The frame path's reads and writes against the ordinary ones: the same tree comes out whether a unit's entity is
/// its container, a link to it or a placeholder that stands for it.
/// </summary>
public class EntityWriteTests
{
    private const string Tree = """{ "Owner": { "Range": 300, "Kind": "Far" }, "Unit": { "Delay": 1.5, "Flag": "True", "Name": "A", "Part": { "X": 1 } } }""";

    /// <summary>
    /// Crosses 4 shapes with 18 operations into 72 cases. An operation named here also needs its
    /// branch in the switch below, or it would compare two untouched trees and pass.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var shape in new[] { "container", "link", "placeholder", "overlay" })
        {
            foreach (var op in new[]
            {
                "number kept", "number new", "number same", "whole new", "whole over double", "whole same as double",
                "text new", "text same", "text changed", "text over number", "text empty", "flag set", "flag kept",
                "flag cleared", "copy present", "copy absent", "clear", "clear absent",
            })
                data.Add(shape, op);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void WritesLeaveTheTreeAsTheOrdinaryWriteDoes(string shape, string op)
    {
        // Two calls parse two trees, so no node is shared and a write to one cannot hide a fault
        // in the other.
        var (ordinaryRoot, ordinary) = Make(shape);
        var (frameRoot, frame) = Make(shape);
        var owner = ordinaryRoot["Owner"];
        var frameOwner = frameRoot["Owner"];
        // Building a shape can itself set this mark, so it is cleared on both sides; the
        // comparison at the end then speaks only of the operation under test.
        EntityRead.Settled(ordinary).IsAddOrRemove = false;
        EntityRead.Settled(frame).IsAddOrRemove = false;
        // Names the key whose node is compared at the end. Delay, Name and Flag already exist in
        // the unit, while Range exists only in the owner, so copying it adds a key. "clear absent"
        // falls to "New" although it clears "Nothing"; that key is missing on both sides as well.
        string key = op switch
        {
            "number kept" or "number same" or "whole over double" or "whole same as double" or "text over number" => "Delay",
            "text same" or "text changed" or "text empty" => "Name",
            "flag kept" or "flag cleared" or "clear" => "Flag",
            "copy present" => "Range",
            "copy absent" => "Name",
            _ => "New",
        };
        switch (op)
        {
            case "number same":
                ordinary[key] = 1.5;
                EntityWrite.Number(frame, key, 1.5);
                break;
            case "whole new":
            case "whole over double":
                ordinary[key] = 4;
                EntityWrite.Int(frame, key, 4);
                break;
            case "whole same as double":
                // An equal number changes nothing: the double stays.
                ordinary["Delay"] = 2.0;
                EntityWrite.Number(frame, "Delay", 2.0);
                ordinary[key] = 2;
                EntityWrite.Int(frame, key, 2);
                break;
            case "text new":
                ordinary[key] = "Far";
                EntityWrite.Text(frame, key, "Far");
                break;
            case "text same":
                ordinary[key] = "A";
                EntityWrite.Text(frame, key, "A");
                break;
            case "text changed":
            case "text over number":
                ordinary[key] = "B";
                EntityWrite.Text(frame, key, "B");
                break;
            case "text empty":
                ordinary[key] = "";
                EntityWrite.Text(frame, key, "");
                break;
            case "flag set":
            case "flag kept":
                ordinary[key] = true;
                EntityWrite.Flag(frame, key, true);
                break;
            case "flag cleared":
                ordinary[key] = false;
                EntityWrite.Flag(frame, key, false);
                break;
            case "number kept":
                // "Kept" refers to the key: it is there already and its value changes from 1.5 to
                // 2.25.
                ordinary["Delay"] = 2.25;
                EntityWrite.Number(frame, "Delay", 2.25);
                break;
            case "number new":
                ordinary["New"] = 3.0;
                EntityWrite.Number(frame, "New", 3.0);
                break;
            case "copy present":
                ordinary["Range"] = owner["Range"];
                EntityWrite.Copy(frame, "Range", frameOwner);
                break;
            case "copy absent":
                // The owner has no Name, so this copies a missing value over the unit's "A".
                ordinary["Name"] = owner["Name"];
                EntityWrite.Copy(frame, "Name", frameOwner);
                break;
            case "clear":
                ordinary["Flag"] = false;
                EntityWrite.Clear(frame, "Flag");
                break;
            case "clear absent":
                ordinary["Nothing"] = false;
                EntityWrite.Clear(frame, "Nothing");
                break;
        }

        // The trees are compared before the indexer reads below, because such a read can turn an
        // inline value into a node. The root shows whether a write reached the data behind a link
        // or placeholder and stayed out of an overlay's source; the second line shows the unit's
        // own view.
        Assert.Equal(JsonLoader.SaveToJsonNoIndent(ordinaryRoot), JsonLoader.SaveToJsonNoIndent(frameRoot));
        Assert.Equal(JsonLoader.SaveToJsonNoIndent(ordinary), JsonLoader.SaveToJsonNoIndent(frame));
        Assert.Equal(EntityRead.Settled(ordinary).IsAddOrRemove, EntityRead.Settled(frame).IsAddOrRemove);
        // A value kept inline becomes, when read, the node the ordinary write would have made.
        var (was, now) = (ordinary[key], frame[key]);
        Assert.Equal((was.GetType(), was.ID, was.IsChanged, was.ToString()), (now.GetType(), now.ID, now.IsChanged, now.ToString()));
    }

    /// <summary>
    /// Has asks for presence and not for truth, so a Delay of 0 still counts, just as the bool
    /// conversion of an entity does. Where a key holds no number, the expected value is taken from
    /// the ordinary read instead of being written down here.
    /// </summary>
    [Theory]
    [InlineData("container")]
    [InlineData("link")]
    [InlineData("placeholder")]
    [InlineData("overlay")]
    public void ReadsAnswerAsTheOrdinaryReadDoes(string shape)
    {
        var (_, unit) = Make(shape);
        EntityWrite.Number(unit, "Delay", 0);
        EntityWrite.Number(unit, "Count", 7);

        // A number of 0 is still there, as every value is.
        Assert.True(EntityRead.Has(unit, "Delay"));
        Assert.Equal((bool)unit["Delay"], EntityRead.Has(unit, "Delay"));
        Assert.False(EntityRead.Has(unit, "Missing"));
        Assert.Equal(7, EntityRead.Number(unit, "Count"));
        Assert.Equal(7, EntityRead.Int(unit, "Count"));
        Assert.Equal("A", EntityRead.Text(unit, "Name"));
        Assert.Equal(unit["Missing"].ToString(), EntityRead.Text(unit, "Missing"));
        // Keys that hold no number: a text, a branch, a deleted key.
        EntityWrite.Clear(unit, "Flag");
        // Flag was cleared just above, which makes it the deleted key of the four.
        foreach (var key in new[] { "Name", "Flag", "Part", "Missing" })
        {
            Assert.Equal((bool)unit[key], EntityRead.Has(unit, key));
            Assert.Equal(unit[key].GetDouble(), EntityRead.Number(unit, key));
            Assert.Equal(unit[key].GetInt(), EntityRead.Int(unit, key));
        }
    }

    [Fact]
    public void AnOverlayReadsItsSourceWithoutWritingIntoIt()
    {
        var root = JsonLoader.Parse(Tree)!;
        var overlay = root["Unit"].Override()!;
        // Setting false hides the source's "A" in the overlay, so Child must return null and not
        // fall through to the source. Delay, which the overlay never set, still reads 1.5 from
        // there.
        overlay["Name"] = false;
        overlay["Own"] = 4;

        Assert.Null(EntityRead.Child(overlay, "Name"));
        Assert.Null(EntityRead.Child(overlay, "Missing"));
        Assert.Equal(4, EntityRead.Int(overlay, "Own"));
        Assert.Equal(1.5, EntityRead.Number(overlay, "Delay"));
        // A branch of the source is copied in when read: a write below it stays in the overlay.
        var part = EntityRead.Child(overlay, "Part")!;
        part["X"] = 9;
        Assert.Equal(9, overlay["Part"]["X"].GetInt());
        Assert.Equal(1, root["Unit"]["Part"]["X"].GetInt());
        // A second read must return the copy made by the first, or the 9 written into it would be
        // lost.
        Assert.Same(part, EntityRead.Child(overlay, "Part"));
    }

    /// <summary>
    /// Returns the root along with the unit so that callers can inspect the data behind it. Each
    /// call parses the text afresh, and "container" is the default branch.
    /// </summary>
    private static (KVEntity Root, KVEntity Unit) Make(string shape)
    {
        var root = JsonLoader.Parse(Tree)!;
        switch (shape)
        {
            case "link":
                return (root, root["Unit"].Link()!);
            case "overlay":
                return (root, root["Unit"].Override()!);
            case "placeholder":
                // Read while absent, then written: the placeholder now stands for the container it made.
                root["Unit"] = false;
                var placeholder = root["Unit"];
                placeholder["Delay"] = 1.5;
                placeholder["Flag"] = true;
                placeholder["Name"] = "A";
                placeholder["Part"]["X"] = 1;
                // Makes sure the case really tests a placeholder; an ordinary container here would
                // only repeat the "container" shape.
                Assert.IsType<KVContainerDangle>(placeholder);
                return (root, placeholder);
            default:
                return (root, root["Unit"]);
        }
    }
}
