namespace Glenspire.Engine.Rendering;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClear
{
    /// <summary>Fill the screen with the background colour (and clear depth).</summary>
    SolidColor,

    /// <summary>Keep what earlier cameras drew; only depth is cleared, so this camera draws on top.</summary>
    DepthOnly,

    /// <summary>Clear nothing.</summary>
    Nothing,
}
