using System.Numerics;
using Racer.Rules;
using Racer.Server.Relay;
using Racer.Services.Realtime;
using static Racer.Server.Tests.Relay.RelayFixture;

namespace Racer.Server.Tests.Relay;

public sealed class PosePlausibilityTests(RelayFixture relay) : IClassFixture<RelayFixture>
{
    private static readonly RuleContent Rules = RuleContent.Load(ContentFolder.Find());

    private static string Room() => "poses-" + Guid.NewGuid().ToString("N")[..8];

    // Both race the first car: 185 km/h, 205 at level 5, 230 with nitro.
    private static (int HostCar, int GuestCar) Race(TestPlayer cheat, TestPlayer honest) =>
        StartedRace(cheat, honest, Room(), Rules.Cars[0].Template);

    [Fact]
    public async Task A_teleporting_client_is_refused_never_wins_and_loses_the_race_past_the_limit()
    {
        var cheat = await relay.ConnectAsync();
        var honest = await relay.ConnectAsync();
        var (cheatCar, honestCar) = Race(cheat, honest);
        long refused = relay.Relay.RefusedPoses;

        // One pose 210 m up the road, then the win it would give.
        cheat.Move(cheatCar, 210f, 50f);
        cheat.Client.Call(RelayWire.HandlerViewId, RelayWire.WonRpc, RelayTarget.All, true, cheatCar);
        Pump(() => relay.Relay.RefusedPoses == refused + 1, cheat, honest);
        Settle(cheat, honest);
        Assert.DoesNotContain(honest.Transforms, t => t.ViewId == cheatCar);
        Assert.Empty(honest.Wins);

        // Sideways off the road is as undrivable; past the limit the sender has lost.
        for (int i = 0; i < 10; i++) cheat.Move(cheatCar, 1f, 10f, x: 40f);
        Pump(() => honest.Results.Count == 1 && cheat.Results.Count == 1, cheat, honest);
        Assert.Equal(honestCar, honest.Wins.Single().IntArgument);
        Assert.Equal((true, 1, 0), honest.Results.Single());
        Assert.Equal((false, 0, 1), cheat.Results.Single());
    }

    [Theory]
    [InlineData(110f, 110f)]   // its poses say how fast it goes
    [InlineData(110f, 55f)]    // they claim a legal speed while covering twice the road
    public async Task A_speed_hacking_client_is_refused_and_never_wins(float speed, float claimed)
    {
        var cheat = await relay.ConnectAsync();
        var honest = await relay.ConnectAsync();
        var (cheatCar, honestCar) = Race(cheat, honest);
        long refused = relay.Relay.RefusedPoses;

        // 4 s beside a rival flat out with nitro (64 m/s), at nearly twice that: a lead of 180 m, more than the winning one.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < 4)
        {
            Thread.Sleep(30);
            float t = (float)watch.Elapsed.TotalSeconds;
            cheat.Move(cheatCar, speed * t, claimed);
            honest.Move(honestCar, 64f * t, 64f);
            cheat.Client.Call(RelayWire.HandlerViewId, RelayWire.WonRpc, RelayTarget.All, false, cheatCar);
            honest.Client.Poll();
            cheat.Client.Poll();
        }
        Settle(cheat, honest);

        Assert.True(relay.Relay.RefusedPoses > refused);
        Assert.DoesNotContain(honest.Wins, w => w.IntArgument == cheatCar);
        float honestEnd = cheat.Transforms.Where(t => t.ViewId == honestCar).Max(t => t.Position.Z);
        float cheatEnd = honest.Transforms.Where(t => t.ViewId == cheatCar).Select(t => t.Position.Z).DefaultIfEmpty(0f).Max();
        Assert.True(cheatEnd - honestEnd < 75f, $"the relay passed on a lead of {cheatEnd - honestEnd} m");
    }

    // An honest car over a link that loses a tenth of its poses and delays each by up to 100 ms more than the last,
    // so poses arrive late, bunched and out of order, as the relay's socket would hand them over.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void An_honest_car_at_full_speed_over_a_lossy_jittery_link_is_never_flagged(int seed)
    {
        var random = new Random(seed);
        foreach (var car in Rules.Cars)
        {
            var limits = new PoseLimits(car.FastestAt(CarEnvelope.MaxLevel), Rules.Race.HalfWidth);
            var track = new PoseTrack(new Vector3(1.5f, 0.6f, 0f), 0.0);
            var arrivals = new List<(double At, int Sequence, Vector3 Position, Vector3 Velocity)>();
            float z = 0f, v = 20f, x = 1.5f;
            for (int i = 1; i <= 30 * 120; i++)
            {
                double sent = i / 30.0;
                // Flat out with nitro bursts (the capped top speed and its nitro), weaving across every lane.
                bool nitro = i / 30 % 20 < 4;
                float cap = (nitro ? car.FastestAt(5) : car.TopSpeedAt(5)) / 3.6f;
                v = MathF.Min(cap, v + 6f / 30f);
                z += v / 30f;
                x = MathF.Sin(i / 60f) * (Rules.Race.HalfWidth - 1f);
                if (random.NextDouble() < 0.1) continue;
                arrivals.Add((sent + 0.03 + random.NextDouble() * 0.1, i, new Vector3(x, 0.6f, z), new Vector3(0, 0, v)));
            }
            int newest = 0;
            foreach (var (at, sequence, position, velocity) in arrivals.OrderBy(a => a.At))
            {
                // Older than one already taken: the sequence check drops it before any judging.
                if (sequence < newest) continue;
                newest = sequence;
                Assert.Equal(PoseVerdict.Accepted, track.Check(position, velocity, at, limits));
            }
            Assert.Equal(0, track.Refused);
        }
    }
}
