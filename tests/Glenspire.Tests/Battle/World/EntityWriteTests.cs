using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Tests.Battle.World;

/// <summary>
/// The frame path's reads and writes against the ordinary ones: the same tree comes out whether a unit's entity is
/// its container, a link to it or a placeholder that stands for it.
/// </summary>
public class EntityWriteTests
{
    private const string Tree = """{ "Owner": { "Range": 300, "Kind": "Far" }, "Unit": { "Delay": 1.5, "Flag": "True", "Name": "A" } }""";

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var shape in new[] { "container", "link", "placeholder" })
        {
            foreach (var op in new[] { "number kept", "number new", "copy present", "copy absent", "clear", "clear absent" })
                data.Add(shape, op);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void WritesLeaveTheTreeAsTheOrdinaryWriteDoes(string shape, string op)
    {
        var (ordinaryRoot, ordinary) = Make(shape);
        var (frameRoot, frame) = Make(shape);
        var owner = ordinaryRoot["Owner"];
        var frameOwner = frameRoot["Owner"];
        switch (op)
        {
            case "number kept":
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

        Assert.Equal(JsonLoader.SaveToJsonNoIndent(ordinaryRoot), JsonLoader.SaveToJsonNoIndent(frameRoot));
    }

    [Theory]
    [InlineData("container")]
    [InlineData("link")]
    [InlineData("placeholder")]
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
    }

    private static (KVEntity Root, KVEntity Unit) Make(string shape)
    {
        var root = JsonLoader.Parse(Tree)!;
        switch (shape)
        {
            case "link":
                return (root, root["Unit"].Link()!);
            case "placeholder":
                // Read while absent, then written: the placeholder now stands for the container it made.
                root["Unit"] = false;
                var placeholder = root["Unit"];
                placeholder["Delay"] = 1.5;
                placeholder["Flag"] = true;
                placeholder["Name"] = "A";
                Assert.IsType<KVContainerDangle>(placeholder);
                return (root, placeholder);
            default:
                return (root, root["Unit"]);
        }
    }
}
