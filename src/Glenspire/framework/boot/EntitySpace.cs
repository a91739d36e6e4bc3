namespace Glenspire.Framework.Boot;

/// <summary>Which loader opens the data root.</summary>
public enum EntitySpace
{
    /// <summary>The desktop loader over a folder of JSON files.</summary>
    WindowsLoader = 0,

    /// <summary>The manifest loader over the text assets ("Data/manifest").</summary>
    MobileLoader = 1,
}
