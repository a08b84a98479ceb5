using Atelier.Engine.UI;
using Raylib_cs;

namespace Atelier.Desktop;

/// <summary>
/// The blur behind a panel: what the frame holds so far is copied at a quarter of its size into a
/// texture, blurred there by a few passes of a separable Gaussian, and drawn back over the
/// backdrop's rectangle with its tint, smoothly scaled up. A quarter size keeps the cost small even
/// on a software renderer, and the blur hides the coarser copy.
/// </summary>
internal sealed unsafe class Backdrop : IDisposable
{
    const int Downscale = 4;

    // A 9-tap Gaussian in 5 bilinear reads; the step is one texel along the pass's direction.
    const string BlurShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texelStep;
        out vec4 finalColor;
        void main()
        {
            vec3 sum = texture(texture0, fragTexCoord).rgb * 0.2270270270;
            sum += (texture(texture0, fragTexCoord + texelStep * 1.3846153846).rgb + texture(texture0, fragTexCoord - texelStep * 1.3846153846).rgb) * 0.3162162162;
            sum += (texture(texture0, fragTexCoord + texelStep * 3.2307692308).rgb + texture(texture0, fragTexCoord - texelStep * 3.2307692308).rgb) * 0.0702702703;
            finalColor = vec4(sum, 1.0);
        }
        """;

    Shader _shader;
    int _stepLocation = -1;
    bool _shaderTried;
    RenderTexture2D _a, _b;
    int _width, _height;

    /// <summary>Blurs the frame under the quad and draws it back; without a usable shader only the tint is laid.</summary>
    public void Draw(in UIQuad q, int screenWidth, int screenHeight)
    {
        Rlgl.DrawRenderBatchActive();
        var ready = Prepare(screenWidth, screenHeight);
        if (ready)
        {
            // The default framebuffer is read; the copy is written, a quarter the size.
            Rlgl.BindFramebuffer(Gl.ReadFramebuffer, 0);
            Rlgl.BindFramebuffer(Gl.DrawFramebuffer, _a.Id);
            Gl.BlitFramebuffer(0, 0, screenWidth, screenHeight, 0, 0, _width, _height, Gl.ColorBufferBit);
            Rlgl.BindFramebuffer(Gl.Framebuffer, 0);
            var passes = Math.Clamp((int)MathF.Round(q.Blur / 7f), 1, 4);
            for (var i = 0; i < passes; i++)
            {
                Pass(_a, _b, 1f / _width, 0);
                Pass(_b, _a, 0, 1f / _height);
            }
        }
        var x0 = MathF.Min(q.P0.X, q.P3.X);
        var x1 = MathF.Max(q.P1.X, q.P2.X);
        var y0 = MathF.Min(q.P0.Y, q.P1.Y);
        var y1 = MathF.Max(q.P2.Y, q.P3.Y);
        var destination = new Rectangle(x0, screenHeight - y1, x1 - x0, y1 - y0);
        var c = (Atelier.Engine.Color32)q.Color;
        var tint = new Color(c.r, c.g, c.b, c.a);
        if (!ready)
        {
            Raylib.DrawRectangleRec(destination, new Color((byte)(c.r / 3), (byte)(c.g / 3), (byte)(c.b / 3), c.a));
            return;
        }
        // The copy's first row is the bottom of the screen, as the quad's corners count: the rows
        // from y0 to y1, drawn flipped, so that the top of the rectangle shows row y1.
        var sx = _width / (float)screenWidth;
        var sy = _height / (float)screenHeight;
        var source = new Rectangle(x0 * sx, y0 * sy, (x1 - x0) * sx, -(y1 - y0) * sy);
        Raylib.DrawTexturePro(_a.Texture, source, destination, System.Numerics.Vector2.Zero, 0, tint);
        Rlgl.DrawRenderBatchActive();
    }

    void Pass(RenderTexture2D from, RenderTexture2D to, float dx, float dy)
    {
        Raylib.BeginTextureMode(to);
        Raylib.BeginShaderMode(_shader);
        var step = new System.Numerics.Vector2(dx, dy);
        Raylib.SetShaderValue(_shader, _stepLocation, &step, ShaderUniformDataType.Vec2);
        Raylib.DrawTextureRec(from.Texture, new Rectangle(0, 0, _width, -_height), System.Numerics.Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    bool Prepare(int screenWidth, int screenHeight)
    {
        if (!_shaderTried)
        {
            _shaderTried = true;
            _shader = Raylib.LoadShaderFromMemory(null, BlurShader);
            _stepLocation = Raylib.IsShaderValid(_shader) ? Raylib.GetShaderLocation(_shader, "texelStep") : -1;
        }
        if (_stepLocation < 0) return false;
        var w = Math.Max(1, screenWidth / Downscale);
        var h = Math.Max(1, screenHeight / Downscale);
        if (w == _width && h == _height) return true;
        Release();
        _a = Raylib.LoadRenderTexture(w, h);
        _b = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_a.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(_b.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_a.Texture, TextureWrap.Clamp);
        Raylib.SetTextureWrap(_b.Texture, TextureWrap.Clamp);
        (_width, _height) = (w, h);
        return true;
    }

    void Release()
    {
        if (_width == 0) return;
        Raylib.UnloadRenderTexture(_a);
        Raylib.UnloadRenderTexture(_b);
        _width = _height = 0;
    }

    public void Dispose()
    {
        Release();
        if (_shaderTried && Raylib.IsShaderValid(_shader)) Raylib.UnloadShader(_shader);
    }
}
