using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Numbers;
using Racer.Engine.Physics;
using Racer.Engine.Timing;
using Racer.Game.Foundation;
using Racer.Kits.Racing;
using Racer.Kits.Vehicles;

namespace Racer.Game.Race;

// What the player car does to its own body: ground placement, recovery, rays, horn, the end of the race.
public sealed partial class VX_PlayerHandler
{
    private const float AheadRayLength = 40f;

    /// <summary>
    /// Widest free space between the car's side and a traffic vehicle passing it that still counts as a near
    /// miss, metres: a car centred in the next lane (about 1.2 m off) counts, one a lane further never does.
    /// </summary>
    public const float NearMissGap = Racer.Rules.RaceRules.NearMissGap;

    private readonly Collider[] sideHits = new Collider[4];
    private SceneObject? besideLeft, besideRight;
    private Vector3 bodyCentre, bodyHalf = new(0.9f, 0.6f, 2.2f);
    private bool bodyMeasured;
    private CarRecovery? recovery;

    /// <summary>Half the width, height and length of the car's body boxes, in its own space.</summary>
    public Vector3 BodyHalfSize
    {
        get
        {
            MeasureBody();
            return bodyHalf;
        }
    }

    /// <summary>Puts the car onto the road below its first wheel.</summary>
    public void CheckGroundGap()
    {
        var wheel = carController?.FirstWheel;
        if (wheel is null) return;
        var wheelPos = wheel.Transform.Position;
        float gap = Transform.Position.Y - wheelPos.Y;
        if (!Physics.Raycast(wheelPos, -Vector3.UnitY, out var hit, 10f, Physics.AllLayers, QueryTriggerInteraction.Ignore)) return;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, hit.Point.Y + gap + wheel.Radius + wheel.SuspensionDistance / 2f, p.Z);
    }

    /// <summary>
    /// Puts the car back on the road when it is really stuck (off the road, on its side or roof, or wedged while
    /// the driver asks it to move): at a clear lane centre, rolling, blinking. A slow or braked car is left alone.
    /// </summary>
    public void CheckStatus()
    {
        if (rigid is null || rigid.IsKinematic || VX_GamePlayHandler.Instance is not { gameStarted: true }) return;
        recovery ??= GetComponent<CarRecovery>() ?? Object.AddComponent<CarRecovery>();
        if (recovery.Watch(Time.DeltaTime) == StuckReason.None) return;
        recovery.Recover();
        // The jump is no driving: the distance counter starts again from the new place.
        previousPosition = Transform.Position;
    }

    /// <summary>
    /// The strips along both sides of the body find traffic passing the car; the forward ray flashes traffic
    /// aside; the horn follows the high beams.
    /// </summary>
    public void CheckNearMiss()
    {
        var origin = carController?.CenterOfMassWorld ?? Transform.Position;
        int mask = 1 << Kit.trafficCarLayer;
        MeasureBody();
        SideStrip(-1f, mask, ref besideLeft, ref currentTrafficCarNameLeft, 0);
        SideStrip(1f, mask, ref besideRight, ref currentTrafficCarNameRight, 1);

        bool beams = carController?.highBeamHeadlightsOn ?? false;
        if (beams && Physics.Raycast(origin, Transform.Forward, out var ahead, AheadRayLength, mask, QueryTriggerInteraction.Ignore))
            ahead.Collider.Object.SendMessage("ChangeLines");

        UpdateHorn(beams);
    }

    // The body's extent from its box colliders, once: the strips start at its sides.
    private void MeasureBody()
    {
        if (bodyMeasured) return;
        bodyMeasured = true;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var box in Object.GetComponentsInChildren<BoxCollider>(includeInactive: true))
        {
            if (box.IsTrigger) continue;
            var local = box.Transform == Transform ? box.Center : Transform.InverseTransformPoint(box.Transform.TransformPoint(box.Center));
            min = Vector3.Min(min, local - box.Size / 2f);
            max = Vector3.Max(max, local + box.Size / 2f);
        }
        if (min.X > max.X) return;
        bodyCentre = (min + max) / 2f;
        bodyHalf = (max - min) / 2f;
    }

    // A traffic vehicle in the strip beside the body is remembered; when it has left the strip it was a near miss.
    private void SideStrip(float side, int mask, ref SceneObject? remembered, ref string? rememberedName, int sideIndex)
    {
        var local = bodyCentre + new Vector3(side * (bodyHalf.X + NearMissGap / 2f), 0f, 0f);
        var centre = Transform.TransformPoint(local);
        var half = new Vector3(NearMissGap / 2f, bodyHalf.Y + 0.3f, bodyHalf.Z);
        int hits = Physics.OverlapBox(centre, half, sideHits, Transform.Rotation, mask, QueryTriggerInteraction.Ignore);
        SceneObject? found = null;
        for (int i = 0; i < hits && i < sideHits.Length; i++)
        {
            var other = sideHits[i].Object;
            if (other == remembered) { found = other; break; }
            found ??= other;
        }
        if (found is not null && found == remembered) return;
        // Whatever was beside the car has gone past (or another took its place at once); traffic that pulled away ahead,
        // overtaking a slower player, was not passed.
        if (remembered is not null && speed > minimumSpeedForGainScore && !PulledAhead(remembered))
        {
            lastNearMissGap = GapTo(remembered);
            int points = (int)CountNearMiss();
            Whoosh(side);
            State.OnNearMiss?.Invoke(this, points, sideIndex);
        }
        remembered = found;
        rememberedName = found?.Name;
    }

    private bool PulledAhead(SceneObject other) =>
        other.Exists() && Transform.InverseTransformPoint(other.Transform.Position).Z > bodyCentre.Z + bodyHalf.Z;

    // Free space between this body's side and the other car's.
    private float GapTo(SceneObject other)
    {
        float halfWidth = (other.GetComponent<VX_TrafficCar>()?.width ?? 0f) / 2f;
        float apart = MathF.Abs(Transform.InverseTransformPoint(other.Transform.Position).X - bodyCentre.X);
        return Math.Clamp(apart - bodyHalf.X - halfWidth, 0f, NearMissGap);
    }

    private void Whoosh(float side)
    {
        if (whooshSource is null) return;
        whooshSource.Transform.LocalPosition = new Vector3(side * 1.5f, 0.8f, 0f);
        whooshSource.Pitch = 0.9f + 0.05f * Math.Min(combo, 6);
        whooshSource.Play();
    }

    private void UpdateHorn(bool beams)
    {
        if (hornSource is null) return;
        hornSource.Volume = GameMath.MoveTowards(hornSource.Volume, beams ? 1f : 0f, 25f * Time.DeltaTime);
        if (beams)
        {
            if (hornSource.IsPlaying) return;
            hornSource.Clip = HasActiveSiren ? Kit.sirenClip : Kit.hornClip;
            hornSource.Play();
        }
        else hornSource.Stop();
    }

    private bool HasActiveSiren => Object.GetComponentInChildren<ISirenUpgrade>() is { SirenActive: true };

    // A bang as loud as the hit was hard.
    private void CrashSound(float impact)
    {
        float volume = Math.Clamp(impact / (3f * MathF.Max(minimumCollisionForGameOver, 1f)), 0.35f, 1f);
        VX_CreateAudioSource.NewAudioSource(Object, "Crash", 5f, 80f, volume, RaceAudio.Crash ?? Kit.explosionClip, false, true, true);
    }

    private void Freeze()
    {
        if (rigid is not null) rigid.IsKinematic = true;
    }

    private void Halt()
    {
        if (rigid is null) return;
        rigid.Velocity = Vector3.Zero;
        rigid.AngularVelocity = Vector3.Zero;
        Freeze();
    }

    private void Explode()
    {
        Kit.SpawnExplosion(Transform.Position, Transform.Rotation);
        CrashFeedback.Explosion();
        Freeze();
    }

    private void StopCar()
    {
        crashed = true;
        if (carController is null) return;
        carController.canControl = false;
        carController.KillEngine();
    }

    /// <summary>Ends the race and pays the four coin amounts.</summary>
    public void GameOver()
    {
        if (crashed) return;
        if (endReason == RaceEndReason.None) endReason = RaceEndReason.Decided;
        StopCar();
        // Online the car stays on the road behind the results: it stops where the verdict found it.
        if (RaceSetup.Multiplayer) Halt();
        var amounts = CoinAmounts();
        foreach (var amount in amounts) VX_API.AddCurrency(amount);
        VX_GamePlayHandler.Instance?.CrashedPlayer(this, amounts);
    }

    /// <summary>Ends an online race the player walks out of: a loss that pays nothing.</summary>
    public void Forfeit()
    {
        if (crashed) return;
        endReason = RaceEndReason.Left;
        StopCar();
        Halt();
    }

    /// <summary>Ends a career race without paying: its only coins are the phase reward.</summary>
    public void MissionState()
    {
        if (crashed) return;
        if (endReason == RaceEndReason.None) endReason = RaceEndReason.Mission;
        StopCar();
        VX_GamePlayHandler.Instance?.CrashedPlayer(this, CoinAmounts());
    }
}
