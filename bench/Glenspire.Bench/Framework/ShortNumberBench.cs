using BenchmarkDotNet.Attributes;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Text.Tags;

namespace Glenspire.Bench.Framework;

/// <summary>
/// Short number texts as bound texts refresh them: the same few amounts again and again through
/// the "BN" tag (cached), and a stream of new amounts straight through the short-text builder.
/// </summary>
[MemoryDiagnoser]
public class ShortNumberBench
{
    private readonly KVStringBigNumber _tag = new();
    private readonly KVEntity[] _shown = [12345.0, 1.5e9, 999.0, 7.25e15, 42.0];
    private readonly double[] _stream = Enumerable.Range(0, 1024).Select(i => Math.Pow(1.07, i)).ToArray();

    [Benchmark]
    public int RefreshShownAmounts()
    {
        var length = 0;
        foreach (var value in _shown)
        {
            length += _tag.OnValue(value).Length;
        }

        return length;
    }

    [Benchmark]
    public int FormatNewAmounts()
    {
        var length = 0;
        foreach (var value in _stream)
        {
            length += KVBigNumber.BigNumString(value).Length;
        }

        return length;
    }
}
