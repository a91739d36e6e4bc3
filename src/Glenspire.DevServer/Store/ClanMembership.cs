namespace Glenspire.DevServer.Store;

/// <summary>A player's place in a clan.</summary>
/// <param name="ClanId">Row id of the clan, never shown to clients.</param>
/// <param name="GlobalToken">The clan's public identifier.</param>
/// <param name="MemberToken">The member's public id in the clan: it names the member in chat and lists and proves nothing.</param>
/// <param name="Role">The member's role id ("ClanRoles").</param>
/// <param name="JoinTime">KV date of the joining.</param>
/// <param name="ClanPoint">The member's clan points of the running season.</param>
public sealed record ClanMembership(long ClanId, string GlobalToken, string MemberToken, string Role, double JoinTime, double ClanPoint);
