namespace Glenspire.Entity;

/// <summary>Gives the text of the built-in text asset at a path, or null when there is none.</summary>
public delegate string? TextAssetReader(string path);
