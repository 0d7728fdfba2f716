using Racer.Engine.Core;
using Racer.Engine.UI;
using Racer.Game.Backend;
using Racer.Game.UI;
using Racer.Rules.Runs;
using Racer.Services.Competition;

namespace Racer.Game.Competition;

/// <summary>
/// The results panel's line about the board: "NEW BEST!", the all-time rank and how it moved, and today's rank where it
/// differs, once the server has counted the run; or that the run waits to be sent, or why the server did not count it.
/// </summary>
internal sealed class RunResultLine : Component
{
    public Text? text;

    /// <summary>Seconds to wait for the server before saying the run waits in the queue.</summary>
    public float patience = 4f;

    private float waiting = -1f;

    protected override void OnEnable()
    {
        RunRecorder.Finished += Recorded;
        CompetitionSetup.AnswerReceived += Answered;
    }

    protected override void OnDisable()
    {
        RunRecorder.Finished -= Recorded;
        CompetitionSetup.AnswerReceived -= Answered;
    }

    private void Recorded(RunTrace trace, RunClaim claim)
    {
        waiting = 0f;
        Say("competition.sending");
    }

    protected override void Update()
    {
        if (waiting < 0f) return;
        waiting += World.Clock.UnscaledDeltaTime;
        if (waiting < patience && NimbusConnection.instance?.Session is not null) return;
        waiting = -1f;
        Say("competition.queued");
    }

    private void Answered(RunAnswer answer)
    {
        waiting = -1f;
        if (text is null) return;
        if (!answer.IsAccepted)
        {
            Kit.Localise(text, "competition.notcounted", answer.Reason ?? "");
            text.Color = Theme.Bad;
            return;
        }
        text.Color = Theme.Accent;
        var parts = new List<string>();
        var words = Racer.Engine.Localisation.LocalisationService.Of(World);
        string Word(string entry, params object[] args) =>
            words.Has(entry) ? string.Format(System.Globalization.CultureInfo.InvariantCulture, words.Get(entry), args) : entry;
        if (answer.NewBest) parts.Add(Word("competition.newbest"));
        if (answer.Ranks.All is { } rank)
        {
            parts.Add(Word("competition.ranked", rank));
            if (answer.Previous.All is not { } before) parts.Add(Word("competition.rankfirst"));
            else if (before > rank) parts.Add(Word("competition.rankup", before - rank));
            else if (before < rank) parts.Add(Word("competition.rankdown", rank - before));
        }
        // Today's place too: on a long board it is the one a player can still climb.
        if (answer.Ranks.Daily is { } today && today != answer.Ranks.All) parts.Add(Word("competition.rankedtoday", today));
        if (answer.RewardCoins > 0) parts.Add(Word("competition.rewardpaid", answer.RewardCoins));
        if (text.Object.GetComponent<Racer.Engine.Localisation.LocalizedText>() is { } bound) bound.Enabled = false;
        text.Value = string.Join("   ", parts);
    }

    private void Say(string entry)
    {
        if (text is null) return;
        text.Color = Theme.Muted;
        Kit.Localise(text, entry).Enabled = true;
    }
}
