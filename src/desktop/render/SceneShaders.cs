using System.Numerics;
using Raylib_cs;
using SchoolBus.Platform;

namespace SchoolBus.Desktop.Render;

/// <summary>What every program is told once a frame: the light, the sky, the fog and the eye, in drawing space.</summary>
public struct FrameLook
{
    public Vector3 SunDirection, SunColor, SkyLight, GroundLight, Zenith, Horizon, ViewPosition;

    /// <summary>Fog from the first distance to the second, both squared.</summary>
    public Vector2 FogRange;

    /// <summary>Two over the picture's width and height, then the tangents of half the view's width and height.</summary>
    public Vector4 FogLens;
    public float Dusk;

    /// <summary>How far from the eye the surface detail reaches; it fades out before it.</summary>
    public float DetailReach;

    /// <summary>World to the shadow map's [0,1] cube, where one is drawn.</summary>
    public Matrix4x4 LightTransform;
}

/// <summary>The programs the world is drawn with.</summary>
public enum Program
{
    /// <summary>Untextured meshes: light worked out per vertex, fog per pixel, no discard.</summary>
    Opaque,

    /// <summary>Opaque, plus the generated surface detail.</summary>
    Detailed,

    /// <summary>Detailed, plus the sun's shadow map.</summary>
    Shadowed,

    /// <summary>Textured meshes and sprites: transparent texels are dropped.</summary>
    Textured,

    /// <summary>Laid over what is drawn: darkens by alpha, fades into the fog.</summary>
    Decal,

    /// <summary>The sky: colours as they are, no light and no fog.</summary>
    Sky,
}

/// <summary>
/// The shaders meshes are drawn with. A mesh names "Lit" (a sun, light from the sky above and the
/// ground below, fog) or "Unlit" (colours as they are, with fog); the renderer picks the program by
/// what the mesh is and what the preset affords. Vertex colours carry the baked shading; each vertex
/// also says what it is made of (glass reflects the sky and lights up at dusk, lamps glow).
/// </summary>
public sealed unsafe class SceneShaders : IDisposable
{
    // the software renderer sets up every output of the vertex shader for every triangle and
    // interpolates it at every pixel, so the light, the colour and the tint are folded into one
    // output here, the surface kind rides flat, and the fog reads the depth the pixel already has
    internal const string Vertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 viewPosition;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyLight;
        uniform vec3 groundLight;
        uniform vec3 zenith;
        uniform vec3 horizon;
        uniform float dusk;
        uniform float lit;
        #ifdef DETAIL
        uniform float detailReach;
        #endif
        out vec4 fragShade;
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        out vec3 fragEmit;
        #endif
        #ifdef DETAIL
        out vec2 fragDetailUv;
        flat out vec4 fragDetailMask;
        #endif
        #ifdef SHADOW
        uniform mat4 lightTransform;
        out vec3 fragSunShade;
        out vec3 fragLightPos;
        #endif
        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 v = normalize(viewPosition - world);
            // a face seen from behind (a sprite, a quad drawn both ways) is lit as its front
            if (dot(n, v) < 0.0) n = -n;
            int kind = int(vertexTexCoord2.x + 0.5);
            vec3 ambient = mix(groundLight, skyLight, 0.5 + 0.5 * n.y);
            float sun = max(dot(n, -sunDirection), 0.0);
            float keep = 1.0;
            vec3 emit = vec3(0.0);
            #ifdef DETAIL
            // past the detail's reach its grain is too fine to tell: it fades out before the pieces
            // further away are drawn without it, and so does the glass's reflection, so no seam shows
            float near = clamp((detailReach - length(viewPosition - world)) / (detailReach * 0.25), 0.0, 1.0);
            #endif
            if (kind == 5)
            {
                // glass shows the sky it faces, more of it at a glancing look; at dusk some rooms are lit
                #ifdef DETAIL
                vec3 r = reflect(-v, n);
                vec3 sky = mix(horizon, r.y > 0.0 ? mix(horizon, zenith, sqrt(r.y)) : mix(horizon, groundLight, min(-r.y * 3.0, 1.0)), near);
                float glance = 1.0 - max(dot(n, v), 0.0);
                float f = 0.35 + 0.5 * glance * glance * glance * near;
                #else
                vec3 sky = horizon;
                float f = 0.35;
                #endif
                keep = 1.0 - f;
                emit = sky * f;
                if (vertexTexCoord2.y < dusk * 0.55) { keep = 0.1; emit = vec3(1.0, 0.8, 0.48); }
            }
            else if (kind == 7)
            {
                keep = 1.0 - dusk;
                emit = vec3(1.0, 0.9, 0.6) * dusk * 1.15;
            }
            vec4 tint = colDiffuse * vertexColor;
            vec3 light = mix(vec3(1.0), ambient * keep, lit);
            vec3 sunLight = sunColor * (sun * keep * lit);
            emit *= lit;
            #ifdef SHADOW
            fragSunShade = tint.rgb * sunLight;
            fragLightPos = vec3(lightTransform * vec4(world, 1.0));
            #else
            light += sunLight;
            #endif
            #ifdef TEXTURED
            fragShade = vec4(tint.rgb * light, tint.a);
            fragEmit = emit;
            fragTexCoord = vertexTexCoord;
            #else
            // what glows is never given surface detail, so the glow can ride with the light
            fragShade = vec4(tint.rgb * light + emit, tint.a);
            #endif
            #ifdef DETAIL
            vec4 mask = vec4(0.0);
            if (kind == 1) mask.r = 0.5;
            else if (kind == 4) mask.r = 0.22;
            else if (kind == 3) mask.g = 0.42;
            else if (kind == 2) mask.b = 0.4;
            else if (kind == 6) mask.a = 0.55;
            else if (kind == 8) mask.r = 0.24;
            fragDetailMask = mask * (2.0 * near);
            // the detail lies on the world: across the ground, or along a wall and up
            vec2 onto = abs(n.y) > 0.7 ? world.xz : vec2(world.x * n.z - world.z * n.x, world.y);
            fragDetailUv = onto * 0.25;
            #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    internal const string Fragment = """
        in vec4 fragShade;
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        in vec3 fragEmit;
        #endif
        #ifdef DETAIL
        in vec2 fragDetailUv;
        flat in vec4 fragDetailMask;
        uniform sampler2D detailMap;
        #endif
        #ifdef SHADOW
        in vec3 fragSunShade;
        in vec3 fragLightPos;
        uniform sampler2D shadowMap;
        uniform vec2 shadowTexel;
        #endif
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec4 fogLens;
        out vec4 finalColor;
        #if defined(DECAL) || defined(SKY)
        in vec2 fragTexCoord;
        in vec4 fragColor;
        #endif
        void main()
        {
            // the fog goes by the distance from the eye, worked out from what every pixel has for nothing:
            // one over w is its depth along the view, and its place on the screen says how far off the axis
            float w = gl_FragCoord.w;
            vec2 off = (gl_FragCoord.xy * fogLens.xy - 1.0) * fogLens.zw;
            float fog = clamp(((1.0 + dot(off, off)) / (w * w) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            #if defined(DECAL)
            finalColor = vec4(0.0, 0.0, 0.0, fragColor.a * colDiffuse.a * texture(texture0, fragTexCoord).a * (1.0 - fog));
            #elif defined(SKY)
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            #else
            #ifdef TEXTURED
            vec4 picture = texture(texture0, fragTexCoord);
            if (picture.a * fragShade.a < 0.02) discard;
            vec3 color = picture.rgb * fragShade.rgb + fragEmit;
            float alpha = picture.a * fragShade.a;
            #else
            vec3 color = fragShade.rgb;
            float alpha = fragShade.a;
            #endif
            #ifdef SHADOW
            // a face turned from the sun, or one outside the map, has nothing to look up
            if (fragSunShade.r + fragSunShade.g > 0.0 && fragLightPos.x > 0.0 && fragLightPos.x < 1.0 && fragLightPos.y > 0.0 && fragLightPos.y < 1.0)
            {
                float z = fragLightPos.z - 0.002;
                // the four texels round the point, each lit or not, blended by where the point lies
                // between them: the edge runs smooth instead of in texel steps
                vec2 st = fragLightPos.xy / shadowTexel - 0.5;
                vec2 f = fract(st);
                vec2 at = (floor(st) + 0.5) * shadowTexel;
                float s00 = step(z, texture(shadowMap, at).r);
                float s10 = step(z, texture(shadowMap, at + vec2(shadowTexel.x, 0.0)).r);
                float s01 = step(z, texture(shadowMap, at + vec2(0.0, shadowTexel.y)).r);
                float s11 = step(z, texture(shadowMap, at + shadowTexel).r);
                color += fragSunShade * mix(mix(s00, s10, f.x), mix(s01, s11, f.x), f.y);
            }
            else color += fragSunShade;
            #endif
            #ifdef DETAIL
            color *= 1.0 + dot(texture(detailMap, fragDetailUv) - 0.5, fragDetailMask);
            #endif
            finalColor = vec4(mix(color, fogColor, fog), alpha);
            #endif
        }
        """;

    /// <summary>For the sky and what is laid on the ground: no light, no fog of its own to work out.</summary>
    internal const string PlainVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Writes depth only: what casts a shadow, seen from the sun.</summary>
    private const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    private static readonly string[] Defines =
    [
        "",
        "#define DETAIL\n",
        "#define DETAIL\n#define SHADOW\n",
        "#define TEXTURED\n",
        "#define DECAL\n",
        "#define SKY\n",
    ];

    // compiled when first asked for: each costs start-up time, and most frames use only a few
    private readonly ShaderProgram?[] programs = new ShaderProgram?[Defines.Length];
    private Shader? depth;
    private long frame;
    private FrameLook look;

    /// <summary>The depth-only program the shadow map is drawn with.</summary>
    public Shader Depth => depth ??= Raylib.LoadShaderFromMemory(DepthVertex, DepthFragment);

    public void BeginFrame(in FrameLook frameLook)
    {
        frame++;
        look = frameLook;
    }

    /// <summary>The program, told this frame's look the first time it is asked for in the frame.</summary>
    public ShaderProgram Get(Program program)
    {
        var p = programs[(int)program] ??= new ShaderProgram(Defines[(int)program], plain: program is Program.Decal or Program.Sky);
        p.Prepare(frame, look);
        return p;
    }

    public void Dispose()
    {
        foreach (var p in programs) p?.Dispose();
        if (depth is { } d) Raylib.UnloadShader(d);
    }
}

/// <summary>One compiled variant and the places of its uniforms.</summary>
public sealed unsafe class ShaderProgram : IDisposable
{
    private readonly int sun, sunColor, skyLight, groundLight, zenith, horizon, view, fogColor, fogRange, fogLens, dusk, lit, lightTransform, shadowTexel, detailReach;
    private long preparedFor = -1;
    private float litNow = -1;

    /// <param name="plain">Uses the small vertex shader with no light (quicker to compile and to run).</param>
    public ShaderProgram(string defines, bool plain)
    {
        Shader = Raylib.LoadShaderFromMemory("#version 330\n" + defines + (plain ? SceneShaders.PlainVertex : SceneShaders.Vertex), "#version 330\n" + defines + SceneShaders.Fragment);
        sun = Raylib.GetShaderLocation(Shader, "sunDirection");
        sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        skyLight = Raylib.GetShaderLocation(Shader, "skyLight");
        groundLight = Raylib.GetShaderLocation(Shader, "groundLight");
        zenith = Raylib.GetShaderLocation(Shader, "zenith");
        horizon = Raylib.GetShaderLocation(Shader, "horizon");
        view = Raylib.GetShaderLocation(Shader, "viewPosition");
        fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        fogLens = Raylib.GetShaderLocation(Shader, "fogLens");
        dusk = Raylib.GetShaderLocation(Shader, "dusk");
        lit = Raylib.GetShaderLocation(Shader, "lit");
        lightTransform = Raylib.GetShaderLocation(Shader, "lightTransform");
        shadowTexel = Raylib.GetShaderLocation(Shader, "shadowTexel");
        detailReach = Raylib.GetShaderLocation(Shader, "detailReach");
        // the extra textures ride in material map slots, which the draw binds for us
        Shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(Shader, "detailMap");
        Shader.Locs[(int)ShaderLocationIndex.MapNormal] = Raylib.GetShaderLocation(Shader, "shadowMap");
    }

    public Shader Shader { get; }

    internal void Prepare(long frame, in FrameLook look)
    {
        if (preparedFor == frame) return;
        preparedFor = frame;
        litNow = -1;
        Set(sun, look.SunDirection);
        Set(sunColor, look.SunColor);
        Set(skyLight, look.SkyLight);
        Set(groundLight, look.GroundLight);
        Set(zenith, look.Zenith);
        Set(horizon, look.Horizon);
        Set(view, look.ViewPosition);
        Set(fogColor, look.Horizon);
        Set(fogRange, look.FogRange, ShaderUniformDataType.Vec2);
        Set(fogLens, look.FogLens, ShaderUniformDataType.Vec4);
        Set(dusk, look.Dusk, ShaderUniformDataType.Float);
        Set(detailReach, look.DetailReach, ShaderUniformDataType.Float);
        if (lightTransform >= 0) Raylib.SetShaderValueMatrix(Shader, lightTransform, Matrix4x4.Transpose(look.LightTransform));
    }

    /// <summary>Lit (1) or drawn as its colours are (0).</summary>
    public void SetLit(bool isLit)
    {
        float value = isLit ? 1f : 0f;
        if (value == litNow) return;
        litNow = value;
        Set(lit, value, ShaderUniformDataType.Float);
    }

    public void SetShadowTexel(Vector2 texel) => Set(shadowTexel, texel, ShaderUniformDataType.Vec2);

    private void Set(int location, Vector3 value) => Set(location, value, ShaderUniformDataType.Vec3);

    private void Set<T>(int location, T value, ShaderUniformDataType type) where T : unmanaged
    {
        if (location >= 0) Raylib.SetShaderValue(Shader, location, &value, type);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
