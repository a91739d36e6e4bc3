namespace Glenspire.Engine.Raylib;

/// <summary>How the window host runs.</summary>
public sealed record HostOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string Title { get; init; } = "Glenspire";

    /// <summary>Quit after this many frames; null runs until the window is closed or the game quits.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Save the last frame drawn (the last of <see cref="MaxFrames"/>, or the one before closing) as a PNG here.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Whether edges are smoothed by multisampling; by default only where a graphics card draws.</summary>
    public Multisampling Multisampling { get; init; } = Multisampling.Auto;

    /// <summary>Whether raylib's own information lines reach the log; without it only its warnings and errors do.</summary>
    public bool Verbose { get; init; }

    /// <summary>
    /// Whether the window's GL calls run on a thread of their own, beside the next frame's step (see
    /// <see cref="Drawing.DrawList"/>); where the context cannot be moved the window draws after each step.
    /// </summary>
    public bool DrawBeside { get; init; }

    /// <summary>
    /// Drawn beside the next frame, whether the frames are drawn off screen and shown from a second GL context on a
    /// thread of its own (see <see cref="Drawing.PictureShow"/>); where that cannot be (or the window is
    /// multisampled) the drawing thread shows them.
    /// </summary>
    public bool ShowApart { get; init; }
}
