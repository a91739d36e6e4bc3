namespace Glenspire.DevServer;

/// <summary>Dates as the client reads them: OLE Automation day numbers since 30 December 1899.</summary>
public static class KVDate
{
    /// <summary>The date-time as a day number with the time of day as its fraction.</summary>
    public static double From(DateTimeOffset time) => time.UtcDateTime.ToOADate();
}
