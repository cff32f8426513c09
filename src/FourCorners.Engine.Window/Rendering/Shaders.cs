namespace FourCorners.Engine.Window.Rendering;

/// <summary>Our GLSL 330 programs: lit surfaces with a shadow map, the shadow depth pass, and the UI shapes.</summary>
internal static class Shaders
{
    public const string LitVertex = """
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform mat4 lightVP;
out vec3 fragPosition;
out vec2 fragTexCoord;
out vec4 fragColor;
out vec3 fragNormal;
out vec4 fragPosLight;
void main()
{
    vec4 world = matModel * vec4(vertexPosition, 1.0);
    fragPosition = world.xyz;
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
    fragPosLight = lightVP * world;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
""";

    public const string LitFragment = """
#version 330
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;
in vec4 fragPosLight;
uniform sampler2D texture0;
uniform sampler2D shadowMap;
uniform vec4 colDiffuse;
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 ambientColor;
uniform vec3 viewPos;
uniform vec3 emission;
uniform float unlit;
uniform float specStrength;
uniform float shininess;
uniform int shadowMode;
uniform float shadowTexel;
uniform float receiveShadows;
uniform vec3 fogColor;
uniform float fogDensity;
out vec4 finalColor;

float Tap(vec2 uv, float z, float bias)
{
    return z - bias <= texture(shadowMap, uv).r ? 1.0 : 0.0;
}

// Four depth comparisons blended by position inside the texel: hard edges without stair steps.
float Bilinear(vec2 uv, float z, float bias)
{
    vec2 st = uv / shadowTexel - 0.5;
    vec2 f = fract(st);
    vec2 base = (floor(st) + 0.5) * shadowTexel;
    float a = Tap(base, z, bias);
    float b = Tap(base + vec2(shadowTexel, 0.0), z, bias);
    float c = Tap(base + vec2(0.0, shadowTexel), z, bias);
    float d = Tap(base + vec2(shadowTexel, shadowTexel), z, bias);
    return mix(mix(a, b, f.x), mix(c, d, f.x), f.y);
}

float Shadow(vec3 n, vec3 l)
{
    vec3 p = fragPosLight.xyz / fragPosLight.w * 0.5 + 0.5;
    if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
    float bias = max(0.004 * (1.0 - dot(n, l)), 0.0012);
    if (shadowMode == 1) return Bilinear(p.xy, p.z, bias);
    float s = 0.0;
    s += Bilinear(p.xy + vec2(-shadowTexel, -shadowTexel), p.z, bias);
    s += Bilinear(p.xy + vec2(shadowTexel, -shadowTexel), p.z, bias);
    s += Bilinear(p.xy + vec2(-shadowTexel, shadowTexel), p.z, bias);
    s += Bilinear(p.xy + vec2(shadowTexel, shadowTexel), p.z, bias);
    return s * 0.25;
}

void main()
{
    vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    if (unlit > 0.5)
    {
        finalColor = vec4(base.rgb + emission, base.a);
        return;
    }
    vec3 n = normalize(fragNormal);
    vec3 l = normalize(-lightDir);
    vec3 v = normalize(viewPos - fragPosition);
    float ndl = max(dot(n, l), 0.0);
    float sh = (shadowMode > 0 && receiveShadows > 0.5 && ndl > 0.0) ? Shadow(n, l) : 1.0;
    vec3 h = normalize(l + v);
    float highlight = ndl > 0.0 ? pow(max(dot(n, h), 0.0), shininess) * specStrength : 0.0;
    // Sky light from above is a little brighter than light bounced from the ground.
    vec3 ambient = ambientColor * (0.8 + 0.2 * n.y);
    float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.12;
    vec3 color = base.rgb * (ambient + lightColor * ndl * sh) + lightColor * highlight * sh + emission + ambientColor * rim;
    if (fogDensity > 0.0)
    {
        float d = length(viewPos - fragPosition);
        float fog = 1.0 - exp(-d * fogDensity * d * fogDensity);
        color = mix(color, fogColor, clamp(fog, 0.0, 1.0));
    }
    finalColor = vec4(color, base.a);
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

    /// <summary>Rounded rectangles with an anti-aliased edge, an outline and a left-to-right fill.</summary>
    public const string UiShapeFragment = """
#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec2 rectSize;
uniform float radius;
uniform float outlineWidth;
uniform vec4 outlineColor;
uniform float fillAmount;
out vec4 finalColor;

float RoundedBox(vec2 p, vec2 b, float r)
{
    vec2 q = abs(p) - b + r;
    return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
}

void main()
{
    vec2 local = fragTexCoord * rectSize;
    if (local.x > fillAmount * rectSize.x + 0.5) discard;
    float r = min(radius, min(rectSize.x, rectSize.y) * 0.5);
    float d = RoundedBox(local - rectSize * 0.5, rectSize * 0.5, r);
    float coverage = clamp(0.5 - d, 0.0, 1.0);
    vec4 body = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    if (outlineWidth > 0.0)
    {
        float inner = clamp(0.5 - (d + outlineWidth), 0.0, 1.0);
        body = mix(outlineColor, body, inner);
    }
    finalColor = vec4(body.rgb, body.a * coverage);
}
""";
}
