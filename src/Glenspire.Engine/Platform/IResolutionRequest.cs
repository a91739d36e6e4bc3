namespace Glenspire.Engine.Platform;

/// <summary>
/// An app whose screen resolution the game may choose (a phone's full-screen mode). A desktop window keeps the size
/// the player gives it and does not offer this.
/// </summary>
public interface IResolutionRequest
{
    /// <summary>Asks for a resolution of <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    void RequestResolution(int width, int height, bool fullScreen);
}
