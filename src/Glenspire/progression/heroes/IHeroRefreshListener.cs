namespace Glenspire.Progression.Heroes;

/// <summary>Hears each outermost call of <see cref="HeroManager.UpdateHeroes"/> of a game (see <see cref="HeroRefreshCalls"/>).</summary>
public interface IHeroRefreshListener
{
    /// <summary>A call begins, before it reads the records.</summary>
    void Began(bool forceUpdate);

    /// <summary>The call has ended: <paramref name="refreshed"/> views were refreshed and <paramref name="made"/> made.</summary>
    void Ended(bool forceUpdate, int refreshed, int made);
}
