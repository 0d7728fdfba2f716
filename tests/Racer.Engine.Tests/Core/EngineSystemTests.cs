/*
 * Checks that the world copes with a system being added while it is updating its systems. The
 * first system adds another from inside its own Update, and the shared journal shows in which
 * frame each one ran.
 */
using Racer.Engine.Core;
using Racer.Engine.Tests.Support;

namespace Racer.Engine.Tests.Core;

public class EngineSystemTests
{
    private sealed class CountingSystem(List<string> journal, string name, Action? onUpdate = null) : IEngineSystem
    {
        public void Update(float dt, float unscaledDt)
        {
            journal.Add(name + ".Update");
            onUpdate?.Invoke();
        }
    }

    [Fact]
    public void A_system_added_while_the_frame_walks_the_systems_joins_from_the_next_frame()
    {
        using var world = new World();
        var journal = new List<string>();
        bool added = false;
        world.AddSystem(new CountingSystem(journal, "first", () =>
        {
            // As a service made on its first use inside a click or a tween's end would.
            if (added) return;
            // Set before the add, so the second frame's update does not add another one.
            added = true;
            world.AddSystem(new CountingSystem(journal, "late"));
        }));

        world.Frames(journal, 2);

        Assert.Equal(["frame 1", "first.Update", "frame 2", "first.Update", "late.Update"], journal);
    }
}
