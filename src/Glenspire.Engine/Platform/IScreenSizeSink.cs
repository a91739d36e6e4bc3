namespace Glenspire.Engine.Platform;

/// <summary>App information whose screen size the window host keeps up to date.</summary>
public interface IScreenSizeSink
{
    void SetScreenSize(int width, int height);
}
