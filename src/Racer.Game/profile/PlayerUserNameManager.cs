using System.Collections;
using Racer.Engine.Core;
using Racer.Engine.Diagnostics;
using Racer.Engine.Routines;
using Racer.Engine.UI;
using Racer.Game.Backend;
using Racer.Game.Foundation;
using Racer.Game.Frontend;

namespace Racer.Game.Profile;

/// <summary>
/// The name popup: pre-fills the field, validates the name, asks the backend to set it, charges a rename once and
/// reports success or a failure code (see <see cref="UserNameFailure"/>).
/// </summary>
internal sealed class PlayerUserNameManager : Component
{
    public Button? okButton;
    public Button? buyButton;
    public Button? closeButton;
    public InputField? _inputField;
    public readonly UiEvent onNameChanged = new();
    public readonly UiEvent<int> onNameChangeFailed = new();

    public Button? _button;
    public int _changePrice;
    public bool _isConnected = true;

    /// <summary>Sends the name to the backend; the connection's own call unless a test puts another here.</summary>
    public Func<string, Task<bool>>? updateUserName;

    private bool pending;
    private int lastFailure = -1;

    /// <summary>True while the backend's answer is awaited.</summary>
    public bool Pending => pending;

    /// <summary>First run: the settings record is loaded and says so.</summary>
    public static bool IsFirstRun => RacerPlayerData.PlayerSettings is { IsFirstTime: true };

    protected override void OnEnable()
    {
        bool first = IsFirstRun;
        _inputField?.SetValueWithoutNotify(first ? "" : RacerPlayerData.PlayerName?.Name ?? "");
        _button = first ? okButton : buyButton;
        closeButton?.Object.SetActive(!first);
        buyButton?.Object.SetActive(!first);
        okButton?.Object.SetActive(first);
        _changePrice = 0;
        lastFailure = -1;
        pending = false;
        ActivateButton(true);
        StartRoutine(Probe());
        onNameChangeFailed.AddListener(OnFailed);
        _inputField?.OnValueChanged.AddListener(OnEdited);
    }

    protected override void OnDisable()
    {
        onNameChangeFailed.RemoveListener(OnFailed);
        _inputField?.OnValueChanged.RemoveListener(OnEdited);
        StopAllRoutines();
    }

    public void ActivateButton(bool active)
    {
        if (_button is not null) _button.Interactable = active && !pending;
    }

    public void CloseWindow() => onNameChanged.Invoke();

    /// <summary>Confirms the first naming (free).</summary>
    public void OnUserNameChange()
    {
        _changePrice = 0;
        _ = Change();
    }

    /// <summary>Confirms a rename for <paramref name="price"/> coins; with too few coins nothing happens.</summary>
    public void OnUserNameChange(int price)
    {
        if (VX_API.GetCurrency() < price) return;
        _changePrice = price;
        _ = Change();
    }

    /// <summary>The whole change; returns once the backend has answered (tests await it).</summary>
    public async Task Change()
    {
        if (pending) return;
        if (!_isConnected)
        {
            Fail(UserNameFailure.Offline);
            return;
        }
        var name = _inputField?.Value ?? "";
        if (UserNameRules.Problem(name) is { } problem)
        {
            Fail(problem);
            return;
        }
        pending = true;
        ActivateButton(false);
        bool accepted;
        try
        {
            accepted = await Send(name);
        }
        catch (Exception e)
        {
            pending = false;
            Log.Warning("The name could not be sent: " + e.Message);
            Fail(UserNameFailure.Offline);
            return;
        }
        pending = false;
        if (!accepted)
        {
            Fail(UserNameFailure.Refused);
            return;
        }
        RacerPlayerData.State.PlayerName ??= new PlayerDataStack.PlayerName();
        RacerPlayerData.PlayerName!.Name = name;
        RacerPlayerData.UpdatePLayerSettings(false);
        // The balance may have changed while the answer was awaited: never charge more than there is.
        int price = _changePrice;
        _changePrice = 0;
        if (price > 0)
        {
            if (VX_API.GetCurrency() >= price) VX_API.ConsumeCurrency(price);
            else Log.Warning($"The rename was accepted but the coins fell below {price} meanwhile; nothing was charged.");
        }
        ActivateButton(true);
        onNameChanged.Invoke();
    }

    private Task<bool> Send(string name)
    {
        if (updateUserName is not null) return updateUserName(name);
        var connection = NimbusConnection.instance ?? throw new InvalidOperationException("There is no backend connection.");
        return connection.UpdateUserName(name);
    }

    private void Fail(int code)
    {
        lastFailure = code;
        onNameChangeFailed.Invoke(code);
    }

    private void OnFailed(int code) => ActivateButton(false);

    // A name changed after a complaint about it (or a refusal) may be tried again.
    private void OnEdited(string text)
    {
        if (lastFailure is UserNameFailure.BadCharacters or UserNameFailure.BadLength or UserNameFailure.Refused)
        {
            lastFailure = -1;
            ActivateButton(true);
        }
    }

    private IEnumerator Probe()
    {
        while (true)
        {
            var probe = ConnectivityProbe.Check();
            yield return probe;
            bool ok = probe.IsCompletedSuccessfully && probe.Result;
            if (!_isConnected && ok) ActivateButton(true);
            _isConnected = ok;
            yield return new WaitForSecondsRealtime(ConnectivityProbe.Pause);
        }
    }
}
