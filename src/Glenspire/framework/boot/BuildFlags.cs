namespace Glenspire.Framework.Boot;

/// <summary>What kind of build this is, fixed when it is compiled.</summary>
public static class BuildFlags
{
    /// <summary>
    /// Whether the developer tools are compiled in (every build but Release, unless built with
    /// <c>-p:DeveloperTools=false</c>): the log console, the server selector and the gacha-rate simulator, the
    /// developer commands, and the tag options read from the preference "TagOptions". A build without them takes its
    /// tag options from the configuration alone.
    /// </summary>
#if GLENSPIRE_DEVTOOLS
    public const bool DeveloperTools = true;
#else
    public const bool DeveloperTools = false;
#endif
}
