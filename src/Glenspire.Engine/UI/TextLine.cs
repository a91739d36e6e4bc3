namespace Glenspire.Engine.UI;

/// <summary>One laid-out line: its runs left to right, its width and its height in canvas units.</summary>
public sealed record TextLine(IReadOnlyList<TextRun> Runs, float Width, float Height);
