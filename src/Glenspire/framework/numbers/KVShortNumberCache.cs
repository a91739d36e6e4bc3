namespace Glenspire.Framework.Numbers;

/// <summary>The last five distinct numbers of a short-number tag with their texts, replaced in ring order.</summary>
internal sealed class KVShortNumberCache
{
    private const int Size = 5;
    private readonly double[] _numbers = new double[Size];
    private readonly string?[] _texts = new string?[Size];
    private int _position;

    public string Get(double value, Func<double, string> compute)
    {
        for (var i = 0; i < Size; i++)
        {
            if (_texts[i] is { } text && _numbers[i] == value)
            {
                return text;
            }
        }

        var computed = compute(value);
        _numbers[_position] = value;
        _texts[_position] = computed;
        _position = (_position + 1) % Size;
        return computed;
    }
}
