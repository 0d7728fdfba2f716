using Racer.Engine.Core;

namespace Racer.Engine.Tests.Support;

/// <summary>A component that writes each hook it receives to a journal as "Object.Hook", then runs an optional action.</summary>
public class Probe : Component
{
    public List<string> journal = new();
    public Action<Probe, string>? act;

    private void Note(string hook)
    {
        journal.Add($"{Name}.{hook}");
        act?.Invoke(this, hook);
    }

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnApplicationQuit() => Note("OnApplicationQuit");
}

/// <summary>A second probe type, for look-ups by type.</summary>
public sealed class OtherProbe : Probe { }

public static class ProbeExtensions
{
    /// <summary>Creates an object carrying a probe that writes to <paramref name="journal"/>.</summary>
    public static Probe Probe(this World world, string name, List<string> journal, Action<Probe, string>? act = null,
        Transform? parent = null, bool active = true, bool enabled = true)
    {
        Probe probe = null!;
        world.Create(name, o =>
        {
            probe = o.AddComponent<Probe>();
            probe.journal = journal;
            probe.act = act;
            probe.Enabled = enabled;
            if (!active) o.SetActive(false);
        }, parent);
        return probe;
    }

    /// <summary>Steps frames of 0.02 s (one physics step each), writing "frame N" to the journal before each.</summary>
    public static void Frames(this World world, List<string> journal, int count, float dt = 0.02f)
    {
        for (int i = 0; i < count; i++)
        {
            journal.Add($"frame {world.Clock.FrameCount + 1}");
            world.Step(dt);
        }
    }
}
