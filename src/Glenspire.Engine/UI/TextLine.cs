namespace Glenspire.Engine.UI;

/// <summary>One laid-out line: its runs left to right, its width and its height in canvas units.</summary>
public sealed record TextLine(IReadOnlyList<TextRun> Runs, float Width, float Height)
{
    public float Width { get; private set; } = Width;

    public float Height { get; private set; } = Height;

    /// <summary>The line laid out again as one run (see <see cref="TextLayout.TryRelayOneWord"/>).</summary>
    internal void Resize(float width, float height)
    {
        Width = width;
        Height = height;
    }
}
