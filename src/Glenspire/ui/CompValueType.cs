namespace Glenspire.UI;

/// <summary>How the operand text of a value comparison was read.</summary>
public enum CompValueType
{
    /// <summary>Not read yet.</summary>
    None = 0,

    /// <summary>A literal: true, false, a quoted text or a number.</summary>
    Static = 1,

    /// <summary>A session path from the root, read at every evaluation.</summary>
    Entity = 2,
}
