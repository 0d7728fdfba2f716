using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Numbers;
using Racer.Engine.Physics;
using Racer.Engine.Timing;
using Racer.Game.Foundation;
using Racer.Kits.Racing;

namespace Racer.Game.Racing;

// What the player car does to its own body: ground placement, recovery, rays, horn, the end of the race.
public sealed partial class VX_PlayerHandler
{
    private const float SideRayLength = 2f;
    private const float AheadRayLength = 40f;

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

    /// <summary>Puts a stopped or strayed car back on the road, 15 m further on, at a gentle speed.</summary>
    public void CheckStatus()
    {
        if (rigid is null || rigid.IsKinematic || VX_GamePlayHandler.Instance is not { gameStarted: true }) return;
        var p = Transform.Position;
        if (speed > 15f && MathF.Abs(p.X) <= 10f && MathF.Abs(p.Y) <= 10f) return;
        Transform.Position = new Vector3(0f, 2.5f, p.Z + 15f);
        Transform.Rotation = Quaternion.Identity;
        rigid.AngularVelocity = Vector3.Zero;
        rigid.Velocity = new Vector3(0f, 0f, 12f);
    }

    /// <summary>Side rays find traffic passing the car; the forward ray flashes traffic aside; the horn follows the high beams.</summary>
    public void CheckNearMiss()
    {
        var origin = carController?.CenterOfMassWorld ?? Transform.Position;
        int mask = 1 << Kit.trafficCarLayer;
        SideRay(origin, -Transform.Right, mask, ref currentTrafficCarNameLeft, 0);
        SideRay(origin, Transform.Right, mask, ref currentTrafficCarNameRight, 1);

        bool beams = carController?.highBeamHeadlightsOn ?? false;
        if (beams && Physics.Raycast(origin, Transform.Forward, out var ahead, AheadRayLength, mask, QueryTriggerInteraction.Ignore))
            ahead.Collider.Object.SendMessage("ChangeLines");

        UpdateHorn(beams);
    }

    private void SideRay(Vector3 origin, Vector3 direction, int mask, ref string? remembered, int side)
    {
        if (Physics.Raycast(origin, direction, out var hit, SideRayLength, mask, QueryTriggerInteraction.Ignore) && !hit.Collider.IsTrigger)
        {
            remembered = hit.Collider.Object.Name;
            return;
        }
        if (remembered is not null && speed > minimumSpeedForGainScore)
            OnNearMiss?.Invoke(this, (int)CountNearMiss(), side);
        remembered = null;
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
        VX_CreateAudioSource.NewAudioSource(Object, "Crash", 5f, 80f, volume, Kit.explosionClip, false, true, true);
    }

    private void Freeze()
    {
        if (rigid is not null) rigid.IsKinematic = true;
    }

    private void Explode()
    {
        Kit.SpawnExplosion(Transform.Position, Transform.Rotation);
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
        StopCar();
        var amounts = CoinAmounts();
        foreach (var amount in amounts) VX_API.AddCurrency(amount);
        VX_GamePlayHandler.Instance?.CrashedPlayer(this, amounts);
    }

    /// <summary>Ends a career race without paying: its only coins are the phase reward.</summary>
    public void MissionState()
    {
        if (crashed) return;
        StopCar();
        VX_GamePlayHandler.Instance?.CrashedPlayer(this, CoinAmounts());
    }
}
