using Glenspire.Engine.Logging;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Glenspire.Engine.Raylib.Rendering;

/// <summary>
/// A copy of the window's picture, colour and depth, kept off screen to be put back later as it was: a still part of a
/// scene drawn once is then put back instead of being drawn again. It is kept only where the copy is exact: a
/// window drawn without multisampling, a depth buffer of a kind it can copy, no clip rectangle set and the window
/// itself (not an off-screen target) being drawn. It is copied off the window once, and put back by drawing one
/// triangle over the window that writes each pixel's colour and depth from the copy: a copy back would make the
/// driver finish the frame drawn so far first. Where the functions it needs are missing or the driver refuses the
/// first copy it says so once and is not used again. Used on the window's thread only.
/// </summary>
internal sealed unsafe class StillPicture : IDisposable
{
    private readonly Drawing.DrawList _draw;

    public StillPicture(Drawing.DrawList draw) => _draw = draw;

    private const string VertexSource = """
        #version 330
        void main()
        {
            // One triangle over the whole window.
            vec2 corner = vec2((gl_VertexID << 1) & 2, gl_VertexID & 2);
            gl_Position = vec4(corner * 2.0 - 1.0, 0.0, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        uniform sampler2D pictureColor;
        uniform sampler2D pictureDepth;
        out vec4 finalColor;
        void main()
        {
            ivec2 pixel = ivec2(gl_FragCoord.xy);
            finalColor = texelFetch(pictureColor, pixel, 0);
            gl_FragDepth = texelFetch(pictureDepth, pixel, 0).r;
        }
        """;

    private const uint Framebuffer = 0x8D40;
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint Texture2D = 0x0DE1;
    private const uint TextureMinFilter = 0x2801;
    private const uint TextureMagFilter = 0x2800;
    private const uint Rgba = 0x1908;
    private const uint UnsignedByte = 0x1401;
    private const uint ColorAttachment0 = 0x8CE0;
    private const uint DepthAttachment = 0x8D00;
    private const uint FramebufferComplete = 0x8CD5;
    private const uint Rgba8 = 0x8058;
    private const uint ColorBufferBit = 0x4000;
    private const uint DepthBufferBit = 0x0100;
    private const uint Nearest = 0x2600;
    private const uint SampleBuffers = 0x80A8;
    private const uint ScissorTest = 0x0C11;
    private const uint DrawFramebufferBinding = 0x8CA6;
    private const uint DepthName = 0x1801;
    private const uint DepthBits = 0x0D56;
    private const uint StencilBits = 0x0D57;
    private const uint ComponentType = 0x8211;

    private Gl? _gl;
    private Shader? _shader;
    private int _colorUnit;
    private int _depthUnit;
    private uint _triangle;
    private bool _tried;
    private bool _refused;
    private uint _framebuffer;
    private uint _color;
    private uint _depth;
    private uint _mask;
    private int _width;
    private int _height;

    /// <summary>Whether a picture is kept now (after <see cref="Store"/>, until <see cref="Forget"/>).</summary>
    public bool Kept { get; private set; }

    /// <summary>
    /// Whether a picture of the window as it is now can be kept: the functions are there, the window draws
    /// itself without multisampling, with a depth buffer that can be copied and no clip rectangle.
    /// </summary>
    public bool CanKeep(int width, int height)
    {
        if (_refused || width <= 0 || height <= 0 || Functions() is not { } gl)
        {
            return false;
        }
        int value;
        gl.GetIntegerv(DrawFramebufferBinding, &value);
        if (value != (int)_draw.WindowFramebuffer || gl.IsEnabled(ScissorTest) != 0)
        {
            return false;
        }
        gl.GetIntegerv(SampleBuffers, &value);
        return value == 0 && (_framebuffer != 0 && _width == width && _height == height || Create(gl, width, height));
    }

    /// <summary>Copies the window's colour and depth now into the kept picture; call after <see cref="CanKeep"/>.</summary>
    public void Store()
    {
        var gl = _gl!;
        Rlgl.DrawRenderBatchActive();
        ClearErrors(gl);
        var window = _draw.WindowFramebuffer;
        gl.BindFramebuffer(ReadFramebuffer, window);
        gl.BindFramebuffer(DrawFramebuffer, _framebuffer);
        gl.BlitFramebuffer(0, 0, _width, _height, 0, 0, _width, _height, _mask, Nearest);
        gl.BindFramebuffer(Framebuffer, window);
        var error = gl.GetError();
        if (error != 0)
        {
            EngineLog.Warn($"The window's picture cannot be kept (OpenGL error 0x{error:X}): still parts are drawn every frame");
            Refuse();
            return;
        }
        Kept = true;
    }

    /// <summary>
    /// Puts the kept picture back over the window, cleared as it was when it was kept (so that every pixel passes the
    /// depth test), culling off; raylib's blending is off meanwhile.
    /// </summary>
    public void Restore()
    {
        var gl = _gl!;
        var shader = _shader!.Value;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Depth is written only while it is tested.
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableShader(shader.Id);
        int colorUnit = 1, depthUnit = 2;
        Rlgl.SetUniform(_colorUnit, &colorUnit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.SetUniform(_depthUnit, &depthUnit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(colorUnit);
        Rlgl.EnableTexture(_color);
        Rlgl.ActiveTextureSlot(depthUnit);
        Rlgl.EnableTexture(_depth);
        Rlgl.EnableVertexArray(_triangle);
        Rlgl.DrawVertexArray(0, 3);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(colorUnit);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableShader();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Drops the kept picture (the off-screen buffers stay for the next one).</summary>
    public void Forget() => Kept = false;

    public void Dispose()
    {
        Release();
        if (_shader is { } shader)
        {
            Rl.UnloadShader(shader);
            _shader = null;
        }
        if (_triangle != 0)
        {
            Rlgl.UnloadVertexArray(_triangle);
            _triangle = 0;
        }
        _gl = null;
        _tried = false;
    }

    private Gl? Functions()
    {
        if (!_tried)
        {
            _tried = true;
            _gl = Gl.Load();
            if (_gl is null)
            {
                EngineLog.Warn("The window's picture cannot be kept (OpenGL's framebuffer functions are missing): still parts are drawn every frame");
                _refused = true;
            }
            else if (VoxelMeshShader.Compile(VertexSource, FragmentSource, "The window's picture cannot be kept (its shader did not compile): still parts are drawn every frame") is { } shader)
            {
                _shader = shader;
                _colorUnit = Rl.GetShaderLocation(shader, "pictureColor");
                _depthUnit = Rl.GetShaderLocation(shader, "pictureDepth");
                // The triangle's corners come from their numbers: its vertex array holds nothing.
                _triangle = Rlgl.LoadVertexArray();
            }
            else
            {
                _gl = null;
                _refused = true;
            }
        }
        return _gl;
    }

    /// <summary>Makes off-screen buffers of the window's size and kinds; false (and not tried again) where none fit.</summary>
    private bool Create(Gl gl, int width, int height)
    {
        Release();
        // A question the driver does not answer leaves the value as it was (and an error, cleared before a copy).
        int depthBits = 0, stencilBits = 0, depthType = 0;
        gl.GetIntegerv(DepthBits, &depthBits);
        gl.GetIntegerv(StencilBits, &stencilBits);
        var window = _draw.WindowFramebuffer;
        gl.GetFramebufferAttachmentParameteriv(Framebuffer, window == 0 ? DepthName : DepthAttachment, ComponentType, &depthType);
        var depthFormat = DepthKind.Matching(depthBits, stencilBits, depthType);
        if (depthFormat.Inner == 0)
        {
            EngineLog.Warn($"The window's picture cannot be kept (a depth buffer of {depthBits} bits and {stencilBits} stencil bits): still parts are drawn every frame");
            Refuse();
            return false;
        }
        uint fb, color, depth;
        gl.GenFramebuffers(1, &fb);
        gl.GenTextures(1, &color);
        gl.GenTextures(1, &depth);
        _framebuffer = fb;
        _color = color;
        _depth = depth;
        Picture(gl, color, Rgba8, Rgba, UnsignedByte, width, height);
        Picture(gl, depth, depthFormat.Inner, depthFormat.Format, depthFormat.Type, width, height);
        gl.BindFramebuffer(Framebuffer, fb);
        gl.FramebufferTexture2D(Framebuffer, ColorAttachment0, Texture2D, color, 0);
        gl.FramebufferTexture2D(Framebuffer, DepthKind.Attachment(stencilBits), Texture2D, depth, 0);
        var status = gl.CheckFramebufferStatus(Framebuffer);
        gl.BindFramebuffer(Framebuffer, window);
        if (status != FramebufferComplete)
        {
            EngineLog.Warn($"The window's picture cannot be kept (off-screen buffers incomplete, 0x{status:X}): still parts are drawn every frame");
            Refuse();
            return false;
        }
        _width = width;
        _height = height;
        // The stencil is not copied: nothing draws with it, and the window's stays as it is.
        _mask = ColorBufferBit | DepthBufferBit;
        return true;
    }

    /// <summary>An empty texture of the size, read pixel by pixel.</summary>
    private static void Picture(Gl gl, uint texture, uint inner, uint format, uint type, int width, int height)
    {
        gl.BindTexture(Texture2D, texture);
        gl.TexImage2D(Texture2D, 0, (int)inner, width, height, 0, format, type, null);
        gl.TexParameteri(Texture2D, TextureMinFilter, (int)Nearest);
        gl.TexParameteri(Texture2D, TextureMagFilter, (int)Nearest);
        gl.BindTexture(Texture2D, 0);
    }

    private void Refuse()
    {
        _refused = true;
        Release();
    }

    private void Release()
    {
        Kept = false;
        if (_gl is not { } gl || _framebuffer == 0)
        {
            return;
        }
        uint fb = _framebuffer, color = _color, depth = _depth;
        gl.DeleteFramebuffers(1, &fb);
        gl.DeleteTextures(1, &color);
        gl.DeleteTextures(1, &depth);
        _framebuffer = _color = _depth = 0;
        _width = _height = 0;
    }

    private static void ClearErrors(Gl gl)
    {
        for (var i = 0; i < 16 && gl.GetError() != 0; i++)
        {
        }
    }

    /// <summary>The OpenGL functions the picture needs, found once.</summary>
    private sealed class Gl
    {
        public delegate* unmanaged<uint, int*, void> GetIntegerv;
        public delegate* unmanaged<uint, byte> IsEnabled;
        public delegate* unmanaged<uint> GetError;
        public delegate* unmanaged<int, uint*, void> GenFramebuffers;
        public delegate* unmanaged<int, uint*, void> DeleteFramebuffers;
        public delegate* unmanaged<uint, uint, void> BindFramebuffer;
        public delegate* unmanaged<uint, uint> CheckFramebufferStatus;
        public delegate* unmanaged<uint, uint, uint, uint, int, void> FramebufferTexture2D;
        public delegate* unmanaged<uint, uint, uint, int*, void> GetFramebufferAttachmentParameteriv;
        public delegate* unmanaged<int, uint*, void> GenTextures;
        public delegate* unmanaged<int, uint*, void> DeleteTextures;
        public delegate* unmanaged<uint, uint, void> BindTexture;
        public delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> TexImage2D;
        public delegate* unmanaged<uint, uint, int, void> TexParameteri;
        public delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> BlitFramebuffer;

        public static Gl? Load()
        {
            var gl = new Gl();
            var ok = true;
            nint Get(string name)
            {
                var fn = SystemGl.Find(name);
                ok &= fn != 0;
                return fn;
            }
            gl.GetIntegerv = (delegate* unmanaged<uint, int*, void>)Get("glGetIntegerv");
            gl.IsEnabled = (delegate* unmanaged<uint, byte>)Get("glIsEnabled");
            gl.GetError = (delegate* unmanaged<uint>)Get("glGetError");
            gl.GenFramebuffers = (delegate* unmanaged<int, uint*, void>)Get("glGenFramebuffers");
            gl.DeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Get("glDeleteFramebuffers");
            gl.BindFramebuffer = (delegate* unmanaged<uint, uint, void>)Get("glBindFramebuffer");
            gl.CheckFramebufferStatus = (delegate* unmanaged<uint, uint>)Get("glCheckFramebufferStatus");
            gl.FramebufferTexture2D = (delegate* unmanaged<uint, uint, uint, uint, int, void>)Get("glFramebufferTexture2D");
            gl.GetFramebufferAttachmentParameteriv = (delegate* unmanaged<uint, uint, uint, int*, void>)Get("glGetFramebufferAttachmentParameteriv");
            gl.GenTextures = (delegate* unmanaged<int, uint*, void>)Get("glGenTextures");
            gl.DeleteTextures = (delegate* unmanaged<int, uint*, void>)Get("glDeleteTextures");
            gl.BindTexture = (delegate* unmanaged<uint, uint, void>)Get("glBindTexture");
            gl.TexImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)Get("glTexImage2D");
            gl.TexParameteri = (delegate* unmanaged<uint, uint, int, void>)Get("glTexParameteri");
            gl.BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Get("glBlitFramebuffer");
            return ok ? gl : null;
        }
    }
}
