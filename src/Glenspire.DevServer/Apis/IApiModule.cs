namespace Glenspire.DevServer.Apis;

/// <summary>
/// A group of API handlers. Every concrete class of this assembly that implements it (with a public
/// parameterless constructor) is found once at start and asked to register its handlers.
/// </summary>
public interface IApiModule
{
    /// <summary>Adds this module's handlers to the table.</summary>
    void Register(ApiTable table);
}
