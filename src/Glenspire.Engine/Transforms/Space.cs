namespace Glenspire.Engine.Transforms;

/// <summary>Which axes a translation or rotation uses: the object's own or the world's.</summary>
public enum Space
{
    Self,
    World,
}
