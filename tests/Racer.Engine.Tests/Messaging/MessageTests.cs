/*
 * Checks messages sent to components by method name. Receivers note each call in a list, and the
 * tests then compare which objects and which overloads were reached. Faults in a receiver must end
 * up in the log and not with the sender.
 */
using Racer.Engine.Core;
using Racer.Engine.Diagnostics;

namespace Racer.Engine.Tests.Messaging;

public class MessageTests
{
    private sealed class Receiver : Component
    {
        public readonly List<string> got = new();
        /// <summary>
        /// Private and called by name alone, so a rename breaks the tests without a compile error.
        /// The two overloads differ by whether an argument was sent.
        /// </summary>
        private void OnRaceOver() => got.Add("none");
        private void OnRaceOver(int coins) => got.Add($"int {coins}");
        public void Rename(string name) => got.Add($"text {name}");
        public void Fails() => throw new InvalidOperationException("receiver fault");
    }

    private sealed class Silent : Component { }

    [Fact]
    public void A_message_reaches_every_receiver_on_the_object_and_picks_the_form_that_fits_the_argument()
    {
        using var world = new World();
        Receiver first = null!, second = null!;
        var obj = world.Create("Car", o =>
        {
            first = o.AddComponent<Receiver>();
            o.AddComponent<Silent>();
            second = o.AddComponent<Receiver>();
        });
        obj.SendMessage("OnRaceOver");
        obj.SendMessage("OnRaceOver", 250);
        // Sent through one component, yet the second receiver gets it too, as the equal lists
        // show.
        first.SendMessage("Rename", "Ana");
        Assert.Equal(["none", "int 250", "text Ana"], first.got);
        Assert.Equal(first.got, second.got);
    }

    [Fact]
    public void A_message_with_no_receiver_or_a_failing_one_is_no_error_for_the_sender()
    {
        using var world = new World();
        using var log = Log.Capture();
        Receiver r = null!;
        var obj = world.Create("Car", o => r = o.AddComponent<Receiver>());
        obj.SendMessage("NobodyListens", 3);
        obj.SendMessage("Fails");
        // An int does not fit the string parameter, so Rename is not called and the mismatch is
        // logged.
        obj.SendMessage("Rename", 42); // wrong argument type
        Assert.Empty(r.got);
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("NobodyListens"));
        Assert.True(log.Contains(LogLevel.Exception, "Message Fails to Car"));
        Assert.True(log.Contains(LogLevel.Exception, "Message Rename to Car (Receiver) has the wrong argument"));
    }

    [Fact]
    public void A_broadcast_reaches_the_object_and_its_active_descendants_and_an_inactive_object_gets_nothing()
    {
        using var world = new World();
        var received = new Dictionary<string, Receiver>();
        SceneObject Make(string name, Transform? parent) =>
            world.Create(name, o => received[name] = o.AddComponent<Receiver>(), parent);
        var root = Make("Root", null);
        var child = Make("Child", root.Transform);
        Make("Grandchild", child.Transform);
        // Hidden is switched off after it was built, so it has a receiver that could answer; both
        // the direct message and the broadcast must pass it by.
        Make("Hidden", root.Transform).SetActive(false);
        Make("Stranger", null);

        received["Hidden"].Object.SendMessage("OnRaceOver", 5);
        root.BroadcastMessage("OnRaceOver", 5);
        // A count of exactly 1 also rules out double delivery, for instance to Grandchild through
        // two levels.
        Assert.Equal(["Child", "Grandchild", "Root"], received.Where(kv => kv.Value.got.Count == 1).Select(kv => kv.Key).Order());
    }
}
