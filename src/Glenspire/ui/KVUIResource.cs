using System.Numerics;
using Glenspire.Engine.Objects;

namespace Glenspire.UI;

/// <summary>Places one instance of the object template <see cref="effectBind"/> under its object, the first time it is enabled.</summary>
public sealed class KVUIResource : Component
{
    /// <summary>The resource name of the object template.</summary>
    public string effectBind = "";

    /// <summary>The created instance; it stays when the component is disabled.</summary>
    public GameObject? effect { get; private set; }

    protected override void OnEnabled()
    {
        if (effect is not null || string.IsNullOrEmpty(effectBind))
        {
            return;
        }
        effect = UIServices.Instantiate(effectBind, GameObject);
        if (effect is not null)
        {
            effect.Transform.LocalPosition = Vector3.Zero;
            effect.Transform.LocalScale = Vector3.One;
        }
    }
}
