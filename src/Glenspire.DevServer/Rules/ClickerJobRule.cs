namespace Glenspire.DevServer.Rules;

/// <summary>One job of <see cref="ClickerJobRules"/>.</summary>
public sealed class ClickerJobRule
{
    /// <summary>The top level.</summary>
    public int MaxLevel { get; set; }

    /// <summary>An event job: offered by the event, never sold, its levels not counted as spent.</summary>
    public bool Event { get; set; }
}
