/*
 * Checks GZipper on two levels: packing named children of an entity tree to base64 text and back
 * in place, and packing plain bytes or texts. Packed data is read back by GZipper and also by
 * independent readers, GZipStream or the shell's gzip and base64, so an error shared by both
 * halves of GZipper shows up. The remaining tests fix the edges: absent or empty input, damaged
 * input and the limit on unpacked size.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using Glenspire.Entity;
using Glenspire.Testing;

namespace Glenspire.Tests.Entity;

public class GZipperTests
{
    /// <summary>
    /// Spelled exactly as the compact writer spells it (no blanks, -1E+20, the flag as text),
    /// because a round trip is compared with this text character by character. The name holds one-,
    /// two-, three- and four-byte UTF-8 characters.
    /// </summary>
    private const string Body = """{"Player":{"Gold":1500,"Rate":0.25,"Name":"Ünïcode 한글 😀","Flags":{"Tutorial":"True"}},"Big":-1E+20}""";

    [Fact]
    public void PackThenUnpackKeepsKeysValuesAndKinds()
    {
        var zipper = new GZipper();
        var message = JsonLoader.Parse("{\"Body\":" + Body + ",\"Other\":1}")!;
        zipper.CompressEntity(message, ["Body"]);
        Assert.IsType<KVValueString>(message["Body"]);
        zipper.DecompressEntity(message, ["Body"]);
        Assert.Equal("{\"Body\":" + Body + ",\"Other\":1}", JsonLoader.SaveToJsonNoIndent(message));
        // Gold and Rate must come back as different kinds, 1500 as an int and 0.25 as a double;
        // equal text alone would not prove that.
        Assert.IsType<KVValueDouble>(message["Body"]["Player"]["Rate"]);
        Assert.IsType<KVValueInt>(message["Body"]["Player"]["Gold"]);
    }

    [Fact]
    public void AbsentAndValueKeysPackTheEmptyObjectWhichUnpacksToNothing()
    {
        var zipper = new GZipper();
        var message = KVEntity.Empty;
        message["Keep"] = 1;
        message["Value"] = 5;
        using var log = new LogCapture();
        zipper.CompressEntity(message, ["Absent", "Value"]);
        Assert.True(log.Has("Error", "Can't get Enumerator in Value : {0}, ID:{1}"));
        // The second argument is a fallback. It differs from "{}", so this result must come from
        // the packed data.
        Assert.Equal("{}", zipper.DecompressFromBase64(message["Absent"].ToString(), "x"));
        Assert.Equal("{}", zipper.DecompressFromBase64(message["Value"].ToString(), "x"));
        zipper.DecompressEntity(message, ["Absent", "Value"]);
        Assert.False(message.IsExistChild("Absent"));
        Assert.False(message.IsExistChild("Value"));
    }

    [Fact]
    public void TextsAndBytes()
    {
        var zipper = new GZipper();
        // The cast picks the text overload. Null and empty texts give null bytes, whereas an empty
        // byte array gives a whole gzip stream.
        Assert.Null(zipper.Compress((string?)null));
        Assert.Null(zipper.Compress(string.Empty));
        Assert.Equal(string.Empty, zipper.CompressToBase64(string.Empty));
        Assert.Equal("dflt", zipper.Decompress((byte[]?)null, "dflt"));
        // Random bytes hardly compress, so the packed form stays about as long as the input; the
        // fixed seed makes each run the same.
        var bytes = new byte[100_000];
        new Random(7).NextBytes(bytes);
        Assert.Equal(bytes, zipper.Decompress(zipper.Compress(bytes)));
        var packed = zipper.CompressToBase64(Body);
        Assert.DoesNotContain('\n', packed);
        Assert.Equal(Body, zipper.DecompressFromBase64(packed, "{}"));
        using var gzip = new GZipStream(new MemoryStream(Convert.FromBase64String(packed)), CompressionMode.Decompress);
        using var reader = new StreamReader(gzip, Encoding.UTF8);
        Assert.Equal(Body, reader.ReadToEnd());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(StreamExtensions.BufferSize - 1)]
    [InlineData(StreamExtensions.BufferSize)]
    [InlineData(StreamExtensions.BufferSize + 1)]
    [InlineData(3 * StreamExtensions.BufferSize + 7)]
    public void BytesOfAnyLengthPackWholeForThePlatformsReaderAndOurs(int length)
    {
        var bytes = new byte[length];
        // The pattern repeats every 251 bytes, so blocks of a power-of-two length differ and a
        // lost or swapped block is noticed.
        for (int i = 0; i < length; i++)
            bytes[i] = (byte)(i * 7 % 251);
        var packed = new GZipper().Compress(bytes);

        Assert.Equal(bytes, new GZipper().Decompress(packed));
        using var gzip = new GZipStream(new MemoryStream(packed), CompressionMode.Decompress);
        using var unpacked = new MemoryStream();
        gzip.CopyTo(unpacked);
        Assert.Equal(bytes, unpacked.ToArray());
    }

    [Fact]
    public void NoBytesPackToAWholeStreamThatUnpacksToNoBytes()
    {
        var zipper = new GZipper();
        var packed = zipper.Compress([]);
        Assert.Empty(zipper.Decompress(packed));
        Assert.Equal(string.Empty, zipper.Decompress(packed, "x"));
        using var gzip = new GZipStream(new MemoryStream(packed), CompressionMode.Decompress);
        Assert.Equal(-1, gzip.ReadByte());
        if (File.Exists("/usr/bin/gzip") && File.Exists("/usr/bin/base64"))
        {
            Assert.Equal(string.Empty, Shell("base64 -d | gunzip", Convert.ToBase64String(packed)));
        }
    }

    [Fact]
    public void DamagedInputRaisesTheFormatOrDataError()
    {
        var zipper = new GZipper();
        Assert.Throws<FormatException>(() => zipper.DecompressFromBase64("not base64!", "{}"));
        Assert.Throws<InvalidDataException>(() => zipper.DecompressFromBase64(Convert.ToBase64String("plain"u8.ToArray()), "{}"));
        // Twenty bytes keep the ten-byte gzip header and cut the stream before its end, so the
        // error must come from the missing rest.
        var truncated = zipper.Compress(Encoding.UTF8.GetBytes(new string('x', 10_000)))[..20];
        Assert.Throws<InvalidDataException>(() => zipper.Decompress(truncated));

        var message = KVEntity.Empty;
        // The value is over 3000 characters long, so a message under 400 cannot quote it whole.
        message["Patch"] = "Token-abc%%%" + new string('z', 3000);
        var e = Assert.Throws<FormatException>(() => zipper.DecompressEntity(message, ["Patch"]));
        Assert.True(e.Message.Length < 400);
    }

    [Fact]
    public void UnpackingIsBounded()
    {
        // Zeros pack to a small fraction of 200,000 bytes, so only a limit on the unpacked size
        // can reject this input.
        var packed = new GZipper().Compress(new byte[200_000]);
        var small = new GZipper { MaxDecompressedBytes = 100_000 };
        var e = Assert.Throws<InvalidDataException>(() => small.Decompress(packed));
        Assert.Contains("100000", e.Message);
        Assert.Equal(200_000, new GZipper().Decompress(packed).Length);
        Assert.Equal(64L * 1024 * 1024, new GZipper().MaxDecompressedBytes);
    }

    [Fact]
    public void SystemToolsReadOurPackingAndWeReadTheirs()
    {
        if (!File.Exists("/usr/bin/gzip") || !File.Exists("/usr/bin/base64"))
        {
            return;
        }
        var zipper = new GZipper();
        Assert.Equal(Body, Shell("base64 -d | gunzip", zipper.CompressToBase64(Body)));
        Assert.Equal("{}", Shell("base64 -d | gunzip", zipper.CompressToBase64("{}")));
        // Only the unpacked text is compared, since two gzip writers may pack the same text into
        // different bytes. With -w0 the base64 has no line breaks.
        var theirs = Shell("gzip -c | base64 -w0", Body);
        Assert.Equal(Body, zipper.DecompressFromBase64(theirs, "{}"));
    }

    /// <summary>
    /// Feeds the input to a shell pipeline as UTF-8 without a byte order mark and returns its
    /// output. The exit code checked is that of the pipeline's last command.
    /// </summary>
    private static string Shell(string pipeline, string input)
    {
        var start = new ProcessStartInfo("/bin/sh", ["-c", pipeline])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            StandardOutputEncoding = new UTF8Encoding(false),
            UseShellExecute = false,
        };
        using var process = Process.Start(start)!;
        var bytes = new UTF8Encoding(false).GetBytes(input);
        process.StandardInput.BaseStream.Write(bytes);
        // Closing the input signals its end; without that the tools would keep waiting and
        // ReadToEnd would not return.
        process.StandardInput.Close();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
        return output;
    }
}
