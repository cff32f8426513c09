namespace FourCorners.Engine.Window.Ui;

/// <summary>
/// One compiled form of the UI shape program: what a shape does not use is compiled out, since the software
/// rasteriser pays for a texture read or a branch on every pixel even where it changes nothing.
/// </summary>
/// <param name="textured">Reads its picture (else the colour alone: a read of the white pixel would only return white).</param>
/// <param name="outlined">Has an outline.</param>
/// <param name="filled">Is cut at its fill amount, left to right (bars).</param>
internal readonly record struct ShapeVariant(bool textured, bool outlined, bool filled)
{
    /// <summary>Everything in it, deciding at run time: the general form (how every shape was drawn at first; tests compare with it).</summary>
    public static readonly ShapeVariant General = new(true, true, true);

    public static ShapeVariant For(bool textured, float outlineWidth, float fill) => new(textured, outlineWidth > 0f, fill < 1f);

    public override string ToString() => $"shape{(textured ? " textured" : "")}{(outlined ? " outlined" : "")}{(filled ? " filled" : "")}";
}

/// <summary>The UI's GLSL 330 programs (the vertex stage is the drawing library's default).</summary>
internal static class UiShaders
{
    /// <summary>Rounded rectangles with an anti-aliased edge, and as the variant asks a picture, an outline, a left-to-right fill.</summary>
    public static string Shape(ShapeVariant v) =>
        $"#version 330\n#define TEXTURED {(v.textured ? 1 : 0)}\n#define OUTLINE {(v.outlined ? 1 : 0)}\n#define FILL {(v.filled ? 1 : 0)}\n" + ShapeBody;

    /// <summary>
    /// The plain rounded rectangle (no picture, outline or fill) with nothing of its own in uniforms, so shapes one
    /// after another share a draw: each vertex brings how far it lies past the rectangle's inner corners on each
    /// axis (the rounded box's <c>abs(p) - b + r</c>, linear within a quarter of the rectangle, which is why the
    /// quads never cross its middle) as its texture coordinates, and the corner radius in its depth.
    /// </summary>
    public const string CornerVertex = """
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
out vec2 pastCorner;
out vec4 fragColor;
flat out float cornerRadius;
void main()
{
    pastCorner = vertexTexCoord;
    fragColor = vertexColor;
    cornerRadius = vertexPosition.z;
    gl_Position = mvp * vec4(vertexPosition.xy, 0.0, 1.0);
    gl_Position.z = 0.0;
}
""";

    public const string CornerFragment = """
#version 330
in vec2 pastCorner;
in vec4 fragColor;
flat in float cornerRadius;
uniform vec4 colDiffuse;
out vec4 finalColor;
void main()
{
    vec2 q = pastCorner;
    float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - cornerRadius;
    float coverage = clamp(0.5 - d, 0.0, 1.0);
    vec4 body = colDiffuse * fragColor;
    finalColor = vec4(body.rgb, body.a * coverage);
}
""";

    private const string ShapeBody = """
in vec2 fragTexCoord;
in vec4 fragColor;
uniform vec4 colDiffuse;
uniform vec2 rectSize;
uniform float radius;
#if TEXTURED
uniform sampler2D texture0;
#endif
#if OUTLINE
uniform float outlineWidth;
uniform vec4 outlineColor;
#endif
#if FILL
uniform float fillAmount;
#endif
out vec4 finalColor;

float RoundedBox(vec2 p, vec2 b, float r)
{
    vec2 q = abs(p) - b + r;
    return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
}

void main()
{
    vec2 local = fragTexCoord * rectSize;
#if FILL
    if (local.x > fillAmount * rectSize.x + 0.5) discard;
#endif
    float r = min(radius, min(rectSize.x, rectSize.y) * 0.5);
    float d = RoundedBox(local - rectSize * 0.5, rectSize * 0.5, r);
    float coverage = clamp(0.5 - d, 0.0, 1.0);
#if TEXTURED
    vec4 body = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
#else
    vec4 body = colDiffuse * fragColor;
#endif
#if OUTLINE
    if (outlineWidth > 0.0)
    {
        float inner = clamp(0.5 - (d + outlineWidth), 0.0, 1.0);
        body = mix(outlineColor, body, inner);
    }
#endif
    finalColor = vec4(body.rgb, body.a * coverage);
}
""";
}
