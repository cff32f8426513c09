namespace FourCorners.Engine.Window.Rendering;

/// <summary>How the lit program reads the shadow map, or that it does not (the numbers are the shader's SHADOWS).</summary>
internal enum ShadowFilter
{
    None = 0,
    /// <summary>Hard shadows: one comparing read blended over four texels by the depth texture itself.</summary>
    HardCompare = 1,
    /// <summary>Hard shadows where the depth texture cannot compare: four reads blended by hand.</summary>
    HardManual = 2,
    /// <summary>Soft shadows: four of the comparing reads around the point.</summary>
    SoftCompare = 3,
    SoftManual = 4,
}

/// <summary>One compiled form of the lit program.</summary>
internal readonly record struct LitVariant(ShadowFilter shadows, bool fog, bool unlit, bool textured = false)
{
    public override string ToString() =>
        (unlit ? "unlit" : $"lit shadows={shadows} fog={(fog ? "on" : "off")}") + (textured ? " textured" : "");
}

/// <summary>Our GLSL 330 programs for the 3D view: lit surfaces with a shadow map and the shadow depth pass.</summary>
internal static class Shaders
{
    /// <summary>
    /// The lit program's source for one variant: what a level does not use is compiled out, since the software
    /// rasteriser would pay for a branch it cannot skip.
    /// </summary>
    public static (string vertex, string fragment) Lit(LitVariant v)
    {
        var defines = $"#version 330\n#define SHADOWS {(int)v.shadows}\n#define FOG {(v.fog ? 1 : 0)}\n#define UNLIT {(v.unlit ? 1 : 0)}\n#define TEXTURED {(v.textured ? 1 : 0)}\n";
        return (defines + LitVertexBody, defines + LitFragmentBody);
    }

    private const string LitVertexBody = """
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
out vec2 fragTexCoord;
out vec4 fragColor;
#if !UNLIT
out vec3 fragPosition;
out vec3 fragNormal;
#endif
#if SHADOWS > 0
// World to the shadow map's 0..1 texture space; its projection is orthographic, so no divide is needed.
uniform mat4 lightVP;
out vec3 fragPosLight;
#endif
void main()
{
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
#if !UNLIT
    vec4 world = matModel * vec4(vertexPosition, 1.0);
    fragPosition = world.xyz;
    fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
#endif
#if SHADOWS > 0
    fragPosLight = (lightVP * world).xyz;
#endif
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
""";

    private const string LitFragmentBody = """
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 emission;
out vec4 finalColor;
#if !UNLIT
in vec3 fragPosition;
in vec3 fragNormal;
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 ambientColor;
uniform vec3 viewPos;
uniform float specularStrength;
uniform float shininess;
#endif
#if FOG
uniform vec3 fogColor;
uniform float fogDensity;
#endif
#if SHADOWS > 0
in vec3 fragPosLight;
uniform float shadowTexel;
#endif

#if SHADOWS == 1 || SHADOWS == 3
// The depth texture compares by itself and blends the four nearest results by position inside the texel.
uniform sampler2DShadow shadowMap;
float Bilinear(vec2 uv, float z) { return texture(shadowMap, vec3(uv, z)); }
#elif SHADOWS == 2 || SHADOWS == 4
// The same four comparisons blended by hand, where the depth texture cannot compare.
uniform sampler2D shadowMap;
float Tap(vec2 uv, float z) { return z <= texture(shadowMap, uv).r ? 1.0 : 0.0; }
float Bilinear(vec2 uv, float z)
{
    vec2 st = uv / shadowTexel - 0.5;
    vec2 f = fract(st);
    vec2 base = (floor(st) + 0.5) * shadowTexel;
    float a = Tap(base, z);
    float b = Tap(base + vec2(shadowTexel, 0.0), z);
    float c = Tap(base + vec2(0.0, shadowTexel), z);
    float d = Tap(base + vec2(shadowTexel, shadowTexel), z);
    return mix(mix(a, b, f.x), mix(c, d, f.x), f.y);
}
#endif

#if SHADOWS > 0
float Shadow()
{
    vec3 p = fragPosLight;
    if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
    // The map holds the casters' far sides (see the shadow pass), so a small constant bias is enough.
    float z = p.z - 0.0008;
#if SHADOWS <= 2
    return Bilinear(p.xy, z);
#else
    float s = Bilinear(p.xy + vec2(-shadowTexel, -shadowTexel), z);
    s += Bilinear(p.xy + vec2(shadowTexel, -shadowTexel), z);
    s += Bilinear(p.xy + vec2(-shadowTexel, shadowTexel), z);
    s += Bilinear(p.xy + vec2(shadowTexel, shadowTexel), z);
    return s * 0.25;
#endif
}
#endif

void main()
{
#if TEXTURED
    vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
#else
    // No picture: the texture read would only return white.
    vec4 base = colDiffuse * fragColor;
#endif
#if UNLIT
    finalColor = vec4(base.rgb + emission, base.a);
#else
    vec3 n = normalize(fragNormal);
    // lightDir is the direction the light travels, normalised once per frame: the way to the light is -lightDir.
    vec3 l = -lightDir;
    vec3 toEye = viewPos - fragPosition;
    float eyeDistance2 = dot(toEye, toEye);
    vec3 v = toEye * inversesqrt(eyeDistance2);
    float ndl = max(dot(n, l), 0.0);
#if SHADOWS > 0
    // Read on every pixel: the software rasteriser would run a branch around it on every pixel anyway, and
    // where ndl is 0 it only scales terms that are 0. Surfaces no shadow can reach use the shadowless variant.
    float sh = Shadow();
#else
    const float sh = 1.0;
#endif
    vec3 h = normalize(l + v);
    float highlight = ndl > 0.0 ? pow(max(dot(n, h), 0.0), shininess) * specularStrength : 0.0;
    // Sky light from above is a little brighter than light bounced from the ground.
    vec3 ambient = ambientColor * (0.8 + 0.2 * n.y);
    float rim = 1.0 - max(dot(n, v), 0.0);
    rim = rim * rim * rim * 0.12;
    vec3 color = base.rgb * (ambient + lightColor * ndl * sh) + lightColor * highlight * sh + emission + ambientColor * rim;
#if FOG
    // exp(-(distance * density)^2) from the squared distance: no square root.
    color = mix(color, fogColor, 1.0 - exp(-eyeDistance2 * (fogDensity * fogDensity)));
#endif
    finalColor = vec4(color, base.a);
#endif
}
""";

    public const string DepthVertex = """
#version 330
in vec3 vertexPosition;
uniform mat4 mvp;
void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
""";

    public const string DepthFragment = """
#version 330
out vec4 finalColor;
void main() { finalColor = vec4(1.0); }
""";
}
