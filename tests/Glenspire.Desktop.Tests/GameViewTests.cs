using Glenspire.Desktop.Scenes;
using Glenspire.Engine.Objects;

namespace Glenspire.Tests.Desktop;

/// <summary>The game view makes every screen of its table once, and the title's cover knows which are the normal game's.</summary>
public sealed class GameViewTests
{
    [Fact]
    public void Every_screen_of_the_table_is_made_once_under_its_own_name()
    {
        Assert.Equal(GameView.Screens.Count, GameView.Screens.Select(s => s.Name).Distinct(StringComparer.Ordinal).Count());
        IReadOnlyDictionary<string, GameObject>? made = null;
        ScreenGame.Boot(scene => made = GameView.Compose(scene), consentStored: true);

        Assert.NotNull(made);
        Assert.Equal(GameView.Screens.Select(s => s.Name).Order(StringComparer.Ordinal), made!.Keys.Order(StringComparer.Ordinal));
        Assert.All(made, pair => Assert.Equal(pair.Key, pair.Value.Name));
    }
}
