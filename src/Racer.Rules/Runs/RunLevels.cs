namespace Racer.Rules.Runs;

/// <summary>The car's performance upgrade levels in a run (0-5 each; nitro 0 or 1: fitted).</summary>
public readonly record struct RunLevels(int Engine, int Brake, int Handling, int Speed, int Nitro)
{
    public bool IsValid => Engine is >= 0 and <= CarEnvelope.MaxLevel && Brake is >= 0 and <= CarEnvelope.MaxLevel
        && Handling is >= 0 and <= CarEnvelope.MaxLevel && Speed is >= 0 and <= CarEnvelope.MaxLevel && Nitro is 0 or 1;
}
