namespace Glenspire.UI;

/// <summary>The operator of a value comparison: the tested entity on the left, the operand on the right.</summary>
public enum CompType
{
    More = 0,
    Less = 1,
    Equal = 2,
    NotEqual = 3,
    MoreAndEqual = 4,
    LessAndEqual = 5,
}
