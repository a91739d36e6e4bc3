using System.Globalization;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;

namespace Glenspire.Shell;

public sealed partial class PZGameSaver
{
    /// <summary>The slots the list shows; the game uses slot 1, slot 3 is the test row.</summary>
    public const int ListedSlots = 3;

    /// <summary>The slot of the test row.</summary>
    public const int TestSlot = 3;

    /// <summary>The icon path of a saved slot before the hero id.</summary>
    public const string IconPrefix = "Sprites/Icons/closeup/thumb_";

    /// <summary>
    /// Rebuilds the save-slot list, session "SaveDatas".&lt;slot&gt;: slot 1's row from its save (or a new-game row
    /// when it has none or holds no readable save, which is then kept aside and removed), and "Recent" on slots 1 to 3
    /// marking the most recently saved one. The title runs it when it starts and resumes.
    /// </summary>
    public static void UpdateSaveDatas()
    {
        var best = double.MaxValue;
        var recent = 0;
        for (var slot = 1; slot <= 1; slot++)
        {
            var account = ReadSave(slot);
            if (account is null)
            {
                SetNewGame(slot);
            }
            else
            {
                var elapsed = (KVSystem.Now - KVDateTimeUtil.ToDateTime(account["LastSaveTime"])).TotalSeconds;
                if (elapsed < best)
                {
                    best = elapsed;
                    recent = slot;
                }
                Row(slot)["DeltaT"] = DeltaText(elapsed);
                SetLoad(slot, account);
            }
            Row(slot)["SaveID"] = slot;
        }
        for (var slot = 1; slot <= ListedSlots; slot++)
            Row(slot)["Recent"] = slot == recent;
    }

    /// <summary>
    /// The text of the time since a save: whole days followed by "일전" from one day on, else whole hours followed by
    /// "시간전", else whole minutes followed by "분전", else "1분 미만".
    /// </summary>
    public static string DeltaText(double seconds)
    {
        var span = TimeSpan.FromSeconds(Math.Max(0, Math.Min(seconds, TimeSpan.MaxValue.TotalSeconds - 1)));
        if (span.TotalDays >= 1)
            return Whole(span.TotalDays) + "일전";
        if (span.TotalHours >= 1)
            return Whole(span.TotalHours) + "시간전";
        if (span.TotalMinutes >= 1)
            return Whole(span.TotalMinutes) + "분전";
        return "1분 미만";
    }

    private static string Whole(double value) => Math.Floor(value).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A saved slot's row: the icon of the last hired hero (in stored order; the tap hero's when none), the button
    /// "불러오기" ("테스트" on the test slot), the saved gold, and "Exist" (false on the test slot).
    /// </summary>
    public static void SetLoad(int slot, KVEntity account)
    {
        var row = Row(slot);
        var hero = "fighter";
        foreach (var record in account["Heroes"])
        {
            if (!record.IsValue && record["Level"].GetDouble() != 0)
                hero = record.ID!.ToLowerInvariant();
        }
        row["Icon"] = IconPrefix + hero;
        row["Button"] = slot == TestSlot ? "테스트" : "불러오기";
        row["Gold"] = account["Gold"];
        row["Exist"] = slot != TestSlot;
    }

    /// <summary>An empty slot's row: only the button "새게임"; "Recent" is set by the list.</summary>
    public static void SetNewGame(int slot)
    {
        var row = Row(slot);
        foreach (var key in new[] { "DeltaT", "Icon", "Gold", "Exist" })
            row[key] = false;
        row["Button"] = "새게임";
    }

    private static KVEntity Row(int slot) => KVGame.session["SaveDatas"][slot.ToString(CultureInfo.InvariantCulture)];
}
