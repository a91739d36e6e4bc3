using System.Globalization;
using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis;

namespace Glenspire.Tests.DevServer;

/// <summary>A record's number reads the same whether its value was read from text or written in this request.</summary>
public sealed class PlayerRecordTests
{
    public static TheoryData<JsonNode?, string> Numbers => new()
    {
        { JsonValue.Create(3L), "3" },
        { JsonValue.Create(7), "7" },
        { JsonValue.Create(0.1), "0.1" },
        { JsonValue.Create(long.MaxValue), "9223372036854775807" },
        { JsonValue.Create(-2.5e300), "-2.5e300" },
        // A float reads as its text does, not as the double it widens to.
        { JsonValue.Create(0.1f), "0.1" },
        { JsonValue.Create(1.25m), "1.25" },
        { JsonNode.Parse("12.5"), "12.5" },
        { JsonNode.Parse("1e400"), "0" },
        { JsonValue.Create("12"), "0" },
        { null, "0" },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void A_number_reads_as_its_text_does(JsonNode? node, string text)
    {
        Assert.Equal(double.Parse(text, CultureInfo.InvariantCulture), PlayerRecord.Number(node));
        if (node is not null)
            Assert.Equal(PlayerRecord.Number(JsonNode.Parse(node.ToJsonString())), PlayerRecord.Number(node));
    }
}
