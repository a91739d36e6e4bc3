/*
 * Receives the commands that screens send and appends each to `Commands` in order of arrival, for
 * tests to read afterwards. Most handlers only record; a few also write to the entity, so that a
 * test can follow the result back to the screen.
 */
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.UI;

/// <summary>A game object for screen tests: records every command with the entity it was sent with.</summary>
public sealed partial class UITestGame : KVGame
{
    public List<(string Name, KVEntity Entity)> Commands { get; } = [];

    public IEnumerable<string> Names => Commands.Select(c => c.Name);

    [KVCommand]
    public void UIBindAddGold(KVEntity entity)
    {
        Commands.Add((nameof(UIBindAddGold), entity));
        entity["Gold"] = entity["Gold"].GetInt() + 10;
    }

    [KVCommand]
    public void UIBindNoticeShown(KVEntity entity) => Commands.Add((nameof(UIBindNoticeShown), entity));

    [KVCommand]
    public void UIBindNoticeHidden(KVEntity entity) => Commands.Add((nameof(UIBindNoticeHidden), entity));

    /// <summary>
    /// The recorded name ends with the new text, taken from `PlayerName` if the entity has that
    /// child and from `Name` otherwise.
    /// </summary>
    [KVCommand]
    public void UIBindNameChanged(KVEntity entity) =>
        Commands.Add((nameof(UIBindNameChanged) + ":" + entity[entity.IsExistChild("PlayerName") ? "PlayerName" : "Name"], entity));

    [KVCommand]
    public void UIBindOpen(KVEntity entity) => Commands.Add((nameof(UIBindOpen), entity));

    /// <summary>
    /// Sets up the session only; tests fill in the data they need.
    /// </summary>
    protected override void Init() => InitSession();
}
