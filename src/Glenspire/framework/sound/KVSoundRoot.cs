using Glenspire.Engine.Objects;

namespace Glenspire.Framework.Sound;

/// <summary>The component of the object "SoundRoot": lets the audio back end restart loops and end finished voices every frame.</summary>
public sealed class KVSoundRoot : Component
{
    protected override void OnFrame() => KVSound.Backend.Update(Time.UnscaledDeltaTime);
}
