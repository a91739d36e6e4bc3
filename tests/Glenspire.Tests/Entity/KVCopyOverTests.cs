using Glenspire.Entity;
using Glenspire.Testing;

namespace Glenspire.Tests.Entity;

/// <summary>A copy written over a held container: in place only where the held one has the copy's shape.</summary>
public sealed class KVCopyOverTests
{
    private const string Row = """{"Row":{"Name":"Bear","Level":3,"Rate":1.5,"Deep":{"A":1,"B":"x"}}}""";

    private static string Json(KVEntity e) => JsonWriter.Write(e, sort: false, indented: false);

    /// <summary>Held views and whether each takes the row in place ("Flag" being the caller's own extra key).</summary>
    [Theory]
    [InlineData("""{"Name":"Wolf","Level":9,"Rate":2,"Deep":{"A":5,"B":"y"}}""", true)]
    [InlineData("""{"Name":"Wolf","Level":9,"Rate":2,"Deep":{"A":5,"B":"y"},"Flag":"True"}""", true)]
    [InlineData("""{"Name":"Wolf","Level":9,"Rate":2,"Deep":{"A":5,"B":"y"},"Stale":1}""", false)]
    [InlineData("""{"Name":"Wolf","Level":9,"Rate":2,"Deep":{"A":5,"B":"y","Stale":1}}""", false)]
    [InlineData("""{"Name":"Wolf","Deep":{"A":5,"B":"y"},"Level":9,"Rate":2}""", false)]
    [InlineData("""{"Name":"Wolf","Level":9,"Rate":2}""", false)]
    [InlineData("""{"Name":"Wolf","Level":9,"Rate":2,"Deep":7}""", false)]
    [InlineData("""{"Name":{"X":1},"Level":9,"Rate":2,"Deep":{"A":5,"B":"y"}}""", false)]
    public void AHeldViewTakesTheRowInPlaceOnlyWhenItHasTheRowsShape(string held, bool inPlace)
    {
        var data = JsonLoader.Parse(Row)!;
        var root = JsonLoader.Parse("{\"View\":" + held + "}")!;
        var view = root["View"];
        var deep = KVInPlace.Child(view, "Deep");

        // What a rebuild does: the row over the held view where it fits (the extra key being its own to write), else a copy.
        if (KVCopyOver.Fits(view, data["Row"], "Flag"))
        {
            KVCopyOver.Write(view, data["Row"]);
            KVInPlace.Clear(view, "Flag");
        }
        else
        {
            root["View"] = data["Row"];
        }

        Assert.Equal(Json(data["Row"]), Json(root["View"]));
        Assert.Equal(inPlace, ReferenceEquals(view, root["View"]));
        if (inPlace)
            Assert.Same(deep, root["View"]["Deep"]);
        Assert.NotSame(data["Row"], root["View"]);
    }

    [Fact]
    public void ARowThatHoldsALinkIsCopiedTheOrdinaryWay()
    {
        var data = JsonLoader.Parse("""{"Owner":{"A":1},"Row":{"Name":"Bear"}}""")!;
        data["Row"]["Owner"] = data["Owner"].Link();
        var root = JsonLoader.Parse("""{"View":{"Name":"Wolf","Owner":{"A":2}}}""")!;
        var view = root["View"];

        KVCopyOver.Put(root, "View", data["Row"]);

        Assert.NotSame(view, root["View"]);
        Assert.Equal(1, root["View"]["Owner"]["A"].GetInt());
        Assert.Equal("Bear", root["View"]["Name"].ToString());
    }

    /// <summary>The key deleted from the held copy, and whether the copy is written back in place.</summary>
    [Theory]
    [InlineData("Name", "Name", true)]
    [InlineData("Rate", "Rate", true)]
    [InlineData("Name", "Rate", false)]
    [InlineData("Name", null, false)]
    public void AHeldCopyThatLostAKeyTakesItBackInItsPlace(string deleted, string? dropped, bool inPlace)
    {
        var data = JsonLoader.Parse(Row)!;
        var root = new KVContainer();
        root["View"] = data["Row"];
        var view = root["View"];
        view[deleted] = false;

        KVCopyOver.Put(root, "View", data["Row"], dropped);

        Assert.Equal(Json(data["Row"]), Json(root["View"]));
        Assert.Equal(inPlace, ReferenceEquals(view, root["View"]));
    }
}
