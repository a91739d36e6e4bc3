using Glenspire.Engine.Objects;
using Glenspire.Engine.Rendering;
using Glenspire.Engine.UI;
using Glenspire.Engine.UI.Templates;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Resources;
using Glenspire.Framework.Sound;
using Glenspire.Framework.Text;

namespace Glenspire.UI;

/// <summary>What the binding components ask of the sound, text-tag, resource and template services, in one place.</summary>
internal static class UIServices
{
    /// <summary>The built-in material of greyed buttons.</summary>
    public const string GrayMaterialName = "UIGray";

    /// <summary>Plays a UI clip on the "Effect" tag.</summary>
    public static void PlaySound(string clip) => KVSound.PlaySound(clip, "Effect", loop: false, unique: false, reset: true, volume: 1f);

    /// <summary>The self-refresh period of a format tag, 0 when it never refreshes by itself.</summary>
    public static float GetUpdateTick(string tag) => KVStringOption.GetUpdateTick(tag);

    /// <summary>A template expanded against a context.</summary>
    public static string GetString(string template, KVEntity context) => KVSystem.GetString(template, context);

    /// <summary>Whether resources can be loaded.</summary>
    public static bool ResourcesReady => ResourceManager.IsInit;

    /// <summary>The sprite of a resource name (through its atlas), or null.</summary>
    public static Sprite? GetSprite(string name) => name.Length == 0 ? null : ResourceManager.GetSprite(name);

    /// <summary>The grey material: the built-in resource "UIGray", else the UI kit's own.</summary>
    public static Material GrayMaterial => ResourceManager.Get<Material>(GrayMaterialName) ?? UIMaterials.Gray;

    /// <summary>A new instance of the object template of that name under the parent (local placement kept), or null when it is missing.</summary>
    public static GameObject? Instantiate(string name, GameObject? parent)
    {
        var instance = ResourceManager.GetPrefabInstance(name, emptyWhenMissing: false);
        if (instance is not null && parent is not null)
        {
            instance.SetParent(parent, keepWorldPlacement: false);
        }
        return instance;
    }

    /// <summary>A new copy of an object of a built screen under the parent (inactive when the original is), or null.</summary>
    public static GameObject? Copy(GameObject original, GameObject parent) => ScreenTemplate.Copy(original, parent);
}
