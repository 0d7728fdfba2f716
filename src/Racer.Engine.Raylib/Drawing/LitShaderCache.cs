using static Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;

namespace Racer.Engine.Raylib.Drawing;

/// <summary>The lit shader variants in use, each with the raylib material that draws with it; made on first use.</summary>
internal sealed class LitShaderCache : IDisposable
{
    private readonly Dictionary<LitShaderKey, (LitShader Shader, RlMaterial Material)> variants = new();

    public int Count => variants.Count;

    public (LitShader Shader, RlMaterial Material) Get(LitShaderKey key)
    {
        if (!variants.TryGetValue(key, out var v))
        {
            var shader = new LitShader(key);
            var material = LoadMaterialDefault();
            material.Shader = shader.Shader;
            variants[key] = v = (shader, material);
        }
        return v;
    }

    public void Dispose()
    {
        foreach (var (shader, _) in variants.Values) shader.Dispose();
        variants.Clear();
    }
}
