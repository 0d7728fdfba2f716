using System.Numerics;
using System.Runtime.CompilerServices;
using Racer.Engine.Scenes;

namespace Racer.Engine.Rendering;

/// <summary>
/// The drawable part of a world: the enabled renderers, lights and cameras, the environment, and the size of the
/// screen the host draws to. The host reads it after each step; nothing here draws.
/// </summary>
public sealed class RenderWorld
{
    // Kept beside the world rather than as a loop system: it has no per-frame work, and components may
    // first ask for it while the loop walks its systems.
    private static readonly ConditionalWeakTable<World, RenderWorld> byWorld = new();

    /// <summary>The screen size before a host reports one.</summary>
    public static readonly Vector2 DefaultScreenSize = new(1280, 720);

    private readonly List<MeshRenderer> renderers = new();
    private readonly List<Light> lights = new();
    private readonly List<Camera> cameras = new();
    private readonly RenderEnvironment environment = new();
    private readonly World world;
    private Scene? environmentScene;
    private Vector2 screenSize = DefaultScreenSize;

    private RenderWorld(World world) => this.world = world;

    /// <summary>The world's render state, made on first use.</summary>
    public static RenderWorld Of(World world) => byWorld.GetValue(world, static w => new RenderWorld(w));

    public IReadOnlyList<MeshRenderer> Renderers => renderers;
    public IReadOnlyList<Light> Lights => lights;

    /// <summary>Enabled cameras in drawing order (rising depth, then the order they were enabled).</summary>
    public IReadOnlyList<Camera> Cameras
    {
        get
        {
            SortCameras();
            return cameras;
        }
    }

    /// <summary>The active scene's ambient light, sky and fog; a newly loaded scene starts from the defaults.</summary>
    public RenderEnvironment Environment
    {
        get
        {
            var scene = world.Scenes.ActiveScene;
            if (!ReferenceEquals(scene, environmentScene))
            {
                if (environmentScene is not null) environment.ResetToDefaults();
                environmentScene = scene;
            }
            return environment;
        }
    }

    /// <summary>The drawing area in pixels; set by the host when the window changes, read by projection.</summary>
    public Vector2 ScreenSize
    {
        get => screenSize;
        set
        {
            if (!(value.X >= 1f && value.Y >= 1f)) throw new ArgumentOutOfRangeException(nameof(value), $"A screen of {value} cannot be drawn to.");
            screenSize = value;
        }
    }

    /// <summary>The detail the host draws at (its graphics quality), set by the host each frame; High until one does.</summary>
    public RenderDetail Detail { get; set; } = RenderDetail.High;

    /// <summary>The detail models built now take (plain at Low, else full); models already built keep theirs.</summary>
    public ModelDetail ModelDetail => Detail == RenderDetail.Low ? ModelDetail.Low : ModelDetail.High;

    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras)
                if (c.Object.Tag == Camera.MainCameraTag) return c;
            SortCameras();
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    internal void Add(MeshRenderer r)
    {
        if (r.RenderIndex >= 0) return;
        r.RenderIndex = renderers.Count;
        renderers.Add(r);
    }

    // Renderer order carries no meaning, so removal moves the last one into the gap: O(1) for pools that
    // show and hide many cars a frame.
    internal void Remove(MeshRenderer r)
    {
        int i = r.RenderIndex;
        if (i < 0 || i >= renderers.Count || renderers[i] != r) return;
        var last = renderers[^1];
        renderers[i] = last;
        last.RenderIndex = i;
        renderers.RemoveAt(renderers.Count - 1);
        r.RenderIndex = -1;
    }
    internal void Add(Light l) => lights.Add(l);
    internal void Remove(Light l) => lights.Remove(l);
    internal void Add(Camera c) => cameras.Add(c);
    internal void Remove(Camera c) => cameras.Remove(c);

    private void SortCameras()
    {
        // Insertion sort: stable, and the list is almost always already in order.
        for (int i = 1; i < cameras.Count; i++)
        {
            var c = cameras[i];
            int j = i - 1;
            while (j >= 0 && cameras[j].Depth > c.Depth) { cameras[j + 1] = cameras[j]; j--; }
            cameras[j + 1] = c;
        }
    }
}
