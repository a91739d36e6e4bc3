using System.Globalization;
using Glenspire.Entity;
using Glenspire.Framework.Boot;

namespace Glenspire.Clan.Chat;

/// <summary>
/// A chat ring: at most global "MaxChatCount" entries in "MaxChatCount" + 1 slots of its root's "List" (keys "0" to
/// "MaxChatCount"), "Index" the empty slot where the next entry goes; going up from "Index" + 1 and wrapping, the
/// filled slots run from the oldest entry to the newest. The clan ring is the player's "ClanChat" (saved with the
/// account); the global chat keeps another in the session.
/// </summary>
public static class ChatRing
{
    /// <summary>One minute in the chat's times, which count in days.</summary>
    public const double OneMinute = 1.0 / (24 * 60);

    /// <summary>A "Date" line at the start of the local day of <paramref name="time"/> when the ring's last line was on another day.</summary>
    public static void DateLineBefore(ChatCalendar calendar, KVEntity ring, KVEntity last, double time)
    {
        if (calendar.LocalDay(time) == calendar.LocalDay(last["CreateTime"].GetDouble()))
            return;
        var date = KVEntity.Empty;
        date["Type"] = "Date";
        date["CreateTime"] = calendar.LocalDayStart(time);
        Enqueue(ring, date);
    }

    /// <summary>
    /// Types a message that has no "Type": "Me" from the player's own <paramref name="sender"/>, else "Other", with
    /// "HideName" when the ring's last line came from the same sender (its <paramref name="senderKey"/>) less than a
    /// minute before. False when the message had a type already.
    /// </summary>
    public static bool TypeBySender(KVEntity message, KVEntity last, string senderKey, string sender, string own)
    {
        if (message["Type"])
            return false;
        if (sender.Length > 0 && sender == own)
        {
            message["Type"] = "Me";
            return true;
        }
        message["Type"] = "Other";
        double time = message["CreateTime"].GetDouble();
        if (sender.Length > 0 && last[senderKey].ToString() == sender && time - last["CreateTime"].GetDouble() < OneMinute)
            message["HideName"] = true;
        return true;
    }

    /// <summary>
    /// Puts an entry into the ring (a copy when it belongs to a tree already): into slot "Index", emptying the slot
    /// after it, which becomes "Index". "RefreshScroll" is set when the list is at its newest end ("ScrollValue"
    /// below 0.1) or the entry is the player's own.
    /// </summary>
    public static void Enqueue(KVEntity ring, KVEntity entry)
    {
        int max = KVSystem.GetGV("MaxChatCount").GetInt();
        int at = ring["Index"].GetInt();
        int next = at + 1 > max ? 0 : at + 1;
        ring["List"][Slot(next)] = false;
        ring["List"][Slot(at)] = entry;
        ring["Index"] = next;
        if (ring["ScrollValue"].GetDouble() < 0.1 || ring["List"][Slot(at)]["Type"].ToString() == "Me")
            ring["RefreshScroll"] = true;
    }

    /// <summary>The ring's entries from the oldest to the newest (by "CreateTime"; each day's date line first).</summary>
    public static IEnumerable<KVEntity> Entries(KVEntity ring) =>
        ring["List"].Where(e => !e.IsValue).OrderBy(e => e["CreateTime"].GetDouble()).ThenBy(e => e["Type"].ToString() == "Date" ? 0 : 1);

    /// <summary>
    /// Copies the <paramref name="keys"/> of a new message (deleting those it lacks) into every entry of the ring whose
    /// <paramref name="senderKey"/> is <paramref name="sender"/>, so earlier lines show the sender's present name and pictures.
    /// </summary>
    public static void RefreshSender(KVEntity ring, KVEntity message, string senderKey, string sender, IReadOnlyList<string> keys)
    {
        foreach (var entry in ring["List"])
        {
            if (entry.IsValue || entry[senderKey].ToString() != sender)
                continue;
            foreach (var key in keys)
                entry[key] = message.IsExistChild(key) ? message[key].Clone() : false;
        }
    }

    private static string Slot(int number) => number.ToString(CultureInfo.InvariantCulture);
}
