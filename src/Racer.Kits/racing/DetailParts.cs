using Racer.Engine.Rendering;

namespace Racer.Kits.Racing;

/// <summary>
/// Renderers drawn only at some of the host's details: switched on and off when the detail changes (the settings
/// screen can change it between frames), kept for when it comes back rather than rebuilt.
/// </summary>
internal sealed class DetailParts(Func<RenderDetail, bool> shownAt)
{
    private readonly List<MeshRenderer> renderers = new();
    private RenderDetail? shown;

    public IReadOnlyList<MeshRenderer> Renderers => renderers;

    /// <summary>Adds a renderer, hidden until the first <see cref="Show"/>.</summary>
    public void Add(MeshRenderer r)
    {
        r.Enabled = false;
        renderers.Add(r);
    }

    public void Show(RenderDetail detail)
    {
        if (shown == detail) return;
        shown = detail;
        bool on = shownAt(detail);
        foreach (var r in renderers) r.Enabled = on;
    }
}
