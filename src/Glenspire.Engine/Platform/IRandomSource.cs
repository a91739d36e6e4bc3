namespace Glenspire.Engine.Platform;

/// <summary>Random numbers for the engine and the game; implementations are seeded so runs repeat.</summary>
public interface IRandomSource
{
    /// <summary>An integer in [low, high); low itself when high is not above low.</summary>
    int Range(int low, int high);

    /// <summary>A float in [low, high); low itself when high is not above low.</summary>
    float Range(float low, float high);

    /// <summary>A float in [0, 1).</summary>
    float NextFloat();

    /// <summary>Starts the sequence again from <paramref name="seed"/>: the draws that follow are those of a new source of that seed.</summary>
    void Reseed(int seed);
}
