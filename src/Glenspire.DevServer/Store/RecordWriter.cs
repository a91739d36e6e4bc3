using System.Buffers;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glenspire.DevServer.Store;

/// <summary>
/// The JSON writer of a thread, with its buffer, for the texts a record is stored as: each text is written into the
/// same buffer, compared with the text stored before it and copied out only when it differs, so a record's texts cost
/// no buffers of their own.
/// </summary>
internal sealed class RecordWriter
{
    /// <summary>A buffer grown past this is let go after its use rather than kept by the thread.</summary>
    private const int MostKeptBytes = 256 * 1024;

    [ThreadStatic]
    private static RecordWriter? t_writer;

    private ArrayBufferWriter<byte> _buffer = new(4096);

    private RecordWriter() => Json = new Utf8JsonWriter(_buffer);

    /// <summary>The writer the next text is written to.</summary>
    public Utf8JsonWriter Json { get; }

    /// <summary>The thread's writer, empty.</summary>
    public static RecordWriter Start()
    {
        var writer = t_writer ??= new RecordWriter();
        writer.Clear();
        return writer;
    }

    /// <summary>The text written since the last one as a new array, or null when it is <paramref name="before"/>; the writer is empty again.</summary>
    public byte[]? Changed(byte[]? before)
    {
        Json.Flush();
        var written = _buffer.WrittenSpan;
        var text = before is not null && written.SequenceEqual(before) ? null : written.ToArray();
        Clear();
        return text;
    }

    /// <summary>
    /// Whether <paramref name="node"/> as compact JSON text (as <see cref="JsonNode.ToJsonString"/> writes it) is at most
    /// <paramref name="most"/> UTF-8 bytes. A node still as it was parsed is not written when its text is short enough
    /// that no writing of it can pass the length: the writer's escapes take at most six bytes for each byte they stand for.
    /// </summary>
    public static bool Fits(JsonNode node, int most)
    {
        if (RecordCopy.ParsedText(node) is { } text && System.Runtime.InteropServices.JsonMarshal.GetRawUtf8Value(text).Length <= most / 6)
            return true;
        return Utf8Length(node) <= most;
    }

    /// <summary>The length in UTF-8 bytes of <paramref name="node"/> as compact JSON text (as <see cref="JsonNode.ToJsonString"/> writes it).</summary>
    public static int Utf8Length(JsonNode node)
    {
        var writer = Start();
        node.WriteTo(writer.Json);
        writer.Json.Flush();
        int length = writer._buffer.WrittenCount;
        writer.Clear();
        return length;
    }

    /// <summary>The text written since the last one, flushed; valid until the next write or <see cref="Clear"/>.</summary>
    public ReadOnlySpan<byte> Written
    {
        get
        {
            Json.Flush();
            return _buffer.WrittenSpan;
        }
    }

    /// <summary>Empties the writer (its buffer let go when it grew large).</summary>
    public void Clear()
    {
        if (_buffer.Capacity > MostKeptBytes)
            _buffer = new ArrayBufferWriter<byte>(4096);
        else
            _buffer.ResetWrittenCount();
        Json.Reset(_buffer);
    }
}
