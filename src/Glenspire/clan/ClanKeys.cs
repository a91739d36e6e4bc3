namespace Glenspire.Clan;

/// <summary>The session and player keys of the clan that several files read.</summary>
public static class ClanKeys
{
    /// <summary>Session "Clan": present exactly while the player is in a clan; also the player's clan block.</summary>
    public const string Clan = "Clan";

    /// <summary>"Clan"."Info": the clan record.</summary>
    public const string Info = "Info";

    /// <summary>Session "ClanView": the clan window, its tabs and popups, and the coin box state.</summary>
    public const string View = "ClanView";

    /// <summary>Player "ClanChat": the clan chat ring, saved with the account.</summary>
    public const string Chat = "ClanChat";

    /// <summary>The player's token in the clan (record key); also a chat entry's sender key ("Token").</summary>
    public const string ClanToken = "ClanToken";

    /// <summary>The server's identifier of the clan.</summary>
    public const string ClanGlobalToken = "ClanGlobalToken";

    /// <summary>The state of a clan reply that says the player was removed from the clan.</summary>
    public const string Kicked = "STR_Clan_Kicked";

    /// <summary>The state of a clan reply that says the clan no longer exists.</summary>
    public const string NotExist = "STR_Clan_NotExist";
}
