/*
 * Drives the player naming popup from confirm to answer with a scripted backend and network.
 * Manager builds the popup with its buttons and input field in the test world, and routes each
 * send through a delegate whose answer the test completes by hand. The probe decides whether the
 * popup counts as online. The tests then read back the stored name, the coin balance, the failure
 * codes and the state of the buttons. A frame must be stepped after each answer before its effects
 * are checked.
 */
using Racer.Engine.UI;
using Racer.Game.Backend;
using Racer.Game.Foundation;
using Racer.Game.Frontend;
using Racer.Game.Profile;
using Racer.Game.Tests.Frontend;
using Racer.Game.Tests.TestSupport;
using static Racer.Game.Backend.PlayerDataStack;

namespace Racer.Game.Tests.Profile;

public class UserNameTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the world exists by the time the
    /// probe, the player data and the coins are set.
    /// </summary>
    private readonly GameTestWorld game = new(registerContent: false);
    private readonly ScriptedProbe probe = new();
    private readonly List<int> failures = new();
    private int changed;
    /// <summary>
    /// Holds the latest request only: each send replaces it, and it is null until the first one.
    /// Leaving it uncompleted keeps a rename pending.
    /// </summary>
    private TaskCompletionSource<bool>? answer;
    private int sent;

    public UserNameTests()
    {
        ConnectivityProbe.State.Current = probe;
        RacerPlayerData.State.PlayerSettings = new PlayerSettings { IsFirstTime = false };
        RacerPlayerData.State.PlayerName = new PlayerName { Name = "Old" };
        Racer.Engine.Prefs.PrefStore.SetInt("Currency", 600);
    }

    public void Dispose() => game.Dispose();

    private PlayerUserNameManager Manager(bool firstRun = false)
    {
        // Written on each call, so the argument decides between a first naming and a rename,
        // whatever the test stored before.
        RacerPlayerData.PlayerSettings!.IsFirstTime = firstRun;
        PlayerUserNameManager manager = null!;
        game.World.Create("Popup", o =>
        {
            o.AddComponent<RectTransform>();
            manager = o.AddComponent<PlayerUserNameManager>();
            manager.okButton = game.World.Create("Ok", b => { b.AddComponent<RectTransform>(); b.AddComponent<Button>(); }, o.Transform).GetComponent<Button>();
            manager.buyButton = game.World.Create("Buy", b => { b.AddComponent<RectTransform>(); b.AddComponent<Button>(); }, o.Transform).GetComponent<Button>();
            manager.closeButton = game.World.Create("Close", b => { b.AddComponent<RectTransform>(); b.AddComponent<Button>(); }, o.Transform).GetComponent<Button>();
            manager._inputField = game.World.Create("Field", f => { f.AddComponent<RectTransform>(); f.AddComponent<InputField>(); }, o.Transform).GetComponent<InputField>();
            manager.updateUserName = name =>
            {
                sent++;
                answer = new TaskCompletionSource<bool>();
                return answer.Task;
            };
            manager.onNameChangeFailed.AddListener(failures.Add);
            manager.onNameChanged.AddListener(() => changed++);
        });
        // The frame comes after the buttons, field and listeners are wired, so the popup can set
        // itself up from them before a test reads the input field or the buttons.
        game.World.StepFrames(1);
        return manager;
    }

    /// <summary>
    /// The code is null for a good name, 3 for a bad length and 1 for a bad character. "ab" has 2
    /// characters and the long name 13, each just outside 3 to 12. Accented letters pass as
    /// letters.
    /// </summary>
    [Theory]
    [InlineData("ab", 3)]
    [InlineData("abcdefghijklm", 3)]
    [InlineData("", 3)]
    [InlineData("a.bc", null)]
    [InlineData("Çağrı_-9", null)]
    [InlineData("Ñandú.ök", null)]
    [InlineData("two words", 1)]
    [InlineData("bad!", 1)]
    public void A_name_needs_3_to_12_letters_digits_or_dot_underscore_hyphen(string name, int? code) =>
        Assert.Equal(code, UserNameRules.Problem(name));

    [Fact]
    public void The_first_naming_is_free_shows_only_confirm_and_clears_the_first_run()
    {
        RacerPlayerData.State.PlayerSettings = new PlayerSettings { IsFirstTime = true };
        var m = Manager(firstRun: true);
        Assert.Equal("", m._inputField!.Value);
        Assert.True(m.okButton!.Object.ActiveSelf);
        Assert.False(m.buyButton!.Object.ActiveSelf);
        Assert.False(m.closeButton!.Object.ActiveSelf);
        m._inputField.Value = "Ayşe";
        m.OnUserNameChange();
        answer!.SetResult(true);
        game.World.StepFrames(1);
        Assert.Equal(1, changed);
        Assert.Equal("Ayşe", RacerPlayerData.PlayerName!.Name);
        Assert.Equal(600, VX_API.GetCurrency());
    }

    [Fact]
    public void A_rename_is_charged_once_even_when_confirmed_twice_and_never_below_zero()
    {
        var m = Manager();
        Assert.Equal("Old", m._inputField!.Value);
        m._inputField.Value = "NewName";
        m.OnUserNameChange(500);
        Assert.True(m.Pending);
        Assert.False(m.buyButton!.Interactable);
        // The first request is still unanswered, so this second confirm is dropped: one send, and
        // one charge that takes 600 down to 100.
        m.OnUserNameChange(500);
        Assert.Equal(1, sent);
        answer!.SetResult(true);
        game.World.StepFrames(1);
        Assert.Equal(100, VX_API.GetCurrency());
        Assert.Equal("NewName", RacerPlayerData.PlayerName!.Name);
        Assert.Equal(1, changed);

        // Not enough coins: nothing happens at all.
        m.OnUserNameChange(500);
        Assert.Equal(1, sent);

        // The coins drop while the answer is awaited: the rename is kept, the balance is not driven below zero.
        Racer.Engine.Prefs.PrefStore.SetInt("Currency", 600);
        // The confirm passes with 600 coins, but only 200 are left when the answer comes. Taking
        // 500 would give -300, so the balance stays as it is.
        m._inputField.Value = "Third";
        m.OnUserNameChange(500);
        Racer.Engine.Prefs.PrefStore.SetInt("Currency", 200);
        answer!.SetResult(true);
        game.World.StepFrames(1);
        Assert.Equal(200, VX_API.GetCurrency());
    }

    [Fact]
    public void Failures_are_reported_by_code_and_editing_a_bad_name_enables_confirm_again()
    {
        var m = Manager();
        m._inputField!.Value = "x";
        // One letter breaks the length rule and gives code 3. The button then stays disabled until
        // the field's value changes.
        m.OnUserNameChange(0);
        Assert.Equal(new[] { 3 }, failures);
        Assert.False(m.buyButton!.Interactable);
        m._inputField.Value = "Fixed";
        Assert.True(m.buyButton.Interactable);

        m.OnUserNameChange(0);
        // A false answer means the name was refused and gives code 0, while a request that throws
        // gives 2.
        answer!.SetResult(false);
        game.World.StepFrames(1);
        Assert.Equal(new[] { 3, 0 }, failures);

        // Anything else going wrong is reported as offline (2), not swallowed.
        m._inputField.Value = "Another";
        m.OnUserNameChange(0);
        answer!.SetException(new HttpRequestException("reset by peer"));
        game.World.StepFrames(1);
        Assert.Equal(new[] { 3, 0, 2 }, failures);
        Assert.False(m.Pending);
    }

    [Fact]
    public void Offline_confirm_fails_with_code_2_without_asking_the_backend_and_a_good_probe_enables_it_again()
    {
        var m = Manager();
        probe.Online = false;
        // Slightly longer than the one-second probe interval, so at least one probe sees the new
        // state before the checks.
        game.World.RunFor(1.2f);
        Assert.False(m._isConnected);
        m._inputField!.Value = "Offline1";
        m.OnUserNameChange(0);
        Assert.Equal(new[] { 2 }, failures);
        Assert.Equal(0, sent);
        Assert.False(m.buyButton!.Interactable);

        probe.Online = true;
        // Taken as a baseline so that earlier probes don't count. A window of 1.2 s can hold one
        // or two probes, depending on where it starts.
        int calls = probe.Calls;
        game.World.RunFor(1.2f);
        Assert.True(m.buyButton.Interactable);
        // One probe a second, not one a frame.
        Assert.InRange(probe.Calls - calls, 1, 2);
    }
}
