/*
 * Checks the text RunResultLine writes when the server's answer to a run arrives. The component is
 * put on a label, a frame is stepped, and the answer is then sent through
 * CompetitionSetup.State.AnswerReceived, which must already have a handler by then.
 */
using Racer.Engine.UI;
using Racer.Game.Competition;
using Racer.Game.Tests.TestSupport;
using Racer.Services.Competition;

namespace Racer.Game.Tests.Competition;

public sealed class RunResultLineTests
{
    /// <summary>
    /// The move is the old rank less the new one: 52 to 40 is up 12, 40 to 41 is down 1, and no old
    /// rank means new on the board. Today's place is left out when it equals the all-time rank.
    /// </summary>
    public static TheoryData<long?, long?, long?, bool, string> Answers => new()
    {
        // all time now, before, today, new best: the line
        { 1, null, 1, true, "NEW BEST!   ALL TIME: RANK 1   NEW ON THE BOARD" },
        { 40, 52, 3, true, "NEW BEST!   ALL TIME: RANK 40   ▲ 12   TODAY: 3" },
        { 41, 40, 41, false, "ALL TIME: RANK 41   ▼ 1" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_results_line_names_the_all_time_rank_its_move_and_todays_place_where_it_differs(long? all, long? before, long? today, bool best,
        string shown)
    {
        using var game = new GameTestWorld();
        var world = game.World;
        var text = Ui.Text(Ui.Canvas(world, "Results", 1).Transform, "Board Line", "", new System.Numerics.Vector2(800f, 40f));
        text.Object.AddComponent<RunResultLine>().text = text;
        world.Step(1f / 60f);

        CompetitionSetup.State.AnswerReceived!(new RunAnswer("run-1", RunAnswer.Accepted, null, "oneway-HighwayDay", 5_000,
            new BoardRanks(today, today, all), new BoardRanks(null, null, before), best, 0));

        Assert.Equal(shown, text.Value);
    }
}
