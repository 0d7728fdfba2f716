using Racer.Engine.Core;
using Racer.Engine.Localisation;
using Racer.Engine.UI;
using Racer.Game.Platform;

namespace Racer.Game.Race;

/// <summary>
/// Between the race's end and its results panel: a big word for why it ended ("CRASHED!", "TIME UP!", "BOOM!", online the
/// verdict) over the slow-motion crash, put away as soon as a results or career panel shows.
/// </summary>
internal sealed class RaceEndTitle : Component
{
    public SceneObject? band;
    public Text? title;

    /// <summary>The panels whose arrival ends the title.</summary>
    public SceneObject[] panels = Array.Empty<SceneObject>();

    /// <summary>The online verdict's words (those of the results panel).</summary>
    public VX_UIGameOverPanel? results;

    private bool shown;

    protected override void OnEnable()
    {
        VX_GamePlayHandler.OnPlayerDied += RaceEnded;
        RaceNetwork.PlayerWon += Verdict;
    }

    protected override void OnDisable()
    {
        VX_GamePlayHandler.OnPlayerDied -= RaceEnded;
        RaceNetwork.PlayerWon -= Verdict;
    }

    public bool Showing => shown;

    private void RaceEnded(VX_PlayerHandler player, int[] amounts)
    {
        if (player.endReason == RaceEndReason.Left) return;
        Show(Word(RaceEndTexts.TitleEntry(player.endReason), RaceEndTexts.EnglishTitle(player.endReason)));
    }

    // Online the winner is the headline, whichever of the two news comes first.
    private void Verdict(int viewId)
    {
        var local = VX_GamePlayHandler.Instance?.player;
        if (local is null || results is null) return;
        bool won = local.lumenView is { } view && view.ViewId == viewId;
        Show(won ? results.winText : results.loseText);
    }

    private void Show(string text)
    {
        if (PanelShown()) return;
        if (title is not null) title.Value = text;
        band?.SetActive(true);
        shown = true;
    }

    protected override void LateUpdate()
    {
        if (shown && PanelShown()) Hide();
    }

    private void Hide()
    {
        shown = false;
        band?.SetActive(false);
    }

    private bool PanelShown()
    {
        foreach (var p in panels)
            if (p.ActiveInHierarchy) return true;
        return false;
    }

    private string Word(string entry, string english)
    {
        var words = LocalisationService.Of(World);
        return words.GetOr(entry, english);
    }
}
