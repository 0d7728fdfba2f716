using System.Globalization;
using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Rendering;
using Racer.Engine.UI;
using Racer.Game.Race;
using Racer.Rules.Runs;

namespace Racer.Game.Competition;

/// <summary>
/// A translucent car replaying a run's trace beside the player: where the run was at the same race time, its distance
/// against the player's and its sideways place, drawn between the two samples around the moment. It has no collider:
/// nothing touches it. The HUD line says how far ahead or behind it is.
/// </summary>
internal sealed class Ghost : Component
{
    public RunTrace? trace;
    public Text? gapText;

    /// <summary>Metres the ghost is ahead of the player (behind when negative), as last placed.</summary>
    public float Gap { get; private set; }

    private string ahead = "Ghost {0} m ahead", behind = "Ghost {0} m behind";

    public void SetWords(string aheadText, string behindText)
    {
        ahead = aheadText;
        behind = behindText;
    }

    protected override void LateUpdate()
    {
        if (trace is null || VX_GamePlayHandler.Instance is not { gameStarted: true } race || race.player is not { } player)
        {
            Show(false);
            return;
        }
        var (distance, lateral, heading) = At(trace, player.time);
        Gap = distance - player.distance * 1000f;
        // The player's own place is the frame of reference, so the world's floating origin moves both alike.
        Transform.Position = new Vector3(lateral, player.Transform.Position.Y, player.Transform.Position.Z + Gap);
        Transform.Rotation = Quaternion.CreateFromYawPitchRoll(heading, 0f, 0f);
        Show(true);
        if (gapText is not null)
            gapText.Value = string.Format(CultureInfo.InvariantCulture, Gap >= 0f ? ahead : behind, MathF.Round(MathF.Abs(Gap)));
    }

    private void Show(bool on)
    {
        foreach (var r in Object.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.Enabled = on;
        gapText?.Object.SetActive(on);
    }

    /// <summary>The run's distance (m), sideways place (m) and a slight heading from its lane changes, at a race time.</summary>
    public static (float Distance, float Lateral, float Heading) At(RunTrace trace, float time)
    {
        var samples = trace.Samples;
        if (samples.Count == 0) return (0f, 0f, 0f);
        int i = Math.Clamp((int)(time / RunTrace.SampleSeconds), 0, samples.Count - 1);
        if (i == samples.Count - 1 || time >= trace.Duration) return (samples[^1].Distance, samples[^1].Lateral, 0f);
        var a = samples[i];
        var b = samples[i + 1];
        float span = MathF.Max(b.Time - a.Time, 1e-4f);
        float t = Math.Clamp((time - a.Time) / span, 0f, 1f);
        float forward = MathF.Max(b.Distance - a.Distance, 0.01f);
        return (a.Distance + (b.Distance - a.Distance) * t, a.Lateral + (b.Lateral - a.Lateral) * t, MathF.Atan2(b.Lateral - a.Lateral, forward));
    }

    /// <summary>A see-through car shape of a car's size: a body and a cabin, blue like a ghost, with no collider.</summary>
    public static Ghost Build(Racer.Engine.World world, RunTrace run)
    {
        var root = world.Create("Ghost", _ => { });
        var look = new Material("Ghost", new Color(0.45f, 0.75f, 1f, 0.38f)) { Emission = new Color(0.1f, 0.2f, 0.35f) };
        void Part(string name, Vector3 size, Vector3 at)
        {
            var part = world.Create(name, o =>
            {
                var r = o.AddComponent<MeshRenderer>();
                r.Mesh = Primitives.Box;
                r.SharedMaterial = look;
                r.CastShadows = false;
            });
            part.Transform.SetParent(root.Transform);
            part.Transform.LocalPosition = at;
            part.Transform.LocalScale = size;
        }
        Part("Ghost Body", new Vector3(1.8f, 0.7f, 4.3f), new Vector3(0f, 0.55f, 0f));
        Part("Ghost Cabin", new Vector3(1.5f, 0.55f, 2.1f), new Vector3(0f, 1.15f, -0.2f));
        var ghost = root.AddComponent<Ghost>();
        ghost.trace = run;
        return ghost;
    }
}
