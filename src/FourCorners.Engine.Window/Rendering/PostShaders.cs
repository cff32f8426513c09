namespace FourCorners.Engine.Window.Rendering;

/// <summary>Fragment programs of the post-processing passes (the vertex side is Raylib's default quad).</summary>
internal static class PostShaders
{
    private const string Header = """
#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
out vec4 finalColor;

""";

    /// <summary>How blurred a pixel is by its distance from the focus: a sharp zone, then a ramp to full blur.</summary>
    private const string CircleOfConfusion = """
uniform float focusDistance;   // 0: focus on what is at the centre of the view
uniform float focusRange;
float CocAt(float d, float focus) { return clamp((abs(d - focus) - 0.3 * focus) / (focusRange * focus), 0.0, 1.0); }
float Coc(vec2 uv, float focus) { return CocAt(ViewDistance(uv), focus); }
float Focus() { return focusDistance > 0.0 ? focusDistance : ViewDistance(vec2(0.5, 0.5)); }

""";

    /// <summary>Shared depth helpers: view-space distance and position from the depth texture.</summary>
    private const string DepthHelpers = """
uniform sampler2D depthTex;
uniform vec2 clipRange;   // near, far
uniform vec2 tanHalfFov;  // x, y
float Linear(float depth)
{
    float z = depth * 2.0 - 1.0;
    return 2.0 * clipRange.x * clipRange.y / (clipRange.y + clipRange.x - z * (clipRange.y - clipRange.x));
}
float ViewDistance(vec2 uv) { return Linear(texture(depthTex, uv).r); }
vec3 ViewPosition(vec2 uv)
{
    float d = ViewDistance(uv);
    return vec3((uv * 2.0 - 1.0) * tanHalfFov * d, -d);
}

""";

    /// <summary>
    /// Ambient occlusion from depth at half the view's size: eight samples on a disc around each pixel, the
    /// disc turned by a per-pixel noise. Writes the occlusion in red and the pixel's distance (16 bits over
    /// green and blue) for the composite's depth-aware scale-up.
    /// </summary>
    public const string AmbientOcclusion = Header + DepthHelpers + """
uniform vec2 texel;
uniform float radius;
uniform float strength;
// A golden-angle spiral of offsets scaled by sqrt((i + 0.5) / 8): an even spread over the disc.
const vec2 DISC[8] = vec2[8](
    vec2(0.250, 0.000), vec2(-0.319, 0.292), vec2(0.049, -0.557), vec2(0.402, 0.525),
    vec2(-0.739, -0.131), vec2(0.700, -0.445), vec2(-0.234, 0.870), vec2(-0.446, -0.859));
vec2 Encode(float x) { float hi = floor(x * 255.0) / 255.0; return vec2(hi, (x - hi) * 255.0); }
void main()
{
    // Half-size pixels fall on the depth texture's texel edges: snap to a texel centre so neighbours differ.
    vec2 uv = (floor(fragTexCoord / texel) + 0.5) * texel;
    if (texture(depthTex, uv).r >= 0.99999) { finalColor = vec4(1.0, 1.0, 1.0, 1.0); return; }
    vec3 p = ViewPosition(uv);
    // The surface's slope from the neighbouring pixels' positions, as the rasteriser's derivatives give them.
    vec3 n = normalize(cross(dFdx(p), dFdy(p)));
    if (dot(n, -p) < 0.0) n = -n;
    // Each neighbour that rises above the surface's tangent plane occludes it (a flat floor never shades itself).
    float angle = 6.2831853 * fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715))));
    mat2 turn = mat2(cos(angle), sin(angle), -sin(angle), cos(angle));
    float dist = -p.z;
    vec2 discUv = radius / (dist * tanHalfFov) * 0.5;
    float occlusion = 0.0;
    for (int i = 0; i < 8; i++)
    {
        vec2 suv = clamp(uv + (turn * DISC[i]) * discUv, vec2(0.0), vec2(1.0));
        vec3 v = ViewPosition(suv) - p;
        float vv = dot(v, v);
        float falloff = clamp(1.0 - vv / (radius * radius * 4.0), 0.0, 1.0);
        occlusion += max(0.0, dot(v, n) - 0.01 * dist) / (vv + 0.01) * falloff;
    }
    occlusion *= radius * 0.6;
    float ao = clamp(1.0 - strength * occlusion / 8.0, 0.0, 1.0);
    finalColor = vec4(ao, Encode(clamp(dist / clipRange.y, 0.0, 1.0)), 1.0);
}
""";

    /// <summary>
    /// The effects that change the picture slowly, folded at half the view's size into one texture the composite
    /// reads once: the occlusion, smoothed over its four diagonal neighbours and itself (each weighted by how
    /// close its stored distance is to the centre's, so the smoothing stops at depth edges), the depth of field
    /// (the blurred picture and how much of it shows), the bloom (its blur's upward direction run here, on the
    /// quarter-size bright part blurred across) and the vignette. The composite's colour c becomes c * a + rgb:
    /// a = occlusion * (1 - blur amount) * vignette, rgb = (blurred * occlusion * blur amount + bloom) * vignette.
    /// Both are linear in what they hold, so the texture's bilinear filter brings them up to full size as it did each.
    /// </summary>
    public static string Combine(CompositeVariant v)
    {
        var d = new System.Text.StringBuilder("#version 330\n");
        d.Append("#define AO ").Append(v.ambientOcclusion ? "1\n" : "0\n");
        d.Append("#define DOF ").Append(v.depthOfField ? "1\n" : "0\n");
        d.Append("#define BLOOM ").Append(v.bloom ? "1\n" : "0\n");
        d.Append("#define VIGNETTE ").Append(v.vignette ? "1\n" : "0\n");
        return d + Header.Replace("#version 330\n", "") + (v.bloom ? BloomKernel : "") + Vignette + CombineBody;
    }

    private const string CombineBody = """
uniform vec2 texel;        // one texel of the half-size occlusion
uniform float far;
#if DOF
uniform sampler2D dofTex;
#endif
#if BLOOM
uniform sampler2D bloomTex;
uniform float bloomIntensity;
uniform vec2 bloomStep;    // one texel of the quarter-size bloom, upwards
#endif
float Distance(vec3 t) { return (t.g + t.b / 255.0) * far; }
void main()
{
    float ao = 1.0;
#if AO
    vec3 centre = texture(texture0, fragTexCoord).rgb;
    float here = Distance(centre);
    float sum = centre.r, weight = 1.0;
    for (int i = 0; i < 4; i++)
    {
        vec2 o = vec2(float(i & 1) * 2.0 - 1.0, float(i >> 1) * 2.0 - 1.0);
        vec3 t = texture(texture0, fragTexCoord + o * texel).rgb;
        float dz = abs(Distance(t) - here) / (0.05 * here + 0.05);
        float w = 1.0 / (1.0 + dz * dz * 16.0);
        sum += t.r * w;
        weight += w;
    }
    ao = sum / weight;
#endif
    vec3 add = vec3(0.0);
    float keep = ao;
#if DOF
    vec4 blurred = texture(dofTex, fragTexCoord);
    float k = smoothstep(0.0, 1.0, blurred.a);
    add = blurred.rgb * (ao * k);
    keep = ao * (1.0 - k);
#endif
#if BLOOM
    // The blur's second direction (the first ran at a quarter of the size).
    add += BloomBlur(bloomTex, fragTexCoord, bloomStep) * bloomIntensity;
#endif
#if VIGNETTE
    // The darkening is as smooth as the rest, so it rides along: (c * keep + add) * v.
    float v = VignetteAt(fragTexCoord);
    add *= v;
    keep *= v;
#endif
    finalColor = vec4(add, keep);
}
""";

    /// <summary>
    /// The quarter-size pass: the depth of field (a disc gather whose size follows each pixel's distance from
    /// the focus, its blur amount kept in alpha, which the combining pass mixes in by) and the bloom's bright
    /// part (what is brighter than the threshold, soft knee, blurred across on the way: see
    /// <see cref="BloomKernel"/>; its centre from the 4x4 view pixels under the texel, its other taps from single
    /// reads of the view). With both on and several colour buffers at hand, one pass writes both (the depth of
    /// field at location 0), and the depth of field takes its centre from the bright part's four reads.
    /// </summary>
    public static string Reduced(bool depthOfField, bool bright)
    {
        var d = new System.Text.StringBuilder("#version 330\n");
        d.Append("#define DOF ").Append(depthOfField ? "1\n" : "0\n");
        d.Append("#define BRIGHT ").Append(bright ? "1\n" : "0\n");
        d.Append(Header.Replace("#version 330\n", "").Replace("out vec4 finalColor;\n", ""));
        var outputs = new List<string>();
        if (depthOfField) outputs.Add("dofColor");
        if (bright) outputs.Add("brightColor");
        for (int i = 0; i < outputs.Count; i++)
            d.Append(outputs.Count > 1 ? $"layout(location = {i}) " : "").Append("out vec4 ").Append(outputs[i]).Append(";\n");
        if (depthOfField) d.Append(DepthHelpers).Append(CircleOfConfusion);
        if (bright) d.Append(BloomKernel);
        return d + ReducedBody;
    }

    private const string ReducedBody = """
uniform vec2 texel;            // one texel of the 3D view
#if DOF
uniform float maxBlur;         // pixels of the view at full size
// A golden-angle spiral of offsets scaled by sqrt((i + 0.5) / 16): an even spread over the disc.
const vec2 DISC16[16] = vec2[16](
    vec2(0.177, 0.000), vec2(-0.226, 0.207), vec2(0.035, -0.394), vec2(0.285, 0.371),
    vec2(-0.522, -0.092), vec2(0.495, -0.315), vec2(-0.165, 0.616), vec2(-0.316, -0.608),
    vec2(0.685, 0.250), vec2(-0.712, 0.294), vec2(0.343, -0.734), vec2(0.254, 0.809),
    vec2(-0.765, -0.443), vec2(0.897, -0.197), vec2(-0.548, 0.779), vec2(-0.126, -0.976));
#endif
#if BRIGHT
uniform float threshold;
// What is brighter than the threshold, with a soft knee.
vec3 Bright(vec3 c)
{
    float l = max(c.r, max(c.g, c.b));
    float knee = 0.2;
    float soft = clamp(l - threshold + knee, 0.0, 2.0 * knee);
    soft = soft * soft / (4.0 * knee + 1e-4);
    return c * (max(soft, l - threshold) / max(l, 1e-4));
}
#endif
void main()
{
#if BRIGHT
    // The 4x4 view pixels under the texel, in four filtered reads (the depth of field's centre too, when shared).
    vec3 box = texture(texture0, fragTexCoord + texel * vec2(-1.0, -1.0)).rgb;
    box += texture(texture0, fragTexCoord + texel * vec2(1.0, -1.0)).rgb;
    box += texture(texture0, fragTexCoord + texel * vec2(-1.0, 1.0)).rgb;
    box += texture(texture0, fragTexCoord + texel * vec2(1.0, 1.0)).rgb;
    box *= 0.25;
    // The bright part blurred across at once: the centre from the box, the rest from single filtered reads of
    // the view at the blur's offsets (in quarter-size texels), each kept by its own brightness.
    vec3 glow = Bright(box) * BLOOM_W[0];
    for (int i = 1; i < BLOOM_TAPS; i++)
    {
        vec2 o = vec2(BLOOM_O[i] * 4.0 * texel.x, 0.0);
        glow += (Bright(texture(texture0, fragTexCoord + o).rgb) + Bright(texture(texture0, fragTexCoord - o).rgb)) * BLOOM_W[i];
    }
    brightColor = vec4(glow, 1.0);
#endif
#if DOF
    float focus = Focus();
    float coc = Coc(fragTexCoord, focus);
#if BRIGHT
    vec3 sum = box;
#else
    vec3 sum = texture(texture0, fragTexCoord).rgb;
#endif
    float weight = 1.0;
    if (coc > 0.02)
    {
        for (int i = 0; i < 16; i++)
        {
            vec2 uv = fragTexCoord + DISC16[i] * coc * maxBlur * texel;
            // A sharper neighbour in front must not bleed into the blur much.
            float w = max(Coc(uv, focus), 0.15);
            sum += texture(texture0, uv).rgb * w;
            weight += w;
        }
    }
    // The pixel's own blur goes along, so the combining pass can mix by it without reading depth again.
    dofColor = vec4(sum / weight, coc);
#endif
}
""";

    /// <summary>
    /// The bloom's Gaussian blur, one direction (sigma about 3.2 texels of the quarter-size bright part, as wide as
    /// two rounds of a 9-tap blur at steps of one and two texels were): seven reads, each between two texels so
    /// the filter weighs both. The quarter-size pass blurs across, the combining pass upwards.
    /// </summary>
    private const string BloomKernel = """
// exp(-x^2 / 20) over -6..6 texels (the tail beyond, under 4 %, left out), in pairs of neighbouring texels.
const int BLOOM_TAPS = 4;
const float BLOOM_W[4] = float[4](0.1312777, 0.2323562, 0.1426932, 0.0593117);
const float BLOOM_O[4] = float[4](0.0, 1.4625702, 3.4133824, 5.3658644);
vec3 BloomBlur(sampler2D t, vec2 uv, vec2 step)
{
    vec3 c = texture(t, uv).rgb * BLOOM_W[0];
    for (int i = 1; i < BLOOM_TAPS; i++)
        c += (texture(t, uv + step * BLOOM_O[i]).rgb + texture(t, uv - step * BLOOM_O[i]).rgb) * BLOOM_W[i];
    return c;
}

""";

    /// <summary>
    /// The one full-size pass: reads the 3D view and writes the window, doing the scale-up and every effect the
    /// level has on the way (each compiled in only where it is on): FXAA along edges (the short one blends two
    /// reads along an edge, the long one four), colour fringes towards the edges, the half-size combined
    /// occlusion, depth of field, bloom and vignette (one read, see <see cref="Combine"/>), or the vignette
    /// alone. It reads no depth: that all happened at reduced size. Where the driver can gather
    /// four texels' green in one read, FXAA finds edges from the pixel's 3x3 neighbourhood in two such reads.
    /// </summary>
    public static string Composite(CompositeVariant v) => Composite(v, gather: true);

    /// <summary>The composite's source; without <paramref name="gather"/> it asks for no extension.</summary>
    public static string Composite(CompositeVariant v, bool gather)
    {
        var d = new System.Text.StringBuilder("#version 330\n");
        if (gather) d.Append("#extension GL_ARB_texture_gather : enable\n#extension GL_ARB_gpu_shader5 : enable\n");
        d.Append(gather ? "#if defined(GL_ARB_texture_gather) && defined(GL_ARB_gpu_shader5)\n#define GATHER 1\n#else\n#define GATHER 0\n#endif\n" : "#define GATHER 0\n");
        void Define(string name, bool on) => d.Append("#define ").Append(name).Append(on ? " 1\n" : " 0\n");
        Define("FXAA", v.fxaa); Define("LONG_FXAA", v.fxaa && v.longFxaa); Define("COMBINED", v.Combined);
        // With the effects folded at half size the vignette goes along with them (see Combine).
        Define("ABERRATION", v.chromaticAberration); Define("VIGNETTE", v.vignette && !v.Combined);
        return d + Header.Replace("#version 330\n", "") + Vignette + CompositeBody;
    }

    /// <summary>How much the vignette keeps of a pixel: darker towards the corners, round on any aspect.</summary>
    private const string Vignette = """
#if VIGNETTE
uniform float vignette;
uniform float aspect;
float VignetteAt(vec2 uv)
{
    vec2 v = uv - 0.5;
    float d = length(v * vec2(aspect, 1.0)) / length(vec2(aspect, 1.0) * 0.5);
    return mix(1.0, smoothstep(1.05, 0.35, d), vignette);
}
#endif

""";

    private const string CompositeBody = """
uniform vec2 texel;            // one texel of the 3D view
#if FXAA
uniform float spanMax;
uniform float reduceMul;
#endif
#if COMBINED
uniform sampler2D combinedTex;
#endif
#if ABERRATION
uniform float aberration;
#endif
const vec3 lumaW = vec3(0.299, 0.587, 0.114);

void main()
{
    vec2 uv = fragTexCoord;
    vec3 rgbM = texture(texture0, uv).rgb;
    vec3 c = rgbM;
#if FXAA
#if GATHER
    // Green stands for brightness. Gathered around the texel under the pixel: (x-1..x, y-1..y) and (x..x+1, y..y+1).
    vec4 a = textureGather(texture0, uv - 0.5 * texel, 1);
    vec4 b = textureGather(texture0, uv + 0.5 * texel, 1);
    float lM = rgbM.g, lN = a.z, lW = a.x, lE = b.z, lS = b.x;
    float lMin = min(min(min(lM, a.w), min(lN, lW)), min(min(lE, lS), b.y));
    float lMax = max(max(max(lM, a.w), max(lN, lW)), max(max(lE, lS), b.y));
    vec2 dir = vec2(-2.0 * (lN - lS), 2.0 * (lW - lE));
    float lSum4 = lN + lW + lE + lS;
#else
    vec3 rgbNW = texture(texture0, uv + vec2(-1.0, -1.0) * texel).rgb;
    vec3 rgbNE = texture(texture0, uv + vec2(1.0, -1.0) * texel).rgb;
    vec3 rgbSW = texture(texture0, uv + vec2(-1.0, 1.0) * texel).rgb;
    vec3 rgbSE = texture(texture0, uv + vec2(1.0, 1.0) * texel).rgb;
    float lNW = dot(rgbNW, lumaW), lNE = dot(rgbNE, lumaW), lSW = dot(rgbSW, lumaW), lSE = dot(rgbSE, lumaW), lM = dot(rgbM, lumaW);
    float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
    float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
    vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
    float lSum4 = lNW + lNE + lSW + lSE;
#endif
    if (lMax - lMin >= max(0.0312, lMax * 0.125))
    {
        float reduce = max(lSum4 * 0.25 * reduceMul, 1.0 / 128.0);
        float rcpMin = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
        dir = clamp(dir * rcpMin, vec2(-spanMax), vec2(spanMax)) * texel;
        vec3 ca = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
#if LONG_FXAA
        // Two more reads further along the edge, kept unless they reach past the neighbourhood's range.
        vec3 cb = ca * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
#if GATHER
        float lB = cb.g;
#else
        float lB = dot(cb, lumaW);
#endif
        c = (lB < lMin || lB > lMax) ? ca : cb;
#else
        c = ca;
#endif
    }
#endif
#if ABERRATION
    vec2 fromCentre = uv - 0.5;
    vec2 off = fromCentre * dot(fromCentre, fromCentre) * aberration;
    c.r += texture(texture0, uv + off).r - rgbM.r;
    c.b += texture(texture0, uv - off).b - rgbM.b;
#endif
#if COMBINED
    vec4 m = texture(combinedTex, uv);
    c = c * m.a + m.rgb;
#endif
#if VIGNETTE
    c *= VignetteAt(uv);
#endif
    finalColor = vec4(c, 1.0);
}
""";
}
