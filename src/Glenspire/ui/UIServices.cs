using Glenspire.Engine.Objects;
using Glenspire.Engine.UI;
using Glenspire.Engine.UI.Templates;
using Glenspire.Entity;
using Glenspire.Framework;

namespace Glenspire.UI;

/// <summary>What the binding components ask of the sound, text-tag and resource services, in one place.</summary>
internal static class UIServices
{
    /// <summary>Plays a UI clip on the "Effect" tag.</summary>
    public static void PlaySound(string clip) => KVSound.PlaySound(clip, "Effect", loop: false, unique: false, reset: true, volume: 1f);

    /// <summary>The self-refresh period of a format tag, 0 when it never refreshes by itself.</summary>
    public static float GetUpdateTick(string tag) => KVStringOption.GetUpdateTick(tag);

    /// <summary>A template expanded against a context.</summary>
    public static string GetString(string template, KVEntity context) => KVSystem.GetString(template, context);

    /// <summary>Whether resources can be loaded.</summary>
    public static bool ResourcesReady => true;

    /// <summary>The sprite of a resource name, or null for the empty name.</summary>
    public static Sprite? GetSprite(string name) => name.Length == 0 ? null : Sprite.FromTexture(name);

    /// <summary>A new instance of the object template of that name under the parent, or null when it is missing.</summary>
    public static GameObject? Instantiate(string name, GameObject? parent) =>
        (parent?.Runtime ?? Glenspire.Engine.GameRuntime.Current).Templates.Instantiate(name, parent);

    /// <summary>A new copy of an object of a built screen under the parent (inactive when the original is), or null.</summary>
    public static GameObject? Copy(GameObject original, GameObject parent) => ScreenTemplate.Copy(original, parent);
}
