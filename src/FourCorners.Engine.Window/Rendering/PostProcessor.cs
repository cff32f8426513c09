using System.Numerics;
using Raylib_cs;

namespace FourCorners.Engine.Window.Rendering;

/// <summary>The post-processing chain applied to the 3D view before it is scaled up.</summary>
internal sealed class PostProcessor : IDisposable
{
    public Texture2D Apply(RenderSettings settings, RenderTexture2D scene, Matrix4x4 projection, float near, float far) => scene.Texture;

    public void Dispose() { }
}
