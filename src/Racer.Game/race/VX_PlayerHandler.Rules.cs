using System.Numerics;
using Racer.Game.Foundation;
using Racer.Rules;

namespace Racer.Game.Race;

// The per-frame counters and mode rules of the player car.
public sealed partial class VX_PlayerHandler
{
    /// <summary>Kilometres per hour above which the speed bomb arms and charges.</summary>
    public const float BombSpeed = 80f;

    /// <summary>
    /// One frame of the race rules with the car's speed already read. Returns false when the race of this car
    /// ended during the frame.
    /// </summary>
    internal bool ApplyFrameRules(float dt, Vector3 position, VX_GamePlayHandler.Mode mode, bool careerRace)
    {
        distance = ScoreRules.AdvanceDistance(distance, previousDistance, Vector3.Distance(previousPosition, position));
        previousPosition = position;
        previousDistance = distance;
        time += dt;

        if (speed >= minimumSpeedForGainScore) score += speed * dt * ScoreRules.ScorePerSpeedSecond;

        if (speed < minimumSpeedForHighSpeed) highSpeedCurrent = 0f;
        else
        {
            highSpeedCurrent += dt;
            highSpeedTotal += dt;
        }

        if (speed > requiredSpeedForMissionOne) requiredSpeedTimeOne += dt;
        if (speed > requiredSpeedForMissionTwo) requiredSpeedTimeTwo += dt;
        if (speed > requiredSpeedForMissionThree) requiredSpeedTimeThree += dt;

        var rules = GameModes.RulesOf((int)mode);
        if (speed >= minimumSpeedForHighSpeed / 2f && position.X <= 0f && rules.ScoresOppositeLane)
        {
            opposideDirectionCurrent += dt;
            opposideDirectionTotal += dt;
        }
        else
        {
            // A career run of near misses in the opposite lanes breaks when the car leaves them.
            if (careerRace && rules.ScoresOppositeLane) nearMisses = 0;
            opposideDirectionCurrent = 0f;
        }

        comboTime += dt;
        if (!rules.Frame(this, dt)) return false;

        if (comboTime >= 2f) combo = 0;
        return true;
    }

    /// <summary>Counts the time attack's clock down; false when it ran out and ended the race.</summary>
    internal bool CountDownClock(float dt)
    {
        timeLeft -= dt;
        if (timeLeft >= 0f) return true;
        timeLeft = 0f;
        endReason = RaceEndReason.TimeUp;
        if (RaceSetup.CareerRace) MissionState();
        else GameOver();
        return false;
    }

    /// <summary>Arms, charges and drains the speed bomb; false when it went off.</summary>
    internal bool ApplyBomb(float dt)
    {
        if (speed > BombSpeed)
        {
            if (!bombTriggered) bombTriggered = true;
            else bombHealth += 5f * dt;
        }
        else if (bombTriggered) bombHealth -= 10f * dt;

        if (bombHealth > 100f) bombHealth = 100f;
        if (bombHealth > 0f) return true;
        bombHealth = 0f;
        endReason = RaceEndReason.Bomb;
        Explode();
        // A career race pays only its phase reward, however it ends.
        if (RaceSetup.CareerRace)
        {
            VX_GamePlayHandler.Instance?.CareerRace?.FailMission();
            MissionState();
        }
        else GameOver();
        return false;
    }

    /// <summary>Adds one near miss to the run and returns its points.</summary>
    internal float CountNearMiss()
    {
        nearMisses++;
        comboTime = 0f;
        combo++;
        if (maxCombo <= combo) maxCombo = combo;
        float points = ScoreRules.NearMissPoints(combo);
        score += points;
        return points;
    }

    /// <summary>The four coin amounts of this car's race, in payment order.</summary>
    public int[] CoinAmounts() => ScoreRules.CoinAmounts(distance, nearMisses, highSpeedTotal, opposideDirectionTotal,
        new CoinMultipliers(totalDistanceMoneyMP, totalNearMissMoneyMP, totalOverspeedMoneyMP, totalOppositeDirectionMP));
}
