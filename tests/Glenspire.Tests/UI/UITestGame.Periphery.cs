/*
 * Writes the values a command sees into its recorded name, because the entity beside it is a live
 * reference that may change after the call.
 */
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.UI;

/// <summary>Commands of the gesture, window and list screens; each records a snapshot of what it reads.</summary>
public sealed partial class UITestGame
{
    [KVCommand]
    public void PeriDragBegin(KVEntity entity) => Commands.Add(($"{nameof(PeriDragBegin)}:{Drag(entity)}", entity));

    [KVCommand]
    public void PeriDragMove(KVEntity entity) => Commands.Add(($"{nameof(PeriDragMove)}:{Drag(entity)}", entity));

    [KVCommand]
    public void PeriDragEnd(KVEntity entity) => Commands.Add(($"{nameof(PeriDragEnd)}:{Drag(entity)}", entity));

    [KVCommand]
    public void PeriHeld(KVEntity entity) => Commands.Add(($"{nameof(PeriHeld)}:{entity["LongPressDuration"].GetDouble():0.00}", entity));

    /// <summary>
    /// Records first, then clears `Open` on the entity, so a window bound to that flag can close.
    /// </summary>
    [KVCommand]
    public void PeriClose(KVEntity entity)
    {
        Commands.Add(($"{nameof(PeriClose)}:{entity.ID}", entity));
        entity["Open"] = false;
    }

    /// <summary>
    /// Gives "none" when `Drag` is false, otherwise the position in whole numbers: X 12.4 and Y 7.6
    /// become "12,8".
    /// </summary>
    private static string Drag(KVEntity entity) =>
        entity["Drag"] == false ? "none" : $"{entity["Drag"]["X"].GetDouble():0},{entity["Drag"]["Y"].GetDouble():0}";
}
