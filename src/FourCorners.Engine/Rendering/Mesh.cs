using System.Numerics;

namespace FourCorners.Engine;

/// <summary>
/// A triangle mesh made by code. The renderer uploads it on first use and again after a change.
/// Front faces: for triangle (a, b, c) the cross product (b - a) x (c - a) points out of the surface
/// (clockwise as seen from outside in our x-right, y-up, z-forward frame). uv (0, 0) is the bottom-left
/// of the picture.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name) => this.name = name;

    public string name { get; }
    public Vector3[] vertices { get; set; } = Array.Empty<Vector3>();
    public Vector3[]? normals { get; set; }
    public Vector2[]? uv { get; set; }
    /// <summary>Optional per-vertex colours, multiplied with the material colour.</summary>
    public Color[]? colors { get; set; }
    public int[] triangles { get; set; } = Array.Empty<int>();
    public int version { get; private set; }

    public void MarkChanged() => version++;

    /// <summary>Axis-aligned bounds in local space.</summary>
    public (Vector3 min, Vector3 max) Bounds()
    {
        if (vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var min = vertices[0]; var max = vertices[0];
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        return (min, max);
    }

    internal object? gpuHandle;
    internal int gpuVersion = -1;
}

/// <summary>How a surface looks: a colour, an optional texture, and a few lighting switches.</summary>
public sealed class Material
{
    public Material(Color color) => this.color = color;
    public Material(Color color, Texture texture) { this.color = color; mainTexture = texture; }

    public Color color { get; set; }
    public Texture? mainTexture { get; set; }
    /// <summary>Light added regardless of lighting (glows, markers).</summary>
    public Color emission { get; set; } = Color.black;
    /// <summary>Drawn without lighting.</summary>
    public bool unlit { get; set; }
    /// <summary>Drawn after opaque objects with alpha blending.</summary>
    public bool transparent { get; set; }
    public float specular { get; set; } = 0.25f;
    public float shininess { get; set; } = 24f;
    /// <summary>Both sides of each triangle are drawn (thin sheets such as flags and water).</summary>
    public bool doubleSided { get; set; }

    public Material Clone() => (Material)MemberwiseClone();
}

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Behaviour
{
    public Mesh? mesh { get; set; }
    /// <summary>
    /// The mesh the shadow map is drawn from, when it differs from the one the view draws: a view mesh trimmed
    /// of faces the camera never sees may still need them to cast its whole shadow. Null: <see cref="mesh"/>.
    /// </summary>
    public Mesh? shadowMesh { get; set; }
    public Material? material { get; set; }
    public bool castShadows { get; set; } = true;
    public bool receiveShadows { get; set; } = true;
}

public enum CameraClear { SolidColor, Skybox }

/// <summary>The view the 3D scene is drawn from.</summary>
public sealed class Camera : Behaviour
{
    public float fieldOfView { get; set; } = 50f;
    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 500f;
    public Color backgroundColor { get; set; } = new(0.45f, 0.66f, 0.85f);
    /// <summary>Top and bottom of a vertical gradient behind the scene.</summary>
    public Color skyTop { get; set; } = new(0.35f, 0.58f, 0.86f);
    public Color skyBottom { get; set; } = new(0.82f, 0.9f, 0.97f);
    public CameraClear clear { get; set; } = CameraClear.Skybox;
    /// <summary>Ground the scene covers wholly; while it fills the view the sky is not drawn (see <see cref="GroundCover"/>).</summary>
    public GroundCover? groundCover { get; set; }

    public static Camera? main => EngineContext.Current.FindObjectOfType<Camera>();
}

public enum ShadowQuality { None = 0, Hard = 1, Soft = 2 }

/// <summary>A directional light; its forward vector is the direction light travels.</summary>
public sealed class Light : Behaviour
{
    public Color color { get; set; } = new(1f, 0.97f, 0.9f);
    public float intensity { get; set; } = 1f;
    public ShadowQuality shadows { get; set; } = ShadowQuality.Hard;
}

/// <summary>Engine-wide drawing settings the game's settings panel changes.</summary>
public sealed class RenderSettings
{
    public Color ambientLight { get; set; } = new(0.42f, 0.45f, 0.52f);
    /// <summary>Anti-aliasing samples asked for: 0, 2, 4 or 8 (done as a pass where the window cannot).</summary>
    public int antiAliasing { get; set; }
    public ShadowQuality shadows { get; set; } = ShadowQuality.Hard;
    /// <summary>The 3D view is drawn at this fraction of the window and scaled up.</summary>
    public float renderScale { get; set; } = 1f;
    /// <summary>Distance haze towards the camera's lower sky colour; 0 turns it off.</summary>
    public float fogDensity { get; set; }
    public PostProcessSettings postProcess { get; } = new();
    /// <summary>
    /// Other settings the game may switch to (its graphics levels): the window gets their programs compiled and
    /// run once, off screen, in the first frames of a scene, so a switch later costs no slow frame.
    /// </summary>
    public IReadOnlyList<RenderSettings> prepareFor { get; set; } = Array.Empty<RenderSettings>();
}

/// <summary>The post-processing chain of the scene's volume.</summary>
public sealed class PostProcessSettings
{
    public bool enabled { get; set; }
    public bool ambientOcclusion { get; set; }
    public bool vignette { get; set; }
    public bool depthOfField { get; set; }
    public bool bloom { get; set; }
    public bool chromaticAberration { get; set; }
    /// <summary>Distance the depth of field keeps sharp; 0 focuses on what is at the centre of the view.</summary>
    public float focusDistance { get; set; }
}
