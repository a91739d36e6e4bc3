namespace Glenspire.UI;

/// <summary>A binding component with no behaviour of its own.</summary>
public class UIUpdator : UIComponent
{
}
