using Racer.Engine.Core;

namespace Racer.Engine.Rendering;

/// <summary>
/// Draws a mesh at its object's transform. Sub-mesh i uses material i (the last one when there are fewer).
/// Shown while the component is enabled on an active object; <see cref="Hide"/> and <see cref="Show"/> toggle that.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Material[] sharedMaterials = Array.Empty<Material>();
    private bool ownsMaterials;

    public Mesh? Mesh { get; set; }

    // Where this renderer sits in its world's list while enabled; -1 when it is not there.
    internal int RenderIndex { get; set; } = -1;

    /// <summary>Whether this renderer's shadow falls on others.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>
    /// The materials as given, possibly shared with other renderers: changing one changes every renderer that uses it.
    /// </summary>
    public Material[] SharedMaterials
    {
        get => sharedMaterials;
        set
        {
            sharedMaterials = value ?? Array.Empty<Material>();
            ownsMaterials = false;
        }
    }

    public Material? SharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set => SharedMaterials = value is null ? Array.Empty<Material>() : new[] { value };
    }

    /// <summary>
    /// This renderer's own materials: the first read copies shared ones, so painting one car leaves the others alone.
    /// </summary>
    public Material[] Materials
    {
        get
        {
            if (!ownsMaterials)
            {
                sharedMaterials = Array.ConvertAll(sharedMaterials, m => m.Clone());
                ownsMaterials = true;
            }
            return sharedMaterials;
        }
        set
        {
            sharedMaterials = value ?? Array.Empty<Material>();
            ownsMaterials = true;
        }
    }

    /// <summary>This renderer's own first material (see <see cref="Materials"/>).</summary>
    public Material? Material
    {
        get => Materials.Length > 0 ? Materials[0] : null;
        set => Materials = value is null ? Array.Empty<Material>() : new[] { value };
    }

    /// <summary>Drawn this frame: enabled, on an active object, with a mesh.</summary>
    public bool IsVisible => IsActiveAndEnabled && Mesh is not null;

    public void Show() => Enabled = true;
    public void Hide() => Enabled = false;

    /// <summary>The material that draws sub-mesh <paramref name="subMesh"/>, or null without materials.</summary>
    public Material? MaterialFor(int subMesh) =>
        sharedMaterials.Length == 0 ? null : sharedMaterials[Math.Min(subMesh, sharedMaterials.Length - 1)];

    /// <summary>The world-space box around the mesh, or null without one.</summary>
    public Bounds? WorldBounds => Mesh is null ? null : Mesh.Bounds.Transformed(Transform.LocalToWorld);

    protected internal override void OnEnable() => RenderWorld.Of(World).Add(this);
    protected internal override void OnDisable() => RenderWorld.Of(World).Remove(this);
}
