using System.Numerics;
using System.Runtime.InteropServices;
using Bonebrew.Engine.UI;
using Raylib_cs;

namespace Bonebrew.Desktop.Platform.Rendering;

/// <summary>
/// The blur-behind marker: what is on the frame so far is copied (and so resolved, when the window
/// is multisampled) into a full-size target, shrunk into a small one, blurred there in two separable passes, and drawn back under the element, tinted. Cheap on
/// purpose: the copy is downsampled at least <see cref="MinDownsample"/> times and the blur radius is capped.
/// </summary>
internal sealed class BlurPass : IDisposable
{
    public const int MinDownsample = 4;
    public const int MaxDownsample = 8;

    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int Framebuffer = 0x8D40;
    private const int ColorBufferBit = 0x4000;
    private const float MaxStepTexels = 3f;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 direction;
        out vec4 finalColor;
        void main()
        {
            // Five taps through bilinear filtering cover a nine-texel Gaussian.
            vec4 sum = texture(texture0, fragTexCoord) * 0.2270270;
            sum += (texture(texture0, fragTexCoord + direction * 1.3846154) + texture(texture0, fragTexCoord - direction * 1.3846154)) * 0.3162162;
            sum += (texture(texture0, fragTexCoord + direction * 3.2307692) + texture(texture0, fragTexCoord - direction * 3.2307692)) * 0.0702703;
            finalColor = vec4(sum.rgb, 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _direction;
    private RenderTexture2D _a;
    private RenderTexture2D _b;
    private RenderTexture2D _full;
    private int _fullWidth;
    private int _fullHeight;
    private int _width;
    private int _height;
    private int _downsample;
    private bool _blitMissing;

    public BlurPass()
    {
        _shader = Raylib.LoadShaderFromMemory(null, FragmentSource);
        IsValid = Raylib.IsShaderValid(_shader);
        _direction = Raylib.GetShaderLocation(_shader, "direction");
        if (!IsValid)
        {
            Engine.Log.Warning("The blur shader did not compile on this GPU; blur-behind draws its tint only.");
        }
    }

    public bool IsValid { get; }

    /// <summary>Off at the low quality level: the element then shows only its tint.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Blurs the frame so far and draws it over the item's quad (screen space), tinted.</summary>
    public void DrawBehind(in UIDrawItem item, in CanvasSpace space, BlurBehind settings)
    {
        var screenW = Raylib.GetScreenWidth();
        var screenH = Raylib.GetScreenHeight();
        var tint = ColorConversion.ToRaylib(settings.Tint, item.Alpha);
        if (!Enabled || !IsValid || _blitMissing || screenW < MinDownsample || screenH < MinDownsample)
        {
            return;
        }

        var downsample = Math.Clamp(settings.Downsample, MinDownsample, MaxDownsample);
        EnsureTargets(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), downsample);

        // The frame so far, shrunk into the first target.
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, _full.Id);
        try
        {
            // Same size on both sides: a multisampled frame can only be resolved, not scaled, by a blit.
            NativeBlit(0, 0, _fullWidth, _fullHeight, 0, 0, _fullWidth, _fullHeight, ColorBufferBit);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            _blitMissing = true;
            Engine.Log.Warning($"Blur-behind is off: the frame cannot be copied ({e.Message}).");
        }

        Rlgl.BindFramebuffer(Framebuffer, 0);
        if (_blitMissing)
        {
            return;
        }

        Raylib.BeginTextureMode(_a);
        Raylib.DrawTexturePro(_full.Texture, new Rectangle(0, 0, _fullWidth, -_fullHeight), new Rectangle(0, 0, _width, _height), Vector2.Zero, 0f, Color.White);
        Raylib.EndTextureMode();

        var step = Math.Clamp(settings.Strength / (4f * downsample), 0.5f, MaxStepTexels);
        Pass(_a, _b, new Vector2(step / _width, 0));
        Pass(_b, _a, new Vector2(0, step / _height));

        // Back under the element: each corner samples the blurred frame where it lies on screen.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(_a.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var size = item.Rect.Size;
        Corner(item, space, Vector2.Zero, screenW, screenH);
        Corner(item, space, new Vector2(0, size.Y), screenW, screenH);
        Corner(item, space, size, screenW, screenH);
        Corner(item, space, new Vector2(size.X, 0), screenW, screenH);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
    }

    public void Dispose()
    {
        ReleaseTargets();
        Raylib.UnloadShader(_shader);
    }

    private static void Corner(in UIDrawItem item, in CanvasSpace space, Vector2 local, int screenW, int screenH)
    {
        var canvas = UIRenderer.Corner(item, local);
        var p = space.Map(canvas);
        // Render targets hold their rows bottom-up.
        Rlgl.TexCoord2f(Math.Clamp(p.X / screenW, 0f, 1f), 1f - Math.Clamp(p.Y / screenH, 0f, 1f));
        Rlgl.Vertex2f(p.X, p.Y);
    }

    // Raylib-cs binds this without its arguments; the native function takes the source and target rectangles and the buffer mask.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void NativeBlit(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    private void Pass(RenderTexture2D from, RenderTexture2D to, Vector2 direction)
    {
        Raylib.BeginTextureMode(to);
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValue(_shader, _direction, direction, ShaderUniformDataType.Vec2);
        Raylib.DrawTextureRec(from.Texture, new Rectangle(0, 0, _width, -_height), Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    private void EnsureTargets(int renderWidth, int renderHeight, int downsample)
    {
        var width = Math.Max(1, renderWidth / downsample);
        var height = Math.Max(1, renderHeight / downsample);
        if (width == _width && height == _height && downsample == _downsample && renderWidth == _fullWidth && renderHeight == _fullHeight)
        {
            return;
        }

        ReleaseTargets();
        _full = Raylib.LoadRenderTexture(renderWidth, renderHeight);
        Raylib.SetTextureFilter(_full.Texture, TextureFilter.Bilinear);
        _fullWidth = renderWidth;
        _fullHeight = renderHeight;
        _a = Raylib.LoadRenderTexture(width, height);
        _b = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_a.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(_b.Texture, TextureFilter.Bilinear);
        _width = width;
        _height = height;
        _downsample = downsample;
    }

    private void ReleaseTargets()
    {
        if (_width == 0)
        {
            return;
        }

        Raylib.UnloadRenderTexture(_full);
        Raylib.UnloadRenderTexture(_a);
        Raylib.UnloadRenderTexture(_b);
        _width = 0;
        _height = 0;
    }
}
