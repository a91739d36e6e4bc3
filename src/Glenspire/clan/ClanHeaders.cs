using Glenspire.Entity;

namespace Glenspire.Clan;

/// <summary>The check of values that go out as request headers: a line break would end the header and start another.</summary>
public static class ClanHeaders
{
    /// <summary>True when no child's text holds a control character (CR and LF among them).</summary>
    public static bool AreSafe(KVEntity headers) => headers.All(h => !h.ToString().Any(char.IsControl));
}
