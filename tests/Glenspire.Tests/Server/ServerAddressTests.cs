/*
 * Pins which addresses ServerAddress.Normalize accepts as a server base and the form it returns.
 * An accepted address comes back normalized with a null problem; a refused one gives null and a
 * problem text that is not empty, so the two results must always agree.
 */
using Glenspire.Server;

namespace Glenspire.Tests.Server;

public class ServerAddressTests
{
    /// <summary>
    /// The last row covers trimming and the default port together: the outer spaces and the :80 are
    /// both gone from the result.
    /// </summary>
    [Theory]
    [InlineData("https://game.example", "https://game.example/")]
    [InlineData("https://game.example/api/", "https://game.example/api/")]
    [InlineData("http://127.0.0.1:5000", "http://127.0.0.1:5000/")]
    [InlineData("http://localhost:5000/", "http://localhost:5000/")]
    [InlineData("http://[::1]:5000/", "http://[::1]:5000/")]
    [InlineData(" http://127.0.0.2:80/ ", "http://127.0.0.2/")]
    public void Https_anywhere_and_http_to_this_device_are_accepted_as_bases(string text, string expected)
    {
        Assert.Equal(expected, ServerAddress.Normalize(text, out var problem));
        Assert.Null(problem);
    }

    /// <summary>
    /// A host that only begins with localhost is refused, so comparing the start of the name would
    /// not do.
    /// </summary>
    [Theory]
    [InlineData("http://192.168.0.10:5000/")]
    [InlineData("http://game.example/")]
    [InlineData("http://localhost.evil.example/")]
    [InlineData("https://user:pw@game.example/")]
    [InlineData("https://game.example/?next=1")]
    [InlineData("ftp://game.example/")]
    [InlineData("game.example")]
    [InlineData("")]
    public void Other_addresses_are_refused_with_a_reason(string text)
    {
        Assert.Null(ServerAddress.Normalize(text, out var problem));
        Assert.False(string.IsNullOrEmpty(problem));
    }
}
