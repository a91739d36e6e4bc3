namespace Glenspire.Engine.Audio;

/// <summary>A sound clip loaded by an audio back end; voices made from it share its samples.</summary>
public interface IAudioClip
{
    /// <summary>The clip's name; callers may rename a clip after loading it.</summary>
    string Name { get; set; }

    /// <summary>The clip's length in seconds (0 when the back end does not know it).</summary>
    float Length { get; }
}
