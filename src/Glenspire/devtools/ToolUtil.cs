namespace Glenspire.DevTools;

/// <summary>Small text helpers of the developer tools.</summary>
public static class ToolUtil
{
    /// <summary>The text in lower case with its first character in upper case ("hELLO" gives "Hello"); the empty text stays empty.</summary>
    public static string StringFirstCharToUpper(string oldString)
    {
        if (string.IsNullOrEmpty(oldString))
            return "";
        var lower = oldString.ToLowerInvariant();
        return char.ToUpperInvariant(lower[0]) + lower[1..];
    }
}
