using Glenspire.Engine.Objects;
using Glenspire.Framework.Sound;

namespace Glenspire.UI;

/// <summary>
/// The sounds of a window: <see cref="onSound"/> when it opens (the component is enabled), <see cref="offSound"/>
/// when it closes, both on the tag "Effect", and a loop <see cref="loopSound"/> held under
/// <see cref="loopSoundTag"/> while it is open (an empty tag is a tag like any other). An empty clip name plays
/// nothing.
/// </summary>
public sealed class KVUISound : Component
{
    public string onSound = "UI/SE_UI_message";

    public string offSound = "UI/SE_UI_message";

    public string loopSound = "";

    public string loopSoundTag = "";

    protected override void OnEnabled()
    {
        if (!string.IsNullOrEmpty(onSound))
        {
            KVSound.PlaySound(onSound, "Effect", loop: false, unique: false, reset: true, volume: 1f);
        }
        if (!string.IsNullOrEmpty(loopSound))
        {
            KVSound.PlaySound(loopSound, loopSoundTag ?? "", loop: true, unique: true, reset: true, volume: 1f);
        }
    }

    protected override void OnDisabled()
    {
        if (!string.IsNullOrEmpty(offSound))
        {
            KVSound.PlaySound(offSound, "Effect", loop: false, unique: false, reset: true, volume: 1f);
        }
        if (!string.IsNullOrEmpty(loopSound))
        {
            KVSound.StopSound(loopSoundTag ?? "");
        }
    }
}
