using System.Numerics;
using Raylib_cs;
using SchoolBus.Platform;
using PColor = SchoolBus.Platform.Parts.Color;

namespace SchoolBus.Desktop.Render;

/// <summary>
/// The shaders meshes are drawn with, by name: "Lit" (a sun, sky light and fog, so shapes read
/// clearly) and "Unlit" (colours as they are, with fog). Vertex colours, tint and texture multiply.
/// </summary>
public sealed unsafe class SceneShaders : IDisposable
{
    internal const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    internal const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 viewPosition;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        uniform float lit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (base.a < 0.02) discard;
            vec3 n = normalize(fragNormal);
            // drawn mirrored, so the side facing the viewer is the one GL calls the back
            if (gl_FrontFacing) n = -n;
            float sun = max(dot(n, -sunDirection), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            float light = mix(1.0, 0.38 + 0.17 * sky + 0.55 * sun, lit);
            vec3 color = base.rgb * light;
            float d = length(viewPosition - fragPosition);
            float fog = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor.rgb, fog * fog), base.a);
        }
        """;

    private readonly Shader shader;
    private readonly int sunLoc, viewLoc, fogColorLoc, fogRangeLoc, litLoc;
    private readonly HashSet<string> unknown = new(StringComparer.Ordinal);
    private readonly ILog log;

    public SceneShaders(ILog log)
    {
        this.log = log;
        shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        sunLoc = Raylib.GetShaderLocation(shader, "sunDirection");
        viewLoc = Raylib.GetShaderLocation(shader, "viewPosition");
        fogColorLoc = Raylib.GetShaderLocation(shader, "fogColor");
        fogRangeLoc = Raylib.GetShaderLocation(shader, "fogRange");
        litLoc = Raylib.GetShaderLocation(shader, "lit");
    }

    public Shader Shader => shader;

    /// <summary>Sets what is the same for every mesh of a frame; directions and positions in drawing space.</summary>
    public void BeginFrame(Vector3 sunDirection, Vector3 viewPosition, PColor fog, float fogStart, float fogEnd)
    {
        Set(sunLoc, Vector3.Normalize(sunDirection), ShaderUniformDataType.Vec3);
        Set(viewLoc, viewPosition, ShaderUniformDataType.Vec3);
        Set(fogColorLoc, new Vector4(fog.R, fog.G, fog.B, 1), ShaderUniformDataType.Vec4);
        Set(fogRangeLoc, new Vector2(fogStart, fogEnd), ShaderUniformDataType.Vec2);
    }

    /// <summary>
    /// Switches between the named shaders: "Lit", or "Unlit" and the sprite shaders ("Sprites/...") that
    /// show a picture as it is. An unknown name draws lit and is logged once.
    /// </summary>
    public void Use(string name)
    {
        bool isLit = !(name == "Unlit" || name.StartsWith("Sprites/", StringComparison.Ordinal));
        if (isLit && name != "Lit" && unknown.Add(name)) log.Warn($"no shader named '{name}'; drawing it lit");
        Set(litLoc, isLit ? 1f : 0f, ShaderUniformDataType.Float);
    }

    private void Set<T>(int location, T value, ShaderUniformDataType type) where T : unmanaged
    {
        if (location < 0) return;
        Raylib.SetShaderValue(shader, location, &value, type);
    }

    public void Dispose() => Raylib.UnloadShader(shader);
}
