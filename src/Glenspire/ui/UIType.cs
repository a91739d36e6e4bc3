namespace Glenspire.UI;

/// <summary>How a notch-fitted element takes the safe-area insets.</summary>
public enum UIType
{
    /// <summary>The rectangle shrinks inside the safe area.</summary>
    Offset = 0,

    /// <summary>The rectangle grows by the insets (for backgrounds that run under the notch).</summary>
    Stretch = 1,

    /// <summary>The rectangle moves by the insets without changing size.</summary>
    Move = 2,
}
