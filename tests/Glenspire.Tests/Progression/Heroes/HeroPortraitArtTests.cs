/*
 * Checks the portrait files against the data in both directions: every portrait a row names must
 * exist with the right size and enough colours, and every PNG in the folder must be named by a
 * row. NamedPortraits gathers the names from the loaded tables, and ReadPng decodes a picture far
 * enough to count its colours without an image library. Both tests make the headless game current
 * first, since the tables are read through the static KVSystem.
 */
using System.IO.Compression;
using Glenspire.Framework.Boot;
using Glenspire.Testing;

namespace Glenspire.Tests.Progression.Heroes;

/// <summary>
/// The hero portraits our data names are the ones tools/make_hero_portraits.py draws from the heroes' looks: a 64x64
/// icon or a 128x128 full figure each, shaded (a flat placeholder tile has a handful of colours), and every picture of
/// resources/Sprites/Heroes is one that a hero or costume row names.
/// </summary>
public sealed class HeroPortraitArtTests : IDisposable
{
    private readonly HeadlessGame _game = new(ShippedData.Boot);

    public void Dispose() => _game.Dispose();

    private static string Folder => Path.Combine(ShippedData.Folders.Resources, "Sprites", "Heroes");

    /// <summary>Every portrait name of the hero and costume rows with the size the generator draws it at.</summary>
    private static Dictionary<string, int> NamedPortraits()
    {
        var named = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var hero in KVSystem.GetEntities("Costumes").Where(h => !h.IsValue))
        {
            foreach (var costume in hero.Where(c => !c.IsValue))
            {
                // Plain assignment lets a later row overwrite an earlier one, so a name that a
                // costume uses for both pictures ends up expected at 128.
                named[costume["Icon"].ToString()] = 64;
                named[costume["FullIcon"].ToString()] = 128;
            }
        }
        // TryAdd keeps the size a costume row has already given, so a hero whose icon is a full
        // figure is still expected at 128.
        foreach (var hero in KVSystem.GetEntities("Heroes").Where(h => !h.IsValue))
            named.TryAdd(hero["Icon"].ToString(), 64);
        // Drops names that lie outside the portrait folder, including empty ones from rows without
        // a picture.
        return named.Where(p => p.Key.StartsWith("Sprites/Heroes/", StringComparison.Ordinal)).ToDictionary(p => p.Key, p => p.Value);
    }

    [Fact]
    public void Every_named_hero_portrait_is_drawn_from_its_look()
    {
        _game.MakeCurrent();
        var named = NamedPortraits();
        // Guards against tables that failed to load: with no names the loop would find no faults
        // and pass.
        Assert.Contains("Sprites/Heroes/Valkyrie", named.Keys);
        // Collected rather than asserted one by one, so a single run lists all the portraits to
        // redraw.
        var faults = new List<string>();
        foreach (var (name, size) in named.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            var path = Path.Combine(ShippedData.Folders.Resources, name + ".png");
            if (!File.Exists(path))
            {
                faults.Add($"{name}: not drawn");
                continue;
            }
            var (width, height, colours) = ReadPng(path);
            if (width != size || height != size || colours < 24)
                faults.Add($"{name}: {width}x{height} with {colours} colours, not a {size}x{size} portrait of a look");
        }
        Assert.True(faults.Count == 0, "run python3 tools/make_hero_portraits.py:\n" + string.Join("\n", faults));
    }

    [Fact]
    public void Every_hero_picture_is_one_a_row_names()
    {
        _game.MakeCurrent();
        var named = NamedPortraits();
        var stray = Directory.GetFiles(Folder, "*.png")
            .Select(f => "Sprites/Heroes/" + Path.GetFileNameWithoutExtension(f))
            .Where(n => !named.ContainsKey(n))
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.Empty(stray);
    }

    /// <summary>Width, height and the number of distinct opaque colours of an 8-bit RGBA PNG (other forms read 0 colours).</summary>
    private static (int Width, int Height, int Colours) ReadPng(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // The header chunk comes first in a PNG: 8 signature bytes, 4 of length and 4 of type put
        // the width at 16 and the height at 20.
        int width = ReadInt(bytes, 16), height = ReadInt(bytes, 20);
        if (bytes[24] != 8 || bytes[25] != 6)
            return (width, height, 0);
        // The compressed pixels may be split over several IDAT chunks that form one zlib stream,
        // so they are joined before inflating.
        using var idat = new MemoryStream();
        for (int i = 8; i + 8 <= bytes.Length;)
        {
            int length = ReadInt(bytes, i);
            if (bytes[i + 4] == 'I' && bytes[i + 5] == 'D' && bytes[i + 6] == 'A' && bytes[i + 7] == 'T')
                idat.Write(bytes, i + 8, length);
            // A chunk is length, type, data and checksum, 12 bytes around the data: a 13-byte
            // header chunk at 8 leads to 33.
            i += 12 + length;
        }
        idat.Position = 0;
        using var inflate = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflate.CopyTo(raw);
        var data = raw.ToArray();
        // Each row in the data has one filter byte before its pixels, so a 64-pixel row takes 256
        // + 1 bytes.
        int stride = width * 4;
        var previous = new byte[stride];
        var line = new byte[stride];
        var colours = new HashSet<int>();
        for (int y = 0; y < height; y++)
        {
            int at = y * (stride + 1);
            byte filter = data[at];
            for (int x = 0; x < stride; x++)
            {
                // Left, above and upper-left bytes, already decoded; neighbours outside the
                // picture count as 0, which is why previous starts zeroed.
                int a = x >= 4 ? line[x - 4] : 0, b = previous[x], c = x >= 4 ? previous[x - 4] : 0;
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                // Filter 4 takes the neighbour nearest to a + b - c, ties going to a, then b: for
                // 10, 20 and 15 the estimate is 15, so c wins.
                int predictor = filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => pa <= pb && pa <= pc ? a : pb <= pc ? b : c,
                    _ => 0,
                };
                // The cast wraps modulo 256, as the filters require: 250 + 10 gives 4.
                line[x] = (byte)(data[at + 1 + x] + predictor);
            }
            for (int x = 0; x < stride; x += 4)
            {
                if (line[x + 3] == 255)
                    colours.Add(line[x] << 16 | line[x + 1] << 8 | line[x + 2]);
            }
            (previous, line) = (line, previous);
        }
        return (width, height, colours.Count);
    }

    /// <summary>
    /// PNG integers are big-endian, whatever the byte order of the machine.
    /// </summary>
    private static int ReadInt(byte[] bytes, int at) => bytes[at] << 24 | bytes[at + 1] << 16 | bytes[at + 2] << 8 | bytes[at + 3];
}
