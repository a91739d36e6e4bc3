namespace Glenspire.Engine.Net;

/// <summary>
/// One HTTP POST to send: the body goes as one block with a known length (no chunked transfer) and
/// without the expect-continue handshake; the headers, then "Content-Type", then the trailing headers
/// go in the order given.
/// </summary>
/// <param name="Url">Absolute http or https address.</param>
/// <param name="Body">The raw body.</param>
/// <param name="ContentType">Content type of the body.</param>
/// <param name="Headers">Request headers in order; "Content-Type" is not among them.</param>
/// <param name="TimeoutSeconds">Whole seconds before the transport gives up; 0 or less leaves it to the caller.</param>
/// <param name="TrailingHeaders">Headers that follow "Content-Type", in order; none when null.</param>
public sealed record HttpPost(
    string Url,
    byte[] Body,
    string ContentType,
    IReadOnlyList<KeyValuePair<string, string>> Headers,
    int TimeoutSeconds,
    IReadOnlyList<KeyValuePair<string, string>>? TrailingHeaders = null);
