namespace Glenspire.Engine.Raylib;

/// <summary>When a draw pass runs: inside the 3D camera, or after it as a 2D overlay in screen pixels.</summary>
public enum DrawStage
{
    World,
    Overlay,
}
