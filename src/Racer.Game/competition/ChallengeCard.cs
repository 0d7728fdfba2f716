using System.Globalization;
using Racer.Engine.Core;
using Racer.Engine.Localisation;
using Racer.Engine.UI;
using Racer.Game.Backend;
using Racer.Game.Foundation;
using Racer.Game.Frontend;
using Racer.Game.Platform;
using Racer.Game.UI;
using Racer.Rules.Runs;
using Racer.Services.Competition;

namespace Racer.Game.Competition;

/// <summary>
/// The main menu's daily challenge card: the day's map, mode and car from the server, its rule and reward, the time
/// left until midnight UTC, and RACE. Coming back to the menu ends a challenge race's hold on the car choice.
/// </summary>
internal sealed class ChallengeCard : Component
{
    public Text? details, rule, countdown;
    public Button? race;
    public SceneObject? body;
    public Text? unavailable;

    // This world's part of the game state.
    internal sealed class PerWorld
    {
        public Func<DateTimeOffset> Now = static () => DateTimeOffset.UtcNow;
    }

    /// <summary>This world's part; writes go through it, the static names above only read.</summary>
    internal static PerWorld State => GameState.Part<PerWorld>();

    /// <summary>The current UTC time; tests set their own.</summary>
    public static Func<DateTimeOffset> Now => State.Now;

    public DailyChallengeWire? Challenge { get; private set; }

    private long shownSecond = -1;

    protected override void OnEnable()
    {
        ChallengeRace.End();
        GhostRace.End();
        _ = Load();
    }

    private async Task Load()
    {
        Show(null);
        if (NimbusConnection.instance is not { Session: { } session, Client: ICompetitionClient client }) return;
        try
        {
            var challenge = await client.GetChallengeAsync(session);
            if (!Object.IsDestroyed) Show(challenge);
        }
        catch (Exception e)
        {
            Racer.Engine.Diagnostics.Log.Warning($"The daily challenge could not be read: {e.Message}");
        }
    }

    public void Show(DailyChallengeWire? challenge)
    {
        Challenge = challenge;
        body?.SetActive(challenge is not null);
        unavailable?.Object.SetActive(challenge is null);
        if (challenge is null) return;
        var words = LocalisationService.Of(World);
        string Word(string entry, string fallback) => words.GetOr(entry, fallback);
        int scene = 3 + Math.Max(0, Boards.Maps.ToList().IndexOf(challenge.Map));
        var cars = VX_PlayerCars.Instance?.cars;
        string car = cars is not null && challenge.Car >= 0 && challenge.Car < cars.Length ? cars[challenge.Car].vehicleName : "";
        if (details is not null) details.Value = $"{Word("frontend.map." + scene, challenge.Map)}  ·  {Word("frontend.mode." + challenge.Mode, "")}  ·  {car}";
        if (rule is not null)
        {
            var reward = string.Format(CultureInfo.InvariantCulture, Word("competition.reward", "{0}"), challenge.RewardCoins);
            rule.Value = challenge.Rule == DailyChallenge.NoNitro ? $"{Word("competition.nonitro", "No nitro")}  ·  {reward}" : reward;
        }
        shownSecond = -1;
    }

    protected override void Update()
    {
        if (Challenge is not { } c || countdown is null) return;
        long left = Math.Max(0, (c.EndsAt - Now().ToUnixTimeMilliseconds()) / 1000);
        if (left == shownSecond) return;
        shownSecond = left;
        var time = TimeSpan.FromSeconds(left);
        Kit.Localise(countdown, "competition.endsin", $"{(int)time.TotalHours:00}:{time.Minutes:00}:{time.Seconds:00}");
        // A day that ended while the menu was open gives way to the next one.
        if (left == 0) _ = Load();
    }

    /// <summary>Starts the challenge's race through the loading gate.</summary>
    public void Race()
    {
        if (Challenge is not { } c) return;
        var map = ChallengeRace.Prepare(c);
        VX_LoadingScene.LoadThroughGate(3 + Math.Max(0, Boards.Maps.ToList().IndexOf(map)));
    }
}
