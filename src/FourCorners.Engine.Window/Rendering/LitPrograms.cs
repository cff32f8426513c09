using System.Numerics;
using Raylib_cs;

namespace FourCorners.Engine.Window.Rendering;

/// <summary>One compiled variant of the lit program with the places of its uniforms (-1 where compiled out).</summary>
internal sealed unsafe class LitProgram
{
    public readonly LitVariant variant;
    public readonly Shader shader;
    public Raylib_cs.Material material;
    public readonly int lightDir, lightColor, ambient, viewPos, emission, specularStrength, shininess, shadowTexel, lightVP, fogColor, fogDensity;

    public LitProgram(LitVariant variant)
    {
        this.variant = variant;
        var (vs, fs) = Shaders.Lit(variant);
        shader = Raylib.LoadShaderFromMemory(vs, fs);
        int Loc(string name) => Raylib.GetShaderLocation(shader, name);
        shader.Locs[(int)ShaderLocationIndex.MapNormal] = Loc("shadowMap");
        lightDir = Loc("lightDir"); lightColor = Loc("lightColor"); ambient = Loc("ambientColor"); viewPos = Loc("viewPos");
        emission = Loc("emission"); specularStrength = Loc("specularStrength"); shininess = Loc("shininess");
        shadowTexel = Loc("shadowTexel"); lightVP = Loc("lightVP");
        fogColor = Loc("fogColor"); fogDensity = Loc("fogDensity");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    public void Set(int loc, float v) { if (loc >= 0) Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Float); }
    public void Set(int loc, Vector3 v) { if (loc >= 0) Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3); }
    public void Set(int loc, Matrix4x4 m) { if (loc >= 0) Raylib.SetShaderValueMatrix(shader, loc, m); }
}

/// <summary>
/// The lit program's variants, compiled when first needed and kept: a level's draws only ever run the code the
/// level uses (no shadow reads without shadows, no haze without fog).
/// </summary>
internal sealed class LitPrograms : IDisposable
{
    private readonly Dictionary<LitVariant, LitProgram> programs = new();

    /// <summary>The variants used in the last frame, for tests and the benchmark.</summary>
    public HashSet<LitVariant> UsedLastFrame { get; } = new();
    /// <summary>Programs compiled so far.</summary>
    public int Compiled => programs.Count;

    public LitProgram Get(LitVariant v)
    {
        var p = Prepare(v);
        UsedLastFrame.Add(v);
        return p;
    }

    /// <summary>The variant's program, compiled now if it is not yet, without counting it as used.</summary>
    public LitProgram Prepare(LitVariant v)
    {
        if (!programs.TryGetValue(v, out var p)) programs[v] = p = new LitProgram(v);
        return p;
    }

    public void Dispose()
    {
        foreach (var p in programs.Values) Raylib.UnloadShader(p.shader);
        programs.Clear();
    }
}
