using System.Runtime.CompilerServices;
using Glenspire.Engine.Objects;

namespace Glenspire.Engine.UI;

/// <summary>The UI services of one runtime: text sizes and glyphs (fixed sizes until the window sets its fonts).</summary>
public sealed class UIContext
{
    private static readonly ConditionalWeakTable<ObjectRuntime, UIContext> Contexts = new();

    private UIContext()
    {
    }

    public static UIContext Of(ObjectRuntime runtime) => Contexts.GetValue(runtime, _ => new UIContext());

    public ITextMetrics TextMetrics { get; set; } = new FixedTextMetrics();
}
