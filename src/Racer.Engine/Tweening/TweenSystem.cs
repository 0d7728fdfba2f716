using Racer.Engine.Core;

namespace Racer.Engine.Tweening;

/// <summary>Runs a world's tweens each frame after the components' work. Added to a world on first use.</summary>
public sealed class TweenSystem : IEngineSystem
{
    private readonly World world;
    private readonly List<Tween> tweens = new();

    public TweenSystem(World world) => this.world = world;

    public static TweenSystem Of(World world)
    {
        var existing = world.GetSystem<TweenSystem>();
        if (existing is not null) return existing;
        var created = new TweenSystem(world);
        world.AddSystem(created);
        return created;
    }

    public int Order => 100;

    public int ActiveCount => tweens.Count(t => t.IsActive);

    /// <summary>A tween of a number; <paramref name="onStep"/> gets the eased value every frame.</summary>
    public Tween To(float from, float to, float duration, Action<float> onStep)
    {
        var t = new Tween(from, to, duration, onStep, world.InFrame ? world.Clock.FrameCount : world.Clock.FrameCount - 1);
        tweens.Add(t);
        return t;
    }

    /// <summary>Stops every tween tied to <paramref name="target"/>; returns how many.</summary>
    public int Kill(SceneObject target, bool complete = false)
    {
        int n = 0;
        foreach (var t in tweens.ToArray())
        {
            if (t.Target != target || !t.IsActive) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public void KillAll()
    {
        foreach (var t in tweens.ToArray()) t.Kill();
        tweens.Clear();
    }

    void IEngineSystem.Update(float dt, float unscaledDt)
    {
        int frame = world.Clock.FrameCount;
        // Tweens created by callbacks join the list and start next frame.
        foreach (var t in tweens.ToArray()) t.Advance(dt, unscaledDt, frame);
        tweens.RemoveAll(t => !t.IsActive);
    }

    void IEngineSystem.OnSceneUnloading()
    {
        // Tweens on objects of the unloading scene end with them; free ones keep running.
        tweens.RemoveAll(t => t.Target is not null && !t.Target.Exists());
    }
}
