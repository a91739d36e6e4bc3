using Glenspire.Engine.Assets;

namespace Glenspire.Engine.Audio;

/// <summary>
/// Finds the file of a clip name under the resources folder, trying the supported extensions in
/// order. A name resolves only inside that folder: "..", rooted paths, drives, backslashes and
/// empty segments are refused.
/// </summary>
public sealed class ClipFiles
{
    private static readonly string[] Extensions = [".wav", ".ogg", ".mp3"];
    private readonly string? _root;

    /// <param name="root">The resources folder; null gives a source without files.</param>
    public ClipFiles(string? root)
    {
        _root = root is null ? null : Path.GetFullPath(root);
    }

    /// <summary>A source without files: every clip is missing.</summary>
    public static ClipFiles None { get; } = new(null);

    /// <summary>True when the name is a relative path of plain segments separated by "/" (see <see cref="AssetNames"/>).</summary>
    public static bool IsSafeName(string? name) => AssetNames.IsValid(name) && !name!.Contains('\\');

    /// <summary>The full path of the clip's file, or null when the name is unsafe or no file exists.</summary>
    public string? Find(string name)
    {
        if (_root is null || !IsSafeName(name))
        {
            return null;
        }

        foreach (var extension in Extensions)
        {
            var path = Path.GetFullPath(Path.Combine(_root, name + extension));
            // A symbolic link may still lead outside; the full path must stay under the root.
            if (path.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal) && File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }
}
