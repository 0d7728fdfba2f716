using Racer.Kits.Racing;

namespace Racer.Bench.Drive;

// Whether the autopilot shaves past the cars beside it, as a player hunting near misses does.
internal static class WeaveSwitch
{
    public static void Apply(AutopilotDriver bot, bool weave)
    {
        bot.weave = weave;
    }
}
