namespace Glenspire.Battle.World.Factory;

/// <summary>The tutorial's hints as the battle's components show them: the tutorial manager implements it.</summary>
public interface ITeaserHints
{
    /// <summary>Shows the teaser hint with that id.</summary>
    void StartTeaser(string teaser);
}
