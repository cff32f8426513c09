namespace FourCorners.Engine.Window.Ui;

/// <summary>The UI's GLSL 330 programs.</summary>
internal static class UiShaders
{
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
