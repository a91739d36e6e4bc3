namespace Glenspire.Engine.Raylib.Rendering;

/// <summary>
/// The depth buffer kind an off-screen picture takes so that its depth tests come out as the window's own would: the
/// inner format, and the format and type a texture of it is made with, for the window's depth bits, stencil bits and
/// whether its depth is floating point. <see cref="Inner"/> is 0 where no kind matches.
/// </summary>
internal readonly record struct DepthKind(uint Inner, uint Format, uint Type)
{
    /// <summary>OpenGL's floating-point component type, as a depth attachment's component type query answers.</summary>
    public const uint FloatType = 0x1406;

    private const uint DepthComponent = 0x1902;
    private const uint DepthStencil = 0x84F9;
    private const uint UnsignedInt = 0x1405;
    private const uint UnsignedShort = 0x1403;
    private const uint UnsignedInt248 = 0x84FA;
    private const uint FloatUnsignedInt248Rev = 0x8DAD;
    private const uint DepthAttachment = 0x8D00;
    private const uint DepthStencilAttachment = 0x821A;
    private const uint Depth16 = 0x81A5;
    private const uint Depth24 = 0x81A6;
    private const uint Depth32 = 0x81A7;
    private const uint Depth32F = 0x8CAC;
    private const uint Depth24Stencil8 = 0x88F0;
    private const uint Depth32FStencil8 = 0x8CAD;

    /// <summary>The kind matching a depth buffer of these bits, stencil bits and component type.</summary>
    public static DepthKind Matching(int depthBits, int stencilBits, int componentType) =>
        (depthBits, stencilBits, componentType == (int)FloatType) switch
        {
            (24, 8, false) => new(Depth24Stencil8, DepthStencil, UnsignedInt248),
            (32, 8, true) => new(Depth32FStencil8, DepthStencil, FloatUnsignedInt248Rev),
            (16, 0, false) => new(Depth16, DepthComponent, UnsignedShort),
            (24, 0, false) => new(Depth24, DepthComponent, UnsignedInt),
            (32, 0, false) => new(Depth32, DepthComponent, UnsignedInt),
            (32, 0, true) => new(Depth32F, DepthComponent, FloatType),
            _ => default,
        };

    /// <summary>The framebuffer attachment a depth buffer with <paramref name="stencilBits"/> stencil bits goes to.</summary>
    public static uint Attachment(int stencilBits) => stencilBits > 0 ? DepthStencilAttachment : DepthAttachment;
}
