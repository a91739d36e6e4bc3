using Glenspire.Entity;

namespace Glenspire.Play.Stages;

/// <summary>
/// The pick pool of a wave, drawn without being built: candidate k stands in the pool m / w(k) times, m being the
/// product of the rounded scores w, so its chance is inversely proportional to its score. A draw takes an index below
/// the pool size from the generator and finds its candidate by cumulative counts, which gives the same seeded result
/// as a materialised pool. The product is taken in 64 bits; when it would not fit, the least common multiple of the
/// scores gives the same chances (and is logged), and past that a draw by the fractions 1 / w.
/// </summary>
internal sealed class PickPool
{
    private readonly List<(string Id, double Cost, long Weight)> _candidates = [];
    private long[]? _counts;
    private long _size;
    private bool _fractions;

    /// <summary>Adds a candidate with its cost in the budget and its rounded score (at least 1).</summary>
    public void Add(string id, double cost, long weight)
    {
        _candidates.Add((id, cost, Math.Max(1, weight)));
        _counts = null;
    }

    /// <summary>Draws one candidate with the generator; there must be at least one.</summary>
    public (string Id, double Cost) Draw(Random pick)
    {
        if (_counts is null)
            Size();
        if (_fractions)
            return DrawByFractions(pick);
        long index = _size <= int.MaxValue ? pick.Next((int)_size) : pick.NextInt64(_size);
        for (int k = 0; k < _counts!.Length; k++)
        {
            if (index < _counts[k])
                return (_candidates[k].Id, _candidates[k].Cost);
            index -= _counts[k];
        }
        return (_candidates[^1].Id, _candidates[^1].Cost);
    }

    private void Size()
    {
        _counts = new long[_candidates.Count];
        _fractions = false;
        if (Fill(Product(), false) || Fill(LeastCommonMultiple(), true))
            return;
        KVShared.Log.Warn("Wave picks: the scores of {0} candidates are too large to count; picks follow their fractions", _candidates.Count);
        _fractions = true;
    }

    private bool Fill(long? multiple, bool leastCommonMultiple)
    {
        if (multiple is not { } m)
            return false;
        try
        {
            long size = 0;
            for (int k = 0; k < _candidates.Count; k++)
            {
                _counts![k] = m / _candidates[k].Weight;
                size = checked(size + _counts[k]);
            }
            _size = size;
            if (leastCommonMultiple)
                KVShared.Log.Warn("Wave picks: the product of the scores of {0} candidates does not fit 64 bits; their least common multiple is used", _candidates.Count);
            return true;
        }
        catch (OverflowException)
        {
            return false;
        }
    }

    private long? Product()
    {
        try
        {
            long m = 1;
            foreach (var c in _candidates)
                m = checked(m * c.Weight);
            return m;
        }
        catch (OverflowException)
        {
            return null;
        }
    }

    private long? LeastCommonMultiple()
    {
        try
        {
            long m = 1;
            foreach (var c in _candidates)
                m = checked(m / Gcd(m, c.Weight) * c.Weight);
            return m;
        }
        catch (OverflowException)
        {
            return null;
        }
    }

    private static long Gcd(long a, long b)
    {
        while (b != 0)
            (a, b) = (b, a % b);
        return a;
    }

    private (string Id, double Cost) DrawByFractions(Random pick)
    {
        double total = 0;
        foreach (var c in _candidates)
            total += 1.0 / c.Weight;
        double at = pick.NextDouble() * total;
        foreach (var c in _candidates)
        {
            at -= 1.0 / c.Weight;
            if (at < 0)
                return (c.Id, c.Cost);
        }
        return (_candidates[^1].Id, _candidates[^1].Cost);
    }
}
