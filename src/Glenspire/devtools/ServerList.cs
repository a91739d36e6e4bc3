using System.Reflection;

namespace Glenspire.DevTools;

/// <summary>
/// The eight server entries of the selector, settings of the build (the MSBuild properties <c>GlenspireServer1</c>
/// to <c>GlenspireServer8</c>, kept in the game assembly's metadata): 1 the local server on this device, port 5000;
/// 2 to 5 servers on the local network; 6 the development server; 7 the review server (also the address field's
/// first value); 8 the live server. An entry the build does not set is empty.
/// </summary>
public static class ServerList
{
    /// <summary>How many entries there are.</summary>
    public const int Count = 8;

    /// <summary>The entry whose address the field starts with.</summary>
    public const int InitialEntry = 7;

    /// <summary>The build's entries, 1 to 8 in order (empty text for an unset one).</summary>
    public static string[] Entries()
    {
        var entries = new string[Count];
        var metadata = typeof(ServerList).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().ToList();
        for (var i = 0; i < Count; i++)
            entries[i] = metadata.FirstOrDefault(m => m.Key == "GlenspireServer" + (i + 1))?.Value?.Trim() ?? "";
        return entries;
    }
}
