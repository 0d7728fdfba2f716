using System.Numerics;
using Racer.Engine.Rendering;

namespace Racer.Kits.Racing;

/// <summary>Shared meshes of the kit's effects: one of each for every effect, so they draw in few batches.</summary>
public static class EffectMeshes
{
    private static readonly Lazy<Mesh> ball = new(() => MakeBall(10, 7));

    /// <summary>A ball of diameter 1 centred on its origin (fire, smoke).</summary>
    public static Mesh Ball => ball.Value;

    private static Mesh MakeBall(int around, int rings)
    {
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float v = MathF.PI * r / rings;
            for (int a = 0; a <= around; a++)
            {
                float u = MathF.Tau * a / around;
                vertices.Add(new Vector3(MathF.Sin(v) * MathF.Cos(u), MathF.Cos(v), MathF.Sin(v) * MathF.Sin(u)) * 0.5f);
            }
        }
        int row = around + 1;
        for (int r = 0; r < rings; r++)
            for (int a = 0; a < around; a++)
            {
                int i = r * row + a;
                // Wound so the faces look outward.
                indices.AddRange(new[] { i, i + 1, i + row, i + 1, i + row + 1, i + row });
            }
        var normals = vertices.Select(p => p.LengthSquared() > 0f ? Vector3.Normalize(p) : Vector3.UnitY).ToArray();
        return new Mesh("Effect Ball", vertices.ToArray(), normals, indices.ToArray());
    }
}
