using System.Numerics;
using Raylib_cs;

namespace SchoolBus.Desktop.Render;

/// <summary>
/// Smooths hard edges while the world's picture is scaled onto the screen: where the brightness steps
/// across a few pixels, it blends along the edge rather than across it.
/// </summary>
public sealed unsafe class Smoothing : IDisposable
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            // four taps between pixels, each the mean of four, tell which way an edge runs
            vec2 uv = fragTexCoord;
            float nw = luma(texture(texture0, uv + vec2(-0.5, -0.5) * texel).rgb);
            float ne = luma(texture(texture0, uv + vec2(0.5, -0.5) * texel).rgb);
            float sw = luma(texture(texture0, uv + vec2(-0.5, 0.5) * texel).rgb);
            float se = luma(texture(texture0, uv + vec2(0.5, 0.5) * texel).rgb);
            vec2 dir = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * 0.03125, 0.0078125);
            dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + reduce), vec2(-4.0), vec2(4.0)) * texel;
            // then it is blended along the edge, not across it; where there is none, dir is nought
            vec3 along = 0.5 * (texture(texture0, uv - dir * (1.0 / 6.0)).rgb + texture(texture0, uv + dir * (1.0 / 6.0)).rgb);
            finalColor = vec4(along, 1.0);
        }
        """;

    private readonly Shader shader;
    private readonly int texelLoc;

    public Smoothing()
    {
        shader = Raylib.LoadShaderFromMemory(null, Fragment);
        texelLoc = Raylib.GetShaderLocation(shader, "texel");
    }

    public void Draw(Texture2D picture, Rectangle dest)
    {
        var texel = new Vector2(1f / Math.Max(picture.Width, 1), 1f / Math.Max(picture.Height, 1));
        Raylib.SetShaderValue(shader, texelLoc, &texel, ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(shader);
        var source = new Rectangle(0, 0, picture.Width, -picture.Height);
        Raylib.DrawTexturePro(picture, source, dest, Vector2.Zero, 0, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose() => Raylib.UnloadShader(shader);
}
